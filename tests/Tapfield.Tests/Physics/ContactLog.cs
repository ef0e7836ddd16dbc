using Tapfield.Platform.Core;

namespace Tapfield.Tests.Physics;

/// <summary>Keeps every trigger and collision enter its object hears.</summary>
public sealed class ContactLog : Component
{
    public readonly List<SceneObject> triggers = [];
    public readonly List<string> triggerTags = [];
    public readonly List<Collision> collisions = [];
    public Action<SceneObject>? onTrigger;
    public bool throwOnTrigger;

    protected override void OnTriggerEnter(SceneObject other)
    {
        triggers.Add(other);
        triggerTags.Add(other.tag);
        onTrigger?.Invoke(other);
        if (throwOnTrigger) throw new InvalidOperationException("trigger handler failed");
    }

    protected override void OnCollisionEnter(Collision collision) => collisions.Add(collision);
}
