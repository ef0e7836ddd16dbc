using Tapfield.Platform.Core;

namespace Tapfield.Tests.HouseAds;

/// <summary>Game code polling the finger and Escape each frame, as a level would.</summary>
internal sealed class HouseAdGameProbe : Component
{
    public readonly List<int> held = [];
    public readonly List<int> released = [];
    public readonly List<int> escapes = [];

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) held.Add(World.frameCount);
        if (Input.GetMouseButtonUp(0)) released.Add(World.frameCount);
        if (Input.GetKeyDown("Escape")) escapes.Add(World.frameCount);
    }
}
