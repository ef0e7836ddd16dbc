using Tapfield.Platform.Core;

namespace Tapfield.Bench;

/// <summary>A component with a small per-frame job, like most of the game's.</summary>
public sealed class Spinner : Component
{
    internal float angle;

    protected override void Update() => angle += 90f * Time.deltaTime;
}
