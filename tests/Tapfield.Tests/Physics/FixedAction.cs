using Tapfield.Platform.Core;

namespace Tapfield.Tests.Physics;

/// <summary>Runs an action once, in the next fixed step just before the physics step.</summary>
public sealed class FixedAction : Component
{
    internal Action? action;

    protected override void FixedUpdate()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}
