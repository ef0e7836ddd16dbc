using System.Diagnostics;
using Raylib_cs;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Loads the font the game ships beside its executable, large, for crisp downscaling, so text looks
/// the same on every system; a copy without it asks fontconfig for the system's bold sans.
/// </summary>
internal static unsafe class FontLoader
{
    public const int AtlasSize = 96;

    // raylib's own margin drawn around each glyph of a loaded font.
    private const int GlyphPadding = 4;

    /// <summary>Where the shipped font lives, under the folder of the executable.</summary>
    public static readonly string ShippedFont = Path.Combine("fonts", "DejaVuSans-Bold.ttf");

    /// <summary>
    /// The loaded font, or raylib's default font (which must not be unloaded) when <paramref name="owned"/> is false;
    /// <paramref name="outlined"/> says whether its atlas carries the outlines (<see cref="OutlineAtlas"/>).
    /// </summary>
    public static Font Load(DebugLog log, out bool owned, out bool outlined)
    {
        owned = false;
        outlined = false;
        var atlas = Rasterise();
        if (atlas.Path is null)
        {
            log.LogWarning($"No font ({atlas.Why}); using raylib's default font.");
            return Raylib.GetFontDefault();
        }
        if (atlas.Glyphs == null || atlas.Image.Data == null)
        {
            log.LogWarning($"Could not load font '{atlas.Path}'; using raylib's default font.");
            return Raylib.GetFontDefault();
        }

        outlined = atlas.Outlined;
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas.Image),
        };
        Raylib.UnloadImage(atlas.Image);
        if (!Raylib.IsFontValid(font))
        {
            log.LogWarning($"Could not load font '{atlas.Path}'; using raylib's default font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        log.Log($"Font: {atlas.Path}");
        owned = true;
        return font;
    }

    private static FontAtlas Rasterise()
    {
        string? path = FindFont(AppContext.BaseDirectory, out string? why);
        if (path is null) return new FontAtlas { Why = why };
        var result = new FontAtlas { Path = path };
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data == null) return result;
        var codepoints = Codepoints();
        fixed (int* cp = codepoints)
            result.Glyphs = Raylib.LoadFontData(data, size, AtlasSize, cp, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (result.Glyphs == null) return result;
        result.Count = codepoints.Length;
        Rectangle* recs = null;
        result.Image = Raylib.GenImageFontAtlas(result.Glyphs, &recs, result.Count, AtlasSize, OutlineAtlas.Padding, 0);
        result.Recs = recs;
        // Drawing reads the atlas; the per-glyph copies raylib keeps beside it are a megabyte unused,
        // gone before the mipmaps and the upload make their own copies.
        for (int i = 0; i < result.Count; i++)
        {
            Raylib.UnloadImage(result.Glyphs[i].Image);
            result.Glyphs[i].Image = default;
        }
        result.Outlined = OutlineAtlas.Bake(result.Image, recs, result.Count);
        // Mipmaps keep the large atlas clean when text is drawn at a fraction of its size. Made here
        // rather than by the driver: a software one takes a tenth of a second over it on the main thread.
        Raylib.ImageMipmaps(ref result.Image);
        return result;
    }

    /// <summary>The shipped font under <paramref name="gameDir"/>, else the system's; null, with why, when neither is found.</summary>
    internal static string? FindFont(string gameDir, out string? why)
    {
        string shipped = Path.Combine(gameDir, ShippedFont);
        if (File.Exists(shipped))
        {
            why = null;
            return shipped;
        }
        string? system = FindSystemFont(out why);
        if (why is not null) why = $"{shipped} is missing and {why}";
        return system;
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

    // Printable ASCII and the marks above: every text the game draws is its own, and Latin-1 beside
    // them doubled the atlas (about 4 MB of the driver's memory) for letters no text used.
    internal static int[] Codepoints()
    {
        var list = new List<int>(95 + Punctuation.Length);
        for (int c = 32; c <= 126; c++) list.Add(c);
        list.AddRange(Punctuation);
        return list.ToArray();
    }
}
