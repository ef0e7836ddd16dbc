/*
 * Checks how AlsaText fills a C format from raw native arguments, which the test builds from
 * strings. A conversion it does not handle, such as %f, stays in the text, and so does a fifth %s
 * after four arguments.
 */
using System.Runtime.InteropServices;
using Tapfield.Platform.Hosts.Window;

namespace Tapfield.Tests.Hosts;

/// <summary>ALSA's messages reach the log with their values filled in, never a raw conversion.</summary>
public class NativeChatterTests
{
    [Theory]
    [InlineData("cannot open %s", new[] { "/dev/snd/pcm" }, "cannot open /dev/snd/pcm")]
    [InlineData("card %d: %s (%u)", new[] { "3", "Null", "7" }, "card 3: Null (7)")]
    [InlineData("%ld frames, %zu bytes, %x", new[] { "-5", "4096", "255" }, "-5 frames, 4096 bytes, ff")]
    [InlineData("100%% sure", new string[0], "100% sure")]
    [InlineData("a %f stays as it is", new string[0], "a %f stays as it is")]
    [InlineData("%s %s %s %s %s", new[] { "a", "b", "c", "d" }, "a b c d %s")]
    public void A_message_is_filled_in_from_its_arguments(string format, string[] values, string expected)
    {
        var owned = new List<nint>();
        try
        {
            var args = values.Select(v =>
            {
                // A number travels as the argument itself and other text as a pointer to an
                // unmanaged copy. A value meant for %s must therefore not look like a number, or
                // it would be read as an address.
                if (long.TryParse(v, out long n)) return (nint)n;
                nint text = Marshal.StringToHGlobalAnsi(v);
                owned.Add(text);
                return text;
            }).ToArray();

            Assert.Equal(expected, NativeChatter.AlsaText(format, args));
        }
        finally
        {
            // The copies have to outlive the AlsaText call, and are released even when the
            // assertion fails.
            owned.ForEach(Marshal.FreeHGlobal);
        }
    }
}
