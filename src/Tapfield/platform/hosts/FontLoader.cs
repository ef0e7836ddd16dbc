using System.Diagnostics;
using Raylib_cs;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>Finds the system's bold sans font through fontconfig and loads it large, for crisp downscaling.</summary>
internal static class FontLoader
{
    public const int AtlasSize = 96;

    /// <summary>The loaded font, or raylib's default font (which must not be unloaded) when <paramref name="owned"/> is false.</summary>
    public static Font Load(DebugLog log, out bool owned)
    {
        owned = false;
        string? path = FindSystemFont(out string? why);
        if (path is null)
        {
            log.LogWarning($"No system font ({why}); using raylib's default font.");
            return Raylib.GetFontDefault();
        }

        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.LogWarning($"Could not load font '{path}'; using raylib's default font.");
            return Raylib.GetFontDefault();
        }
        // Drawing reads the atlas; the per-glyph copies raylib keeps beside it are a megabyte unused.
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = default;
            }
        }
        // Mipmaps keep the large atlas clean when text is drawn at a fraction of its size.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        owned = true;
        return font;
    }

    private static string? FindSystemFont(out string? why)
    {
        why = null;
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:bold");
            using var proc = Process.Start(start);
            if (proc is null)
            {
                why = "fc-match did not start";
                return null;
            }
            var reading = proc.StandardOutput.ReadToEndAsync();
            if (!proc.WaitForExit(3000))
            {
                proc.Kill();
                why = "fc-match timed out";
                return null;
            }
            string output = reading.GetAwaiter().GetResult().Trim();
            if (proc.ExitCode != 0 || output.Length == 0 || !File.Exists(output))
            {
                why = $"fc-match gave '{output}'";
                return null;
            }
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            why = $"fc-match: {e.Message}";
            return null;
        }
    }

    // Typographic marks that turn up in ordinary text: dashes, quotes, bullet, ellipsis, euro, trade mark.
    private static readonly int[] Punctuation = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122];

    // Printable ASCII and Latin-1, enough for the game's words and names.
    private static int[] Codepoints()
    {
        var list = new List<int>(95 + 96 + Punctuation.Length);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }
}
