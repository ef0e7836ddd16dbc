/*
 * Turns pointer presses and drags into a value between two limits and shows it as a fraction in
 * the fill image. Follow and outside code both go through the value setter, which stores, updates
 * the fill, then raises the event. Set the limits before the value, since changing them re-clamps
 * nothing.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.UI;

/// <summary>A bar from <see cref="minValue"/> to <see cref="maxValue"/>; its fill image shows the value.</summary>
public sealed class Slider : Component
{
    private float current;

    public float minValue { get; set; }

    public float maxValue { get; set; } = 1f;

    public bool interactable { get; set; }

    /// <summary>Drawn at the normalised value (its fill amount follows).</summary>
    public Image? fillImage { get; set; }

    public event Action<float>? onValueChanged;

    public float value
    {
        get => current;
        set
        {
            // NaN becomes minValue, because Math.Clamp would let it through.
            float v = float.IsNaN(value) ? minValue : Math.Clamp(value, minValue, maxValue);
            // An unchanged value raises no event, so a listener writing the same value back cannot
            // loop.
            if (v == current) return;
            current = v;
            if (fillImage is not null) fillImage.fillAmount = normalizedValue;
            onValueChanged?.Invoke(v);
        }
    }

    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    protected override void Awake()
    {
        if (fillImage is not null) fillImage.fillAmount = normalizedValue;
    }

    protected override void OnPointerDown(PointerEventData e) => Follow(e.position);

    protected override void OnPointerDrag(PointerEventData e) => Follow(e.position);

    private void Follow(Vector2 p)
    {
        if (!interactable || GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.WorldRect;
        if (r.width <= 0) return;
        // With limits 0 to 10 and a bar 200 wide starting at x 100, a pointer at 150 gives 0.25,
        // so 2.5.
        value = minValue + (maxValue - minValue) * Math.Clamp((p.X - r.x) / r.width, 0f, 1f);
    }
}
