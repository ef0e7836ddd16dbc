using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Animation;

/// <summary>
/// Poses a <see cref="Figure"/> from its sibling <see cref="Animator"/>'s bools, blending smoothly
/// between poses. Only the child pivots move; the root belongs to game code.
/// </summary>
public sealed class FigurePoser : Component
{
    private const int JointCount = 11;
    private const int ChannelCount = JointCount + 1;
    private const int PoseCount = (int)FigurePose.Die + 1;
    private const float Tau = MathF.PI * 2f;

    // Every clock-driven cycle runs at a multiple of 1/ClockWrap Hz, so wrapping the clock is seamless.
    private const float ClockWrap = 4f;

    private const int Hips = 0, Torso = 1, Head = 2, ArmL = 3, ElbowL = 4, ArmR = 5, ElbowR = 6, LegL = 7, KneeL = 8, LegR = 9, KneeR = 10;

    private static readonly string[] JointNames =
    [
        Figure.HipsName, Figure.TorsoName, Figure.HeadName,
        Figure.ArmLeftName, Figure.ElbowLeftName, Figure.ArmRightName, Figure.ElbowRightName,
        Figure.LegLeftName, Figure.KneeLeftName, Figure.LegRightName, Figure.KneeRightName,
    ];

    private readonly Transform?[] joints = new Transform?[JointCount];
    private readonly Quaternion[] restRotations = new Quaternion[JointCount];
    private readonly float[] weights = new float[PoseCount];
    // Channel 0 is the hips' offset from rest; channel 1 + j is joint j's Euler degrees.
    private readonly Vector3[] scratch = new Vector3[ChannelCount];
    private readonly Vector3[] blended = new Vector3[ChannelCount];
    private Vector3 restHips;
    private bool bound;
    private bool posedOnce;
    private float clock;
    private float runCycle;

    public Animator? animator { get; set; }

    /// <summary>Rate (per second) of the exponential approach to a new pose.</summary>
    public float blendRate { get; set; } = 10f;

    /// <summary>Strides per second at <see cref="Animator.speed"/> 1.</summary>
    public float runCyclesPerSecond { get; set; } = 1.6f;

    /// <summary>Fraction of a cycle to shift every cycle by, so a crowd does not move in step.</summary>
    public float phaseOffset { get; set; }

    /// <summary>
    /// How long a stop pose is held before the figure settles into standing; unset, a stop pose
    /// holds for as long as its parameter stays set.
    /// </summary>
    public float stopSettleSeconds { get; set; } = float.PositiveInfinity;

    private float stopHeld;

    /// <summary>The pose chosen on the latest frame.</summary>
    public FigurePose pose { get; private set; }

    /// <summary>How much of a pose is in the current blend, 0..1.</summary>
    public float WeightOf(FigurePose p) => weights[(int)p];

    /// <summary>The pose the parameters ask for, highest priority first.</summary>
    public static FigurePose PoseFor(Animator? animator)
    {
        if (animator is null) return FigurePose.Idle;
        if (animator.GetBool("isDie")) return FigurePose.Die;
        if (animator.GetBool("isWin")) return FigurePose.Win;
        if (animator.GetBool("isFall")) return FigurePose.Fall;
        if (animator.GetBool("isJump")) return FigurePose.Jump;
        if (animator.GetBool("isAttack")) return FigurePose.Attack;
        if (animator.GetBool("isStop1")) return FigurePose.Stop1;
        if (animator.GetBool("isStop2")) return FigurePose.Stop2;
        if (animator.GetBool("isStop3")) return FigurePose.Stop3;
        if (animator.GetBool("isRun")) return FigurePose.Run;
        return FigurePose.Idle;
    }

    /// <summary>Finds the pivots again and takes their current placement as rest.</summary>
    public void Rebind()
    {
        bound = false;
        posedOnce = false;
    }

    protected override void LateUpdate()
    {
        if (!bound) Bind();
        animator ??= GetComponent<Animator>();
        float dt = Time.deltaTime;
        float rate = animator?.speed ?? 1f;
        clock = Wrap(clock + dt * rate, ClockWrap);
        runCycle = Wrap(runCycle + dt * rate * runCyclesPerSecond, 1f);

        pose = PoseFor(animator);
        if (pose is FigurePose.Stop1 or FigurePose.Stop2 or FigurePose.Stop3)
        {
            stopHeld += dt;
            if (stopHeld >= stopSettleSeconds) pose = FigurePose.Idle;
        }
        else
        {
            stopHeld = 0;
        }
        int chosen = (int)pose;
        if (!posedOnce)
        {
            weights[chosen] = 1f;
            posedOnce = true;
        }
        float k = 1f - MathF.Exp(-blendRate * dt);
        for (int i = 0; i < PoseCount; i++)
            weights[i] += ((i == chosen ? 1f : 0f) - weights[i]) * k;

        Array.Clear(blended);
        float total = 0;
        float t = Wrap(clock + phaseOffset * ClockWrap, ClockWrap);
        float run = Wrap(runCycle + phaseOffset, 1f) * Tau;
        for (int i = 0; i < PoseCount; i++)
        {
            float w = weights[i];
            if (w < 1e-4f) continue;
            Array.Clear(scratch);
            Evaluate((FigurePose)i, t, run, scratch);
            for (int c = 0; c < ChannelCount; c++) blended[c] += scratch[c] * w;
            total += w;
        }
        if (total <= 0) return;
        for (int c = 0; c < ChannelCount; c++) blended[c] /= total;
        Apply();
    }

    private void Bind()
    {
        for (int j = 0; j < JointCount; j++)
        {
            joints[j] = FindBelow(JointNames[j]);
            restRotations[j] = joints[j]?.localRotation ?? Quaternion.Identity;
        }
        restHips = joints[Hips]?.localPosition ?? Vector3.Zero;
        bound = true;
    }

    private Transform? FindBelow(string jointName)
    {
        // Children only: the root is never one of the posed pivots.
        // Indexed: a foreach over the read-only list would box an enumerator a joint.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.FindDescendant(jointName) is { } found) return found.transform;
        return null;
    }

    private void Apply()
    {
        if (joints[Hips] is { } hips) hips.localPosition = restHips + blended[0];
        for (int j = 0; j < JointCount; j++)
            if (joints[j] is { } joint) joint.localRotation = restRotations[j] * Euler.ToQuaternion(blended[1 + j]);
    }

    // Signs, for a limb hanging along -Y: pitch + swings it back, pitch - forward; roll + swings it to +X
    // (the figure's right). Elbows bend with pitch -, knees with pitch +; torso pitch + leans forward.
    private static void Evaluate(FigurePose pose, float t, float run, Vector3[] c)
    {
        switch (pose)
        {
            case FigurePose.Idle: Idle(t, c); break;
            case FigurePose.Run: Run(run, c); break;
            case FigurePose.Stop1: Stop1(c); break;
            case FigurePose.Stop2: Stop2(c); break;
            case FigurePose.Stop3: Stop3(c); break;
            case FigurePose.Attack: Attack(t, c); break;
            case FigurePose.Jump: Jump(c); break;
            case FigurePose.Fall: Fall(t, c); break;
            case FigurePose.Win: Win(t, c); break;
            case FigurePose.Die: Die(c); break;
        }
    }

    private static void Idle(float t, Vector3[] c)
    {
        float b = MathF.Sin(Tau * 0.5f * t);
        c[0] = new Vector3(0, 0.006f * b, 0);
        c[1 + Torso] = new Vector3(1.5f * b, 0, 0);
        c[1 + Head] = new Vector3(-2f * b, 0, 0);
        c[1 + ArmL] = new Vector3(0, 0, -8 - 2 * b);
        c[1 + ArmR] = new Vector3(0, 0, 8 + 2 * b);
        c[1 + ElbowL] = c[1 + ElbowR] = new Vector3(-12, 0, 0);
        c[1 + LegL] = new Vector3(0, 0, -3);
        c[1 + LegR] = new Vector3(0, 0, 3);
    }

    private static void Run(float run, Vector3[] c)
    {
        float s = MathF.Sin(run), co = MathF.Cos(run);
        c[0] = new Vector3(0, -0.03f + 0.035f * MathF.Abs(co), 0);
        c[1 + Torso] = new Vector3(12, -7 * s, 0);
        c[1 + Head] = new Vector3(-8, 5 * s, 0);
        c[1 + LegL] = new Vector3(-45 * s, 0, -2);
        c[1 + LegR] = new Vector3(45 * s, 0, 2);
        // A knee folds most while its leg swings through forward.
        c[1 + KneeL] = new Vector3(12 + 75 * MathF.Max(0, co), 0, 0);
        c[1 + KneeR] = new Vector3(12 + 75 * MathF.Max(0, -co), 0, 0);
        c[1 + ArmL] = new Vector3(50 * s, 0, -10);
        c[1 + ArmR] = new Vector3(-50 * s, 0, 10);
        c[1 + ElbowL] = new Vector3(-85 - 10 * s, 0, 0);
        c[1 + ElbowR] = new Vector3(-85 + 10 * s, 0, 0);
    }

    // Stopped dead mid-stride, hands up and out at the shoulders as if caught.
    private static void Stop1(Vector3[] c)
    {
        c[0] = new Vector3(0, -0.05f, 0);
        c[1 + Torso] = new Vector3(-4, 0, 0);
        c[1 + Head] = new Vector3(-6, 0, 0);
        c[1 + LegL] = new Vector3(-24, 0, -2);
        c[1 + KneeL] = new Vector3(8, 0, 0);
        c[1 + LegR] = new Vector3(20, 0, 2);
        c[1 + KneeR] = new Vector3(30, 0, 0);
        c[1 + ArmL] = new Vector3(-20, 0, -58);
        c[1 + ArmR] = new Vector3(-20, 0, 58);
        c[1 + ElbowL] = c[1 + ElbowR] = new Vector3(-105, 0, 0);
    }

    // On one leg, the other knee up, one arm high.
    private static void Stop2(Vector3[] c)
    {
        c[1 + Torso] = new Vector3(0, 0, 5);
        c[1 + Head] = new Vector3(0, 0, -8);
        c[1 + LegL] = new Vector3(-88, 0, -4);
        c[1 + KneeL] = new Vector3(95, 0, 0);
        c[1 + LegR] = new Vector3(0, 0, -2);
        c[1 + ArmL] = new Vector3(0, 0, -150);
        c[1 + ElbowL] = new Vector3(-15, 0, 0);
        c[1 + ArmR] = new Vector3(0, 0, 70);
        c[1 + ElbowR] = new Vector3(-30, 0, 0);
    }

    // Crouched, hands on knees; the hips move back so the feet stay under the root.
    private static void Stop3(Vector3[] c)
    {
        c[0] = new Vector3(0, -0.24f, -0.26f);
        c[1 + Torso] = new Vector3(45, 0, 0);
        c[1 + Head] = new Vector3(-38, 0, 0);
        c[1 + LegL] = new Vector3(-68, 0, -10);
        c[1 + LegR] = new Vector3(-68, 0, 10);
        c[1 + KneeL] = c[1 + KneeR] = new Vector3(78, 0, 0);
        c[1 + ArmL] = new Vector3(-62, 0, 8);
        c[1 + ArmR] = new Vector3(-62, 0, -8);
        c[1 + ElbowL] = c[1 + ElbowR] = new Vector3(-10, 0, 0);
    }

    private static void Attack(float t, Vector3[] c)
    {
        float u = Wrap(2f * t, 1f);
        // A quick strike forward, then a slower pull back.
        float a = u < 0.3f ? Smooth(u / 0.3f) : 1f - Smooth((u - 0.3f) / 0.7f);
        c[0] = new Vector3(0, -0.03f, 0);
        c[1 + Torso] = new Vector3(8 + 6 * a, -22 * a + 8, 0);
        c[1 + ArmR] = new Vector3(55 - 170 * a, 0, 14);
        c[1 + ElbowR] = new Vector3(-70 * (1 - a) - 5, 0, 0);
        c[1 + ArmL] = new Vector3(-35, 0, -25);
        c[1 + ElbowL] = new Vector3(-100, 0, 0);
        c[1 + LegL] = new Vector3(-18, 0, -4);
        c[1 + LegR] = new Vector3(18, 0, 4);
        c[1 + KneeL] = new Vector3(14, 0, 0);
        c[1 + KneeR] = new Vector3(22, 0, 0);
    }

    private static void Jump(Vector3[] c)
    {
        c[1 + Torso] = new Vector3(6, 0, 0);
        c[1 + Head] = new Vector3(-10, 0, 0);
        c[1 + LegL] = new Vector3(-75, 0, -6);
        c[1 + LegR] = new Vector3(-60, 0, 6);
        c[1 + KneeL] = new Vector3(115, 0, 0);
        c[1 + KneeR] = new Vector3(100, 0, 0);
        c[1 + ArmL] = new Vector3(-20, 0, -160);
        c[1 + ArmR] = new Vector3(-20, 0, 160);
        c[1 + ElbowL] = c[1 + ElbowR] = new Vector3(-15, 0, 0);
    }

    private static void Fall(float t, Vector3[] c)
    {
        float w1 = Tau * 2.5f * t, w2 = Tau * 1.75f * t;
        c[1 + Torso] = new Vector3(-16, 6 * MathF.Sin(w2), 0);
        c[1 + Head] = new Vector3(-12, 0, 8 * MathF.Sin(w1));
        c[1 + ArmL] = new Vector3(60 * MathF.Sin(w1), 0, -120 + 35 * MathF.Cos(w1));
        c[1 + ArmR] = new Vector3(-60 * MathF.Sin(w1), 0, 120 + 35 * MathF.Cos(w1 + 1.3f));
        c[1 + ElbowL] = new Vector3(-35 + 25 * MathF.Sin(w1), 0, 0);
        c[1 + ElbowR] = new Vector3(-35 - 25 * MathF.Sin(w1), 0, 0);
        c[1 + LegL] = new Vector3(-30 + 40 * MathF.Sin(w2), 0, -8);
        c[1 + LegR] = new Vector3(-30 - 40 * MathF.Sin(w2), 0, 8);
        c[1 + KneeL] = new Vector3(45 + 30 * MathF.Sin(w2), 0, 0);
        c[1 + KneeR] = new Vector3(45 - 30 * MathF.Sin(w2), 0, 0);
    }

    private static void Win(float t, Vector3[] c)
    {
        float hop = MathF.Abs(MathF.Sin(Tau * t));
        float crouch = 1 - hop;
        c[0] = new Vector3(0, 0.14f * hop - 0.06f * crouch * crouch, 0);
        c[1 + Torso] = new Vector3(-4 + 6 * crouch, 0, 0);
        c[1 + Head] = new Vector3(-12, 0, 0);
        c[1 + ArmL] = new Vector3(-8, 0, -150 + 12 * MathF.Sin(2 * Tau * t));
        c[1 + ArmR] = new Vector3(-8, 0, 150 - 12 * MathF.Sin(2 * Tau * t));
        c[1 + ElbowL] = c[1 + ElbowR] = new Vector3(-18, 0, 0);
        c[1 + LegL] = new Vector3(-22 * crouch * crouch, 0, -4);
        c[1 + LegR] = new Vector3(-22 * crouch * crouch, 0, 4);
        c[1 + KneeL] = c[1 + KneeR] = new Vector3(10 + 40 * crouch * crouch, 0, 0);
    }

    // Flat on the back and turned across the way it was facing, arms spread wide.
    private static void Die(Vector3[] c)
    {
        c[0] = new Vector3(0, 0.18f - Figure.HipHeight, 0);
        c[1 + Hips] = new Vector3(-90, 70, 0);
        c[1 + Head] = new Vector3(0, 28, 0);
        c[1 + ArmL] = new Vector3(0, 0, -100);
        c[1 + ArmR] = new Vector3(0, 0, 100);
        c[1 + ElbowL] = c[1 + ElbowR] = new Vector3(-6, 0, 0);
        c[1 + LegL] = new Vector3(0, 0, -14);
        c[1 + LegR] = new Vector3(0, 0, 14);
        c[1 + KneeL] = c[1 + KneeR] = new Vector3(5, 0, 0);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    private static float Wrap(float value, float period)
    {
        float w = value % period;
        return w < 0 ? w + period : w;
    }
}
