using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>
/// A UI rectangle inside its parent's: anchors are fractions of the parent (0,0 top left), the
/// anchored position offsets the centre, and the size delta is added to the anchored span.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretch to fill the parent, inset by <paramref name="inset"/> on each side.</summary>
    public RectTransform Fill(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Centre at a point of the parent (fractions), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>The rectangle in reference-canvas pixels.</summary>
    public Rect WorldRect
    {
        get
        {
            var parentRect = gameObject.Parent?.GetComponent<RectTransform>() is { } p
                ? p.WorldRect
                : new Rect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            var aMin = parentRect.Position + anchorMin * parentRect.Size;
            var aMax = parentRect.Position + anchorMax * parentRect.Size;
            var size = aMax - aMin + sizeDelta;
            var centre = (aMin + aMax) / 2 + anchoredPosition;
            return new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        }
    }
}
