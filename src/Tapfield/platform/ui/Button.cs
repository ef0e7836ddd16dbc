using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.UI;

/// <summary>A control that clicks when a press that began on it is released over it.</summary>
public sealed class Button : Component
{
    private static readonly Color HoverTint = new(0.92f, 0.92f, 0.92f);
    private static readonly Color PressTint = new(0.75f, 0.75f, 0.75f);
    private static readonly Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    private bool pressedOnMe;

    public ButtonClickedEvent onClick { get; } = new();

    public bool interactable { get; set; } = true;

    public Graphic? targetGraphic { get; set; }

    /// <summary>Press scale for feedback, read by the renderer.</summary>
    public float PressScale => pressedOnMe ? 0.95f : 1f;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        pressedOnMe = false;
        if (targetGraphic is not null) targetGraphic.feedbackTint = Color.white;
    }

    protected override void LateUpdate()
    {
        if (targetGraphic is null) return;
        bool hovered = IsUnder(World.Pointer.Hovered);
        targetGraphic.feedbackTint = !interactable ? DisabledTint : pressedOnMe ? PressTint : hovered ? HoverTint : Color.white;
    }

    protected override void OnPointerDown(PointerEventData e) => pressedOnMe = interactable;

    protected override void OnPointerUp(PointerEventData e)
    {
        bool click = pressedOnMe && interactable && IsUnder(e.pointerCurrent);
        pressedOnMe = false;
        if (click) onClick.Invoke(World, this);
    }

    /// <summary>Clicks as a script or a keyboard shortcut would.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke(World, this);
    }

    private bool IsUnder(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (ReferenceEquals(o, gameObject)) return true;
        return false;
    }
}
