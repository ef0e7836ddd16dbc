/*
 * Records the enters an object hears for tests to read, and can run a callback or throw from the
 * trigger handler.
 */
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Physics;

/// <summary>Keeps every trigger and collision enter its object hears.</summary>
public sealed class ContactLog : Component
{
    internal readonly List<SceneObject> triggers = [];
    internal readonly List<string> triggerTags = [];
    internal readonly List<Collision> collisions = [];
    internal Action<SceneObject>? onTrigger;
    internal bool throwOnTrigger;

    protected override void OnTriggerEnter(SceneObject other)
    {
        triggers.Add(other);
        // Stored as text, so a later change of tag does not alter the record.
        triggerTags.Add(other.tag);
        onTrigger?.Invoke(other);
        // Comes last, so the failing enter is still recorded.
        if (throwOnTrigger) throw new InvalidOperationException("trigger handler failed");
    }

    protected override void OnCollisionEnter(Collision collision) => collisions.Add(collision);
}
