using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Bakes each glyph's outline into the font atlas's grey channel, beside its coverage in alpha, so
/// an outlined text costs one more quad a glyph instead of eight offset copies. The outline is the
/// glyph's coverage spread out: most of eight samples a fixed share of the text size away (sides and
/// diagonals). Where the glyph itself covers anything the grey stays full, so plain text, whose
/// colour the grey multiplies, draws unchanged.
/// </summary>
internal static unsafe class OutlineAtlas
{
    /// <summary>The outline's width as a share of the text size.</summary>
    public const float Width = 0.06f;

    /// <summary>How far outside a glyph's box the outline's quad reaches, in atlas pixels.</summary>
    public static int Reach => (int)MathF.Ceiling(Width * FontLoader.AtlasSize) + 1;

    /// <summary>The gap to leave around each glyph in the atlas: no glyph's outline reaches into a neighbour's quad.</summary>
    public static int Padding => Reach;

    private static ReadOnlySpan<sbyte> Directions => [-1, -1, 0, -1, 1, -1, -1, 0, 1, 0, -1, 1, 0, 1, 1, 1];

    // raylib's own text vertex stage.
    public const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib's own text stage for the text, and the outline from the same atlas in the same draw:
    // the outline's quads come with their texture coordinates negated (a font whose texture is
    // said to be of negative width), and draw with the vertex colour and the grey channel as
    // coverage. Text and outline then need no change of shader between them, which would cost a
    // flush each, and a software driver's threads meeting at every one.
    public const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, vec2(abs(fragTexCoord.x), fragTexCoord.y));
            if (fragTexCoord.x < 0.0) finalColor = vec4(fragColor.rgb, fragColor.a * texel.r) * colDiffuse;
            else finalColor = texel * colDiffuse * fragColor;
        }
        """;

    /// <summary>Writes the outlines into a grey-and-alpha atlas laid out with <see cref="Padding"/>; false for any other layout.</summary>
    public static bool Bake(Image atlas, Rectangle* recs, int count)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null || recs == null) return false;
        var px = (byte*)atlas.Data;
        int w = atlas.Width, h = atlas.Height;
        for (int i = 0; i < w * h; i++) px[2 * i] = 0;
        float r = Width * FontLoader.AtlasSize;
        int reach = Reach;
        var dirs = Directions;
        for (int g = 0; g < count; g++)
        {
            var rec = recs[g];
            int gx0 = (int)rec.X, gy0 = (int)rec.Y, gx1 = gx0 + (int)rec.Width, gy1 = gy0 + (int)rec.Height;
            int x0 = Math.Max(0, gx0 - reach), y0 = Math.Max(0, gy0 - reach);
            int x1 = Math.Min(w, gx1 + reach), y1 = Math.Min(h, gy1 + reach);
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    int at = 2 * (y * w + x);
                    if (px[at + 1] > 0)
                    {
                        px[at] = 255;
                        continue;
                    }
                    float most = 0;
                    for (int d = 0; d < dirs.Length; d += 2)
                        most = MathF.Max(most, Sample(px, w, x - dirs[d] * r, y - dirs[d + 1] * r, gx0, gy0, gx1, gy1));
                    px[at] = (byte)MathF.Round(most);
                }
            }
        }
        return true;
    }

    // The glyph's alpha between pixel centres, nothing outside its own box.
    private static float Sample(byte* px, int w, float x, float y, int gx0, int gy0, int gx1, int gy1)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float tx = x - ix, ty = y - iy;
        float a = Alpha(px, w, ix, iy, gx0, gy0, gx1, gy1), b = Alpha(px, w, ix + 1, iy, gx0, gy0, gx1, gy1);
        float c = Alpha(px, w, ix, iy + 1, gx0, gy0, gx1, gy1), d = Alpha(px, w, ix + 1, iy + 1, gx0, gy0, gx1, gy1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    private static float Alpha(byte* px, int w, int x, int y, int gx0, int gy0, int gx1, int gy1) =>
        x < gx0 || y < gy0 || x >= gx1 || y >= gy1 ? 0 : px[2 * (y * w + x) + 1];
}
