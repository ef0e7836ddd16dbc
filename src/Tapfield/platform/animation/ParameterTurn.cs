using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Animation;

/// <summary>
/// Turns a pivot about its vertical axis, at a steady rate, to one yaw while an animator bool is
/// true and to another while it is false: a watcher turning to look and turning away.
/// </summary>
public sealed class ParameterTurn : Component
{
    private bool begun;
    private Vector3 restTilt;

    public Animator? animator { get; set; }

    public string parameter { get; set; } = Figure.DollFacingParameter;

    /// <summary>Local yaw in degrees while the parameter is true.</summary>
    public float facingYaw { get; set; } = 180f;

    /// <summary>Local yaw in degrees while the parameter is false.</summary>
    public float backYaw { get; set; }

    /// <summary>Degrees per second.</summary>
    public float turnSpeed { get; set; } = 360f;

    /// <summary>What turns; its own transform when unset.</summary>
    public Transform? pivot { get; set; }

    /// <summary>The pivot's current local yaw in degrees, in [0, 360).</summary>
    public float yaw { get; private set; }

    public float targetYaw => animator is not null && animator.GetBool(parameter) ? facingYaw : backYaw;

    public bool isTurning => MathF.Abs(DeltaAngle(yaw, targetYaw)) > 1e-3f;

    /// <summary>Jumps straight to the target, for a level that starts mid-state.</summary>
    public void Snap()
    {
        Begin();
        yaw = Euler.Wrap(targetYaw);
        Apply();
    }

    protected override void Update()
    {
        Begin();
        bool facing = animator is not null && animator.GetBool(parameter);
        float target = facing ? facingYaw : backYaw;
        float delta = DeltaAngle(yaw, target);
        if (MathF.Abs(delta) > 179.9f)
        {
            // A half turn either way: turn back the way the last turn came, as a head would.
            float sweep = DeltaAngle(backYaw, facingYaw);
            delta = MathF.Abs(delta) * (facing ? MathF.Sign(sweep) : -MathF.Sign(sweep));
        }
        float step = turnSpeed * Time.deltaTime;
        yaw = Euler.Wrap(MathF.Abs(delta) <= step ? target : yaw + MathF.Sign(delta) * step);
        Apply();
    }

    private void Begin()
    {
        if (begun) return;
        begun = true;
        animator ??= GetComponent<Animator>();
        // Starts from where the pivot already points, so the first frame does not snap.
        var e = Target.localEulerAngles;
        yaw = e.Y;
        restTilt = e with { Y = 0 };
    }

    private Transform Target => pivot ?? transform;

    private void Apply() => Target.localEulerAngles = restTilt with { Y = yaw };

    /// <summary>Shortest signed turn from one angle to another, in (-180, 180].</summary>
    private static float DeltaAngle(float from, float to)
    {
        float d = Euler.Wrap(to - from);
        return d > 180f ? d - 360f : d;
    }
}
