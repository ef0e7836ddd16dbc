using System.Numerics;
using System.Text;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Color = Raylib_cs.Color;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Single-line text in one font. Strings are encoded into a reused buffer, because raylib-cs's string
/// overloads marshal a fresh copy on every call.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly Font font;
    private readonly bool ownsFont;
    // The same atlas drawn through its outline channel, with quads wide enough to hold the outline.
    private readonly Font outlineFont;
    private readonly Shader outlineShader;
    private readonly bool bakedOutline;
    private bool begun;
    private readonly float spacingPerPixel;
    private byte[] utf8 = new byte[256];

    public TextPainter(DebugLog log)
    {
        font = FontLoader.Load(log, out ownsFont, out bool outlined);
        if (outlined)
        {
            outlineShader = Raylib.LoadShaderFromMemory(OutlineAtlas.VertexShader, OutlineAtlas.FragmentShader);
            bakedOutline = Raylib.IsShaderValid(outlineShader) && outlineShader.Id != Rlgl.GetShaderIdDefault();
            outlineFont = font;
            outlineFont.GlyphPadding = OutlineAtlas.Reach;
            // Read by the shader as "through the outline channel"; raylib uses the width only to
            // scale the texture coordinates.
            outlineFont.Texture.Width = -font.Texture.Width;
        }
        // The built-in bitmap font packs its glyphs tight and needs raylib's usual gap.
        spacingPerPixel = ownsFont ? 0f : 0.1f;
    }

    /// <summary>
    /// Makes text's shader the one in use, so that texts and their outlines until <see cref="Suspend"/>
    /// or <see cref="End"/> go to the driver together. Raylib's shapes and textures draw through it
    /// as through raylib's own.
    /// </summary>
    /// <returns>False when text has no shader of its own and draws through raylib's.</returns>
    public bool Begin()
    {
        if (!bakedOutline) return false;
        if (begun) return true;
        Raylib.BeginShaderMode(outlineShader);
        begun = true;
        return true;
    }

    /// <summary>Another shader replaced text's: the next outline sets its own.</summary>
    public void Suspend() => begun = false;

    /// <summary>Back to raylib's shader.</summary>
    public void End()
    {
        if (!begun) return;
        Raylib.EndShaderMode();
        begun = false;
    }

    /// <summary>
    /// Draws text aligned horizontally in the box and centred vertically on it; lines broken with
    /// '\n' are each aligned on their own.
    /// </summary>
    public void Draw(string text, Rectangle box, TextAnchor alignment, float size, Color color, bool outline)
    {
        if (text.Length == 0 || size <= 0 || color.A == 0) return;
        if (text.Contains('\n'))
        {
            DrawLines(text, box, alignment, size, color, outline);
            return;
        }
        DrawLine(text, box, alignment, size, color, outline);
    }

    private void DrawLines(ReadOnlySpan<char> text, Rectangle box, TextAnchor alignment, float size, Color color, bool outline)
    {
        int lines = text.Count('\n') + 1;
        float lineHeight = size * 1.12f;
        float top = box.Y + (box.Height - lines * lineHeight) / 2;
        for (int i = 0; i < lines; i++)
        {
            int end = text.IndexOf('\n');
            var line = end < 0 ? text : text[..end];
            DrawLine(line, new Rectangle(box.X, top + i * lineHeight, box.Width, lineHeight), alignment, size, color, outline);
            text = end < 0 ? [] : text[(end + 1)..];
        }
    }

    private void DrawLine(ReadOnlySpan<char> text, Rectangle box, TextAnchor alignment, float size, Color color, bool outline)
    {
        if (text.IsEmpty) return;
        fixed (byte* p = Encode(text))
        {
            var s = (sbyte*)p;
            float spacing = size * spacingPerPixel;
            var extent = Raylib.MeasureTextEx(font, s, size, spacing);
            float x = alignment switch
            {
                TextAnchor.Left => box.X,
                TextAnchor.Right => box.X + box.Width - extent.X,
                _ => box.X + (box.Width - extent.X) / 2,
            };
            var at = new Vector2(x, box.Y + (box.Height - extent.Y) / 2);
            if (outline) DrawOutline(s, at, size, spacing, color.A);
            Raylib.DrawTextEx(font, s, at, size, spacing, color);
        }
    }

    /// <summary>Text centred on a point with an outline and a soft drop shadow, to read over the scene.</summary>
    public void DrawFloating(string text, Vector2 centre, float size, Color color)
    {
        if (text.Length == 0 || size <= 0 || color.A == 0) return;
        fixed (byte* p = Encode(text))
        {
            var s = (sbyte*)p;
            float spacing = size * spacingPerPixel;
            var extent = Raylib.MeasureTextEx(font, s, size, spacing);
            var at = centre - extent / 2;
            var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
            Raylib.DrawTextEx(font, s, at + new Vector2(0, MathF.Max(1.5f, size * 0.08f)), size, spacing, shadow);
            DrawOutline(s, at, size, spacing, color.A);
            Raylib.DrawTextEx(font, s, at, size, spacing, color);
        }
    }

    private void DrawOutline(sbyte* s, Vector2 at, float size, float spacing, byte alpha)
    {
        float w = MathF.Max(1f, size * OutlineAtlas.Width);
        var dark = new Color((byte)20, (byte)20, (byte)28, alpha);
        // Drawn in one go from the atlas, the outline is one layer even when see-through. Text so
        // small that its outline would be under a pixel keeps the copies, which hold it at one.
        if (bakedOutline && size * OutlineAtlas.Width >= 1f)
        {
            bool own = !begun;
            Begin();
            Raylib.DrawTextEx(outlineFont, s, at, size, spacing, dark);
            if (own) End();
            return;
        }
        if (alpha == 255)
        {
            OutlineCopies(s, at, size, spacing, w, dark);
            return;
        }
        // The copies overlap; see-through text needs them as one layer.
        for (int pass = 0; pass < CoverageBlend.Passes; pass++)
        {
            CoverageBlend.BeginPass(pass);
            OutlineCopies(s, at, size, spacing, w, dark);
        }
        CoverageBlend.End();
    }

    private void OutlineCopies(sbyte* s, Vector2 at, float size, float spacing, float w, Color dark)
    {
        foreach (var d in OutlineDirections) Raylib.DrawTextEx(font, s, at + d * w, size, spacing, dark);
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < needed) utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
        return utf8;
    }

    public void Dispose()
    {
        if (bakedOutline) Raylib.UnloadShader(outlineShader);
        if (ownsFont) Raylib.UnloadFont(font);
    }
}
