using System.Globalization;
using System.Text;

namespace Tapfield.Tests.Support;

/// <summary>
/// Gives every frame of a window run a known duration, as a recording does: the window then plays
/// the same session as the headless host, however fast or loaded the machine is.
/// </summary>
public static class FixedSteps
{
    public static readonly string Step = (1.0 / 60).ToString("R", CultureInfo.InvariantCulture);

    public static string Add(string script, int frames)
    {
        var s = new StringBuilder(script);
        if (script.Length > 0 && script[^1] != '\n') s.Append('\n');
        for (int f = 1; f <= frames; f++) s.Append(CultureInfo.InvariantCulture, $"{f} dt {Step}\n");
        return s.ToString();
    }
}
