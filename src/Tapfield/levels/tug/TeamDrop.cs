using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Tug;

/// <summary>A team dragged past its platform's edge drops into the gap instead of floating.</summary>
public sealed class TeamDrop : Component
{
    /// <summary>The team is over the gap while its z lies between these.</summary>
    public float gapFrom;
    public float gapTo;
    private float fallSpeed;

    protected override void Update()
    {
        var p = transform.position;
        bool overGap = p.Z > gapFrom && p.Z < gapTo;
        if (!overGap && p.Y >= 0) return;
        fallSpeed += 12f * Time.deltaTime;
        transform.position = p - new Vector3(0, fallSpeed * Time.deltaTime, 0);
    }
}
