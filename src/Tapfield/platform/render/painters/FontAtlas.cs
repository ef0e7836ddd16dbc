using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>A font's glyphs rasterised into one image, not yet on the GPU; <see cref="Path"/> is null when no font was found.</summary>
internal sealed unsafe class FontAtlas
{
    public string? Path;
    public string? Why;
    public GlyphInfo* Glyphs;
    public Rectangle* Recs;
    public int Count;
    public Image Image;
    public bool Outlined;
}
