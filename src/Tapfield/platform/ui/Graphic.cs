using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>Something drawn on a canvas. A raycast target takes the pointer (and blocks what is under it).</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Extra tint from a button's hover and press feedback.</summary>
    internal Color feedbackTint = Color.white;

    public Color DrawColor => color * feedbackTint;
}
