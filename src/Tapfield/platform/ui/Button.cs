using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Platform.UI;

/// <summary>
/// A control that clicks when a press that began on it is released over it. A press that began
/// before the control was on screen is never its own, and one may be told to take presses only
/// once it has been on screen a moment (<see cref="armAfter"/>), so a finger still tapping at the
/// game when it comes up does not press it.
/// </summary>
public sealed class Button : Component
{
    private static readonly Color HoverTint = new(0.92f, 0.92f, 0.92f);
    private static readonly Color PressTint = new(0.75f, 0.75f, 0.75f);
    private static readonly Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.6f);

    private bool pressedOnMe;
    private double shownAt;

    public ButtonClickedEvent onClick { get; } = new();

    public bool interactable { get; set; } = true;

    public Graphic? targetGraphic { get; set; }

    /// <summary>Seconds the control must have been on screen before a press on it counts; 0 takes them at once.</summary>
    public float armAfter { get; set; }

    /// <summary>The control has been on screen long enough to take a press.</summary>
    public bool IsArmed => World.Time.timeAsDouble - shownAt >= armAfter - 1e-6;

    /// <summary>Press scale for feedback, read by the renderer.</summary>
    public float PressScale => pressedOnMe ? 0.95f : 1f;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => shownAt = World.Time.timeAsDouble;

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

    protected override void OnPointerDown(PointerEventData e) => pressedOnMe = interactable && IsArmed;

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
