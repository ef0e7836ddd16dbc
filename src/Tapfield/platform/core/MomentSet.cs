namespace Tapfield.Platform.Core;

/// <summary>Which moments a component type overrides, so the world calls only those.</summary>
[Flags]
public enum MomentSet
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pointer = 8,
    Application = 16,
    Trigger = 32,
    Collision = 64,
}
