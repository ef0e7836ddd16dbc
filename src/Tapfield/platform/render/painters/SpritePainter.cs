/*
 * Draws an Image by turning its sprite shape into raylib calls. DrawImage chooses the route: a
 * whole image goes straight to DrawShape, a straight fill goes there through a scissor rectangle
 * unless it is a plain rectangle, and a radial fill goes to DrawRadial. DrawShape decides between
 * one plain draw and the passes of CoverageBlend, and DrawParts hands each shape to its own
 * method. Origin has to be right before a clipped fill is drawn. The fan array is scratch space,
 * refilled by each method that uses it, so an instance can't draw from two threads at once.
 */
using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.UI;
using Color = Raylib_cs.Color;
using Image = Tapfield.Platform.UI.Image;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Draws the procedural sprite shapes into a rectangle of the viewport, whole or filled. Icons keep
/// their proportions in the largest centred square; bars and panels stretch to the rectangle.
/// </summary>
internal sealed class SpritePainter
{
    /// <summary>
    /// Radius of the hole as a share of the outer radius. The whole ring and the radial fill both
    /// use it, so the band keeps its thickness as the fill reaches 1.
    /// </summary>
    private const float RingInner = 0.72f;
    /// <summary>
    /// Radius of the notches between a star's tips, as a share of the tips' radius.
    /// </summary>
    private const float StarInner = 0.47f;

    // Room for a fan of points; shared by every shape built point by point.
    private readonly Vector2[] fan = new Vector2[80];

    /// <summary>Where the viewport's top left lies in the framebuffer being drawn, for clipping.</summary>
    public Vector2 Origin { get; set; }

    /// <summary>
    /// An image without a sprite counts as a plain rectangle. Fill settings matter just for the
    /// Filled type below 1; at 1 or more the image takes the same path as an unfilled one, and at 0
    /// or less nothing is drawn.
    /// </summary>
    public void DrawImage(Image image, Rectangle r, Color color)
    {
        var sprite = image.sprite;
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        float roundness = sprite?.Roundness ?? 0f;
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;

        if (image.type != ImageType.Filled || image.fillAmount >= 1f)
        {
            DrawShape(shape, r, roundness, color);
            return;
        }
        float fill = image.fillAmount;
        if (fill <= 0f) return;

        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                // A plain rectangle looks the same cut or narrowed, so it is drawn at the smaller
                // size. That spares a scissor change, which makes raylib flush its batch, and
                // keeps the fractional width that Clipped would round.
                if (shape == SpriteShape.Rect) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), color);
                else Clipped(shape, r, roundness, color, r.X, r.Y, r.Width * fill, r.Height);
                break;
            case FillMethod.Vertical:
                // The fill rises from the bottom. With y growing downwards the top edge has to
                // move: at height 40 and fill 0.25, h is 10 and the bar starts 30 below r.Y.
                float h = r.Height * fill;
                if (shape == SpriteShape.Rect) Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height - h, r.Width, h), color);
                else Clipped(shape, r, roundness, color, r.X, r.Y + r.Height - h, r.Width, h);
                break;
            case FillMethod.Radial360:
                DrawRadial(shape, r, fill, color);
                break;
        }
    }

    /// <summary>
    /// Draws the shape at its full size and lets the scissor cut it, so a half-filled icon is half
    /// an icon and not a squeezed one.
    /// </summary>
    private void Clipped(SpriteShape shape, Rectangle r, float roundness, Color color, float x, float y, float w, float h)
    {
        // Rounds the edges rather than the size, so two areas that meet at an edge round it alike.
        // From x 10.4 with w 5.3 the edges 10.4 and 15.7 become 10 and 16, a width of 6.
        int x0 = (int)MathF.Round(x), y0 = (int)MathF.Round(y);
        int x1 = (int)MathF.Round(x + w), y1 = (int)MathF.Round(y + h);
        // A sliver can round to nothing: x 10 with w 0.4 gives 10 for both edges.
        if (x1 <= x0 || y1 <= y0) return;
        // The scissor counts in framebuffer pixels while the shape is placed relative to the
        // viewport, hence Origin here and not in DrawShape. Raylib holds a single scissor and
        // ending it turns clipping off, so don't call this inside another one.
        Raylib.BeginScissorMode((int)Origin.X + x0, (int)Origin.Y + y0, x1 - x0, y1 - y0);
        DrawShape(shape, r, roundness, color);
        Raylib.EndScissorMode();
    }

    // A pie from 12 o'clock, clockwise on screen (raylib's angles grow clockwise with y down).
    private void DrawRadial(SpriteShape shape, Rectangle r, float fill, Color color)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        // Degrees, with 0 at 3 o'clock: a fill of 0.25 ends at 0, one of 0.5 at 90.
        float end = -90f + 360f * fill;
        switch (shape)
        {
            case SpriteShape.Circle:
                Raylib.DrawCircleSector(c, radius, -90f, end, Segments(radius), color);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(c, radius * RingInner, radius, -90f, end, Segments(radius), color);
                break;
            default:
                RectPie(r, fill, color);
                break;
        }
    }

    /// <summary>
    /// Collects the centre, the point at 12 o'clock, the corners already passed and the point where
    /// the sweep ends. That is 7 points at most, well within fan.
    /// </summary>
    private void RectPie(Rectangle r, float fill, Color color)
    {
        float hw = r.Width / 2, hh = r.Height / 2;
        var c = new Vector2(r.X + hw, r.Y + hh);
        // Angle from the horizontal to a corner, in degrees: 45 for a square, about 26.6 for a 200
        // by 100 rectangle.
        float corner = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        float end = -90f + 360f * fill;
        int n = 0;
        fan[n++] = c;
        fan[n++] = c + OnRect(-90f, hw, hh);
        // The corners in clockwise order from top right, as angles past 12 o'clock.
        Span<float> corners = [-corner, corner, 180f - corner, 180f + corner];
        // The strict comparison keeps a corner lying exactly at the end from being added twice, as
        // the end point follows anyway. For a square at fill 0.5 the end is 90, so -45 and 45 are
        // taken while 135 and 225 are not.
        foreach (float a in corners)
            if (a < end) fan[n++] = c + OnRect(a, hw, hh);
        fan[n++] = c + OnRect(end, hw, hh);
        Raylib.DrawTriangleFan(fan, n, color);
    }

    /// <summary>
    /// Offset from the centre to the outline in a given direction. The ray is scaled to reach the
    /// vertical and the horizontal edges, and the nearer hit wins. With hw 50 and hh 25, 0 degrees
    /// gives (50, 0); the tiny threshold avoids dividing by zero along an axis.
    /// </summary>
    private static Vector2 OnRect(float degrees, float hw, float hh)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    public void DrawShape(SpriteShape shape, Rectangle r, float roundness, Color color)
    {
        // One draw is enough when overlaps can't show: an opaque colour hides them, and the other
        // shapes have none.
        if (color.A == 255 || !IsLayered(shape))
        {
            DrawParts(shape, r, roundness, color, creasesFirst: false);
            return;
        }
        var opaque = new Color(color.R, color.G, color.B, (byte)255);
        // Each pass repeats the same geometry. The colour's own alpha goes into all passes but the
        // last, which paints at full alpha and asks for creases first.
        for (int pass = 0; pass < CoverageBlend.Passes; pass++)
        {
            CoverageBlend.BeginPass(pass);
            bool paint = pass == CoverageBlend.Passes - 1;
            DrawParts(shape, r, roundness, paint ? opaque : color, creasesFirst: paint);
        }
        CoverageBlend.End();
    }

    // Shapes whose parts overlap, which would show through each other when see-through.
    private static bool IsLayered(SpriteShape shape) =>
        shape is SpriteShape.Tick or SpriteShape.Cross or SpriteShape.Hand or SpriteShape.Arrow
            or SpriteShape.Speaker or SpriteShape.SpeakerMuted or SpriteShape.Clock or SpriteShape.Gear;

    /// <summary>
    /// Shapes given Square(r) keep their proportions; Star, Video and Ring fit themselves into r,
    /// and the rest stretch. A value without a case draws nothing. A new shape whose parts overlap
    /// also has to be listed in IsLayered.
    /// </summary>
    private void DrawParts(SpriteShape shape, Rectangle r, float roundness, Color color, bool creasesFirst)
    {
        switch (shape)
        {
            case SpriteShape.Rect:
                Raylib.DrawRectangleRec(r, color);
                break;
            case SpriteShape.RoundedRect:
                Raylib.DrawRectangleRounded(r, Math.Clamp(roundness, 0f, 1f), 12, color);
                break;
            case SpriteShape.Circle:
                Ellipse(r, color);
                break;
            case SpriteShape.Ring:
                {
                    float radius = MathF.Min(r.Width, r.Height) / 2;
                    Raylib.DrawRing(Centre(r), radius * RingInner, radius, 0, 360, Segments(radius), color);
                    break;
                }
            case SpriteShape.Tick:
                Tick(Square(r), color);
                break;
            case SpriteShape.Hand:
                Hand(Square(r), color, creasesFirst);
                break;
            case SpriteShape.Star:
                Star(r, color);
                break;
            case SpriteShape.Triangle:
                // Top, bottom left, bottom right runs counter-clockwise on screen. Raylib culls
                // triangles wound the other way, so keep that order here and in the other
                // DrawTriangle calls.
                Raylib.DrawTriangle(
                    new Vector2(r.X + r.Width / 2, r.Y), new Vector2(r.X, r.Y + r.Height),
                    new Vector2(r.X + r.Width, r.Y + r.Height), color);
                break;
            case SpriteShape.Cross:
                Cross(Square(r), color);
                break;
            case SpriteShape.Arrow:
                Arrow(r, color);
                break;
            case SpriteShape.Speaker or SpriteShape.SpeakerMuted:
                Speaker(Square(r), color, shape == SpriteShape.SpeakerMuted);
                break;
            case SpriteShape.Clock:
                Clock(Square(r), color);
                break;
            case SpriteShape.Video:
                Video(r, color);
                break;
            case SpriteShape.Gear:
                Gear(Square(r), color);
                break;
        }
    }

    // A rounded screen drawn as its frame, a play triangle inside: no parts overlap.
    private static void Video(Rectangle r, Color color)
    {
        // The screen is 1.3 times as wide as tall, limited by whichever side is short: in 200 by
        // 100 it is 130 by 100, centred with 35 free on either side.
        float side = MathF.Min(r.Width, r.Height * 1.3f);
        var screen = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side / 1.3f) / 2, side, side / 1.3f);
        float frame = side * 0.09f;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(screen.X + frame / 2, screen.Y + frame / 2, screen.Width - frame, screen.Height - frame),
            0.35f, 10, frame, color);
        Raylib.DrawTriangle(At(screen, 0.38f, 0.27f), At(screen, 0.38f, 0.73f), At(screen, 0.72f, 0.5f), color);
    }

    // A box and its cone, then two sound waves, or a cross where the waves would be.
    private static void Speaker(Rectangle s, Color color, bool muted)
    {
        Rounded(s, 0.10f, 0.36f, 0.34f, 0.64f, 0.3f, color);
        // Two triangles sharing a diagonal form the cone. Its back edge at 0.30 lies inside the
        // box, which ends at 0.34, so no seam opens between them.
        Raylib.DrawTriangle(At(s, 0.30f, 0.36f), At(s, 0.30f, 0.64f), At(s, 0.56f, 0.86f), color);
        Raylib.DrawTriangle(At(s, 0.30f, 0.36f), At(s, 0.56f, 0.86f), At(s, 0.56f, 0.14f), color);
        var c = At(s, 0.56f, 0.5f);
        if (muted)
        {
            float t = s.Width * 0.08f;
            RoundLine(At(s, 0.68f, 0.38f), At(s, 0.90f, 0.62f), t, color);
            RoundLine(At(s, 0.90f, 0.38f), At(s, 0.68f, 0.62f), t, color);
            return;
        }
        float w = s.Width;
        // Arcs of 45 degrees either side of 3 o'clock, centred on the cone's mouth. The outer one
        // reaches 0.56 + 0.34 = 0.90, as far right as the strokes of the muted cross.
        Raylib.DrawRing(c, w * 0.13f, w * 0.20f, -45f, 45f, 16, color);
        Raylib.DrawRing(c, w * 0.27f, w * 0.34f, -45f, 45f, 20, color);
    }

    private static void Clock(Rectangle s, Color color)
    {
        float radius = s.Width * 0.42f;
        // Set below the middle to make room for the button: the ring spans 0.13 to 0.97 of the
        // height, the button 0 to 0.12.
        var c = At(s, 0.5f, 0.55f);
        Raylib.DrawRing(c, radius * 0.78f, radius, 0, 360, Segments(radius), color);
        Raylib.DrawRectangleRounded(new Rectangle(s.X + s.Width * 0.41f, s.Y, s.Width * 0.18f, s.Height * 0.12f), 0.5f, 6, color);
        float t = s.Width * 0.09f;
        RoundLine(c, c + new Vector2(0, -radius * 0.58f), t, color);
        RoundLine(c, c + new Vector2(radius * 0.45f, radius * 0.12f), t, color);
    }

    private void Ellipse(Rectangle r, Color color)
    {
        float rx = r.Width / 2, ry = r.Height / 2;
        var c = Centre(r);
        // The fan needs the centre plus segments + 1 rim points, so segments must stay 2 below its
        // length. Segments stops at 72, which takes 74 of the 80 places.
        int segments = Math.Min(Segments(MathF.Max(rx, ry)), fan.Length - 2);
        fan[0] = c;
        for (int i = 0; i <= segments; i++)
        {
            // The negative angle makes the points run counter-clockwise on screen, as raylib's fan
            // requires. The last step lands on the first point again and closes the outline.
            float a = -MathF.Tau * i / segments;
            fan[i + 1] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        Raylib.DrawTriangleFan(fan, segments + 2, color);
    }

    // Eight square teeth round a ring with a hole, as every options cog has.
    private static void Gear(Rectangle s, Color color)
    {
        var c = Centre(s);
        float w = s.Width;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth begin at 0.30, under the ring's outer edge at 0.34, so they join without a
            // gap. Their round inner ends reach in to 0.22, still clear of the hole at 0.15.
            RoundLine(c + d * w * 0.30f, c + d * w * 0.44f, w * 0.16f, color);
        }
        Raylib.DrawRing(c, w * 0.15f, w * 0.34f, 0, 360, Segments(w * 0.34f), color);
    }

    private static void Tick(Rectangle s, Color color)
    {
        float t = s.Width * 0.16f;
        var a = At(s, 0.17f, 0.53f);
        var b = At(s, 0.40f, 0.76f);
        var c = At(s, 0.84f, 0.27f);
        // Both strokes end at b, where their round caps fill the elbow.
        RoundLine(a, b, t, color);
        RoundLine(b, c, t, color);
    }

    private static void Cross(Rectangle s, Color color)
    {
        float t = s.Width * 0.17f;
        RoundLine(At(s, 0.22f, 0.22f), At(s, 0.78f, 0.78f), t, color);
        RoundLine(At(s, 0.78f, 0.22f), At(s, 0.22f, 0.78f), t, color);
    }

    private static void Arrow(Rectangle r, Color color)
    {
        float shaftEnd = r.X + r.Width * 0.55f;
        // The extra pixel runs the shaft under the head to hide the seam. At width 100 the shaft
        // covers 8 to 56 and the head starts at 55. This overlap is why Arrow counts as layered.
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.08f, r.Y + r.Height * 0.38f, shaftEnd - r.X - r.Width * 0.08f + 1, r.Height * 0.24f), color);
        Raylib.DrawTriangle(
            new Vector2(shaftEnd, r.Y + r.Height * 0.12f), new Vector2(shaftEnd, r.Y + r.Height * 0.88f),
            new Vector2(r.X + r.Width * 0.94f, r.Y + r.Height * 0.5f), color);
    }

    // A fist with the index finger raised: palm, finger, curled knuckles and a thumb, one silhouette.
    private static void Hand(Rectangle s, Color color, bool creasesFirst)
    {
        // When painted as one see-through layer, the first touch of a pixel wins.
        if (creasesFirst) Creases(s, color);
        Rounded(s, 0.34f, 0.04f, 0.53f, 0.64f, 1f, color);
        Rounded(s, 0.30f, 0.47f, 0.84f, 0.96f, 0.45f, color);
        Rounded(s, 0.51f, 0.37f, 0.66f, 0.62f, 1f, color);
        Rounded(s, 0.625f, 0.41f, 0.765f, 0.64f, 1f, color);
        Rounded(s, 0.725f, 0.46f, 0.855f, 0.68f, 1f, color);
        RoundLine(At(s, 0.36f, 0.74f), At(s, 0.17f, 0.55f), s.Width * 0.15f, color);
        // In ordinary drawing later parts cover earlier ones, so the creases have to come after
        // the fingers.
        if (!creasesFirst) Creases(s, color);
    }

    // Faint creases so the curled fingers read as fingers.
    private static void Creases(Rectangle s, Color color)
    {
        // Darkens the shape's own colour and keeps its alpha: a channel of 200 becomes 144.
        var crease = new Color((byte)(color.R * 0.72f), (byte)(color.G * 0.72f), (byte)(color.B * 0.72f), color.A);
        // Below a side of 50 the width would drop under one pixel, so it is held there.
        float w = MathF.Max(1f, s.Width * 0.02f);
        Raylib.DrawLineEx(At(s, 0.53f, 0.46f), At(s, 0.53f, 0.60f), w, crease);
        Raylib.DrawLineEx(At(s, 0.645f, 0.50f), At(s, 0.645f, 0.62f), w, crease);
        Raylib.DrawLineEx(At(s, 0.745f, 0.54f), At(s, 0.745f, 0.66f), w, crease);
    }

    private void Star(Rectangle r, Color color)
    {
        // A regular star spans 2 sin 72° wide and 1 + cos 36° tall for outer radius 1.
        float radius = MathF.Min(r.Width / 1.902f, r.Height / 1.809f);
        // The tips reach a full radius up but 0.809 of it down, so the centre moves down by half
        // the difference: 9.55 for a radius of 100.
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 + radius * (1f - 0.809f) / 2);
        fan[0] = c;
        // Even steps are tips, odd ones notches, 36 degrees apart and counter-clockwise. Step 10
        // repeats the first tip to close the star, making 12 points with the centre.
        for (int i = 0; i <= 10; i++)
        {
            float a = -MathF.PI / 2 - i * MathF.PI / 5;
            float d = (i & 1) == 0 ? radius : radius * StarInner;
            fan[i + 1] = c + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
        }
        Raylib.DrawTriangleFan(fan, 12, color);
    }

    /// <summary>
    /// Takes left, top, right and bottom edges as fractions of s, not a position and size.
    /// </summary>
    private static void Rounded(Rectangle s, float x0, float y0, float x1, float y1, float roundness, Color color) =>
        Raylib.DrawRectangleRounded(
            new Rectangle(s.X + s.Width * x0, s.Y + s.Height * y0, s.Width * (x1 - x0), s.Height * (y1 - y0)),
            roundness, 10, color);

    /// <summary>
    /// The caps extend the line by half its thickness at both ends and overlap it, so a shape built
    /// from these has to be in IsLayered.
    /// </summary>
    private static void RoundLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Raylib.DrawLineEx(a, b, thickness, color);
        float radius = thickness / 2;
        Raylib.DrawCircleV(a, radius, color);
        Raylib.DrawCircleV(b, radius, color);
    }

    private static Vector2 At(Rectangle s, float u, float v) => new(s.X + s.Width * u, s.Y + s.Height * v);

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static Rectangle Square(Rectangle r)
    {
        float side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
    }

    /// <summary>
    /// Finer for larger circles: 16 up to a radius of 20, 40 at 50, and 72 from 90 on. Raising the
    /// upper limit affects Ellipse, whose points must fit into fan.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 16, 72);
}
