using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Levels.Tug;

/// <summary>
/// Keeps the rope stretched between the two teams' hands whichever team is dragged, so a falling
/// team goes down holding it; and once we have won, our team stands up and cheers.
/// </summary>
public sealed class TugRope : Component
{
    public TugOfWar? pull;
    public SceneObject? ours;
    public SceneObject? theirs;
    public ShapeRenderer? rope;

    /// <summary>Where each team holds the rope, from its origin.</summary>
    public Vector3 oursGrip;
    public Vector3 theirsGrip;

    /// <summary>Each team's drop, whose front member holds the rope's end wherever it falls.</summary>
    public TeamDrop? oursDrop;
    public TeamDrop? theirsDrop;

    private bool cheered;
    private List<Animator> team = [];

    // Found as the level is built, not in the frame of the win.
    protected override void Start() => team = ours?.GetComponentsInChildren<Animator>() ?? [];

    protected override void LateUpdate()
    {
        if (ours is null || theirs is null || rope is null) return;
        oursDrop?.Settle();
        theirsDrop?.Settle();
        var a = ours.transform.position + oursGrip + (oursDrop?.FrontShift ?? Vector3.Zero);
        var b = theirs.transform.position + theirsGrip + (theirsDrop?.FrontShift ?? Vector3.Zero);
        var along = b - a;
        float length = along.Length();
        if (length < 1e-3f) return;
        var dir = along / length;
        var t = rope.transform;
        t.position = (a + b) / 2;
        // The rope is a cylinder standing on Y: turn Y onto the line between the grips.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        t.rotation = axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        var size = rope.size;
        rope.size = new Vector3(size.X, length, size.Z);

        if (cheered || pull is null || !pull.isWin) return;
        cheered = true;
        foreach (var animator in team)
        {
            animator.SetBool("isStop3", false);
            animator.SetBool("isWin", true);
        }
    }
}
