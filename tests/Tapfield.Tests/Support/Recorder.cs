/*
 * Turns the engine callbacks it overrides into "label.Moment" lines in a list, so a test can
 * compare the order in which they ran. Recorders given the same list in journal interleave their
 * lines there; by default each has its own.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Tests.Support;

/// <summary>Writes every moment it is called at into a shared journal, tagged with its label.</summary>
public sealed class Recorder : Component
{
    internal List<string> journal = [];
    internal string label = "r";
    /// <summary>
    /// Null never equals a Moment, so nothing throws until a test sets this.
    /// </summary>
    internal Moment? throwAt;

    private void Note(Moment m)
    {
        // Added before the throw, so a callback made to fail still leaves its line.
        journal.Add($"{label}.{m}");
        if (throwAt == m) throw new InvalidOperationException($"boom at {m}");
    }

    protected override void Awake() => Note(Moment.Awake);
    protected override void OnEnable() => Note(Moment.OnEnable);
    protected override void OnDisable() => Note(Moment.OnDisable);
    protected override void Start() => Note(Moment.Start);
    protected override void Update() => Note(Moment.Update);
    protected override void LateUpdate() => Note(Moment.LateUpdate);
    protected override void FixedUpdate() => Note(Moment.FixedUpdate);
    protected override void OnDestroy() => Note(Moment.OnDestroy);
    protected override void OnPointerDown(PointerEventData e) => Note(Moment.OnPointerDown);
    protected override void OnPointerUp(PointerEventData e) => Note(Moment.OnPointerUp);
    protected override void OnTriggerEnter(SceneObject other) => Note(Moment.OnTriggerEnter);

    /// <summary>
    /// Bypasses Note, so throwAt has no effect here.
    /// </summary>
    public void Ping() => journal.Add($"{label}.Ping@{World.frameCount}");
}
