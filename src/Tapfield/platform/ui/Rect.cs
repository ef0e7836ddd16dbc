/*
 * A rectangle held as its smallest-coordinate corner and its size; points lying on an edge count
 * as inside.
 */
using System.Numerics;

namespace Tapfield.Platform.UI;

public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 Position => new(x, y);
    public Vector2 Size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}
