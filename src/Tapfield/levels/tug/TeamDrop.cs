using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Tug;

/// <summary>
/// A team dragged past its platform's edge drops into the gap member by member: each falls once it
/// is past the edge, and none crosses the gap to the other platform, so the ones still on their
/// platform stay on it and the fallen ones go down the far wall.
/// </summary>
public sealed class TeamDrop : Component
{
    /// <summary>Where the team's own platform ends, in z.</summary>
    public float edgeZ;

    /// <summary>Where the other platform begins across the gap, in z.</summary>
    public float farZ;

    /// <summary>How far a member's middle keeps from the far wall.</summary>
    public float bodyRadius = LevelKit.FigureRadius;

    public const float Gravity = 12f;

    private Transform[] members = [];
    private Vector3[] rests = [];
    private float[] fallSpeeds = [];

    /// <summary>How far the front member (the one holding the rope) has been moved off its place in the team.</summary>
    public Vector3 FrontShift => members.Length == 0 ? Vector3.Zero : members[0].localPosition - rests[0];

    /// <summary>The team's members, front first; their places in the team are taken as they stand.</summary>
    public void Hold(IEnumerable<Transform> team)
    {
        members = [.. team];
        rests = [.. members.Select(static m => m.localPosition)];
        fallSpeeds = new float[members.Length];
    }

    private int settledFrame = -1;

    // After every frame step has dragged the team; the rope asks first when it is placed first.
    protected override void LateUpdate() => Settle();

    /// <summary>Drops and holds the members for this frame, once however often it is asked.</summary>
    public void Settle()
    {
        if (settledFrame == World.frameCount) return;
        settledFrame = World.frameCount;
        float toward = MathF.Sign(farZ - edgeZ);
        float dt = Time.deltaTime;
        var origin = transform.position;
        for (int i = 0; i < members.Length; i++)
        {
            var m = members[i];
            var local = m.localPosition;
            float worldZ = origin.Z + rests[i].Z;
            bool past = (worldZ - edgeZ) * toward > 0 || local.Y < 0;
            if (!past) continue;
            fallSpeeds[i] += Gravity * dt;
            local.Y -= fallSpeeds[i] * dt;
            // Dragged on by the rope as far as the far wall, then straight down it.
            float wall = farZ - toward * bodyRadius;
            if ((worldZ - wall) * toward > 0) worldZ = wall;
            local.Z = worldZ - origin.Z;
            m.localPosition = local;
        }
    }
}
