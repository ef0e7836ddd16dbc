/*
 * Checks how a figure's animator parameters become a pose of its limbs. NewPerson builds a figure
 * in its own world and sets parameters; each world step then lets the FigurePoser choose a pose
 * and turn the pivots towards it. The tests read the result as local rotations, either as a
 * Snapshot of the pivots compared by angle or as the Swing of one limb. They cover which pose
 * wins, how poses look and move, and what posing must leave alone: the root, the body's scale and
 * the memory use per frame.
 */
using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Animation;

public class FigurePoserTests
{
    /// <summary>
    /// The order is fixed because two snapshots are compared index by index. The body is not in the
    /// list, since it is expected to keep its rotation.
    /// </summary>
    private static readonly string[] Pivots =
    [
        Figure.HipsName, Figure.TorsoName, Figure.HeadName, Figure.ArmLeftName, Figure.ElbowLeftName,
        Figure.ArmRightName, Figure.ElbowRightName, Figure.LegLeftName, Figure.KneeLeftName,
        Figure.LegRightName, Figure.KneeRightName,
    ];

    private static readonly FigureStyle Style = new(Color.red, Color.grey, Color.white, Color.black) { number = "42" };

    /// <summary>
    /// The parameters are only set here; the pose follows when the caller steps the world.
    /// </summary>
    private static (World world, SceneObject person, Animator animator) NewPerson(params string[] parameters)
    {
        var world = new World();
        var person = Figure.Person(world, null, "runner", Style);
        var animator = person.GetComponent<Animator>()!;
        foreach (var p in parameters) animator.SetBool(p, true);
        return (world, person, animator);
    }

    private static Transform Pivot(SceneObject person, string name) => person.FindDescendant(name)!.transform;

    /// <summary>
    /// Local rotations leave out where the whole figure stands or faces, so only the bending of the
    /// joints counts.
    /// </summary>
    private static Quaternion[] Snapshot(SceneObject person) =>
        Pivots.Select(n => Pivot(person, n).localRotation).ToArray();

    /// <summary>
    /// Half the turn is the arc cosine of the dot product: a dot of 0.7071 gives 45 degrees and so
    /// a turn of 90. The absolute value is needed because a quaternion and its negative are the
    /// same rotation, and the clamp because rounding just above 1 would make the arc cosine NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>The largest turn any one pivot makes between two snapshots, in degrees.</summary>
    private static float LargestDifference(Quaternion[] a, Quaternion[] b) =>
        a.Zip(b, AngleBetween).Max();

    /// <summary>How far forward (+) or back (-) a leg points, in degrees.</summary>
    private static float Swing(Transform leg)
    {
        // Turns the straight-down direction with the leg. A leg at rest stays at (0, -1, 0) and
        // gives 0 degrees; one pointing along +Z gives 90. Sideways spread does not enter the
        // angle.
        var down = Vector3.Transform(-Vector3.UnitY, leg.localRotation);
        return MathF.Atan2(down.Z, -down.Y) * 180f / MathF.PI;
    }

    /// <summary>
    /// Each row sets the expected parameter together with others of lower priority, so a wrong
    /// order picks the wrong pose. The ranking runs Die, Win, Fall, Jump, Attack, Stop1, Stop2,
    /// Stop3, Run, with Idle when none is true.
    /// </summary>
    [Theory]
    [InlineData(FigurePose.Idle)]
    [InlineData(FigurePose.Run, "isRun")]
    [InlineData(FigurePose.Die, "isDie", "isRun", "isWin", "isFall")]
    [InlineData(FigurePose.Win, "isWin", "isFall", "isJump", "isRun")]
    [InlineData(FigurePose.Fall, "isFall", "isJump", "isAttack")]
    [InlineData(FigurePose.Jump, "isJump", "isAttack", "isStop1")]
    [InlineData(FigurePose.Attack, "isAttack", "isStop2", "isRun")]
    [InlineData(FigurePose.Stop1, "isStop1", "isStop2", "isStop3", "isRun")]
    [InlineData(FigurePose.Stop2, "isStop2", "isStop3", "isRun")]
    [InlineData(FigurePose.Stop3, "isStop3", "isRun")]
    public void The_highest_priority_parameter_that_is_true_picks_the_pose(FigurePose expected, params string[] trueParameters)
    {
        var (world, person, animator) = NewPerson(trueParameters);
        // A parameter that exists but is false must not count.
        foreach (var p in new[] { "isDie", "isWin", "isFall", "isJump", "isAttack", "isStop1", "isStop2", "isStop3", "isRun" })
            if (!animator.HasParameter(p)) animator.SetBool(p, false);

        world.Step();

        // The choice is checked twice, once by asking for it directly and once as the pose the
        // component took in the step.
        Assert.Equal(expected, FigurePoser.PoseFor(animator));
        Assert.Equal(expected, person.GetComponent<FigurePoser>()!.pose);
    }

    [Fact]
    public void Dying_while_running_blends_down_until_the_figure_lies_flat_on_the_ground()
    {
        var (world, person, animator) = NewPerson("isRun");
        world.Step(30);
        animator.SetBool("isDie", true);
        var torso = Pivot(person, Figure.TorsoName);
        var head = Pivot(person, Figure.HeadName);

        world.Step(2);
        // The Y of the up direction is the cosine of the tilt: above 0.8 the torso leans less than
        // about 37 degrees. A pose that snapped over without blending would fail here.
        Assert.True(torso.up.Y > 0.8f, $"two frames in the torso should still be nearly upright, up = {torso.up}");

        world.Step(90);
        // Below 0.2 the torso is within about 12 degrees of level. The height checks that follow
        // are needed as well, because a figure could lie level in the air.
        Assert.True(MathF.Abs(torso.up.Y) < 0.2f, $"the torso should lie nearly horizontal, up = {torso.up}");
        Assert.InRange(torso.position.Y, 0f, 0.35f);
        Assert.InRange(head.position.Y, 0f, 0.45f);
        Assert.Equal(FigurePose.Die, person.GetComponent<FigurePoser>()!.pose);
    }

    [Fact]
    public void The_three_stop_poses_hold_still_and_differ_from_each_other_and_from_running()
    {
        var names = new List<string>();
        var poses = new List<Quaternion[]>();
        foreach (var p in new[] { "isStop1", "isStop2", "isStop3" })
        {
            var (world, person, _) = NewPerson(p);
            // 90 frames let the blend into the pose finish; the next 45 must then move no pivot by
            // half a degree.
            world.Step(90);
            var settled = Snapshot(person);
            world.Step(45);
            Assert.True(LargestDifference(settled, Snapshot(person)) < 0.5f, $"{p} should be frozen");
            names.Add(p);
            poses.Add(settled);
        }
        var (runWorld, runner, _) = NewPerson("isRun");
        // Running has no single pose, so four moments ten frames apart stand for the stride.
        for (int moment = 0; moment < 4; moment++)
        {
            runWorld.Step(10);
            names.Add($"running, moment {moment}");
            poses.Add(Snapshot(runner));
        }

        // Every stop pose against every other pose; the stops come first in the lists.
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < poses.Count; j++)
                Assert.True(LargestDifference(poses[i], poses[j]) > 25f, $"{names[i]} looks too much like {names[j]}");
    }

    /// <summary>
    /// The legs are compared by the average product of their angles. At 30 and -30 degrees the
    /// product is -900, and limbs moving together would give a positive average. Limbs a quarter
    /// stride apart would average near zero, so the limit of -300 asks for clear opposition.
    /// </summary>
    [Fact]
    public void Running_swings_the_legs_in_opposition_and_the_arms_against_them()
    {
        var (world, person, _) = NewPerson("isRun");
        var legL = Pivot(person, Figure.LegLeftName);
        var legR = Pivot(person, Figure.LegRightName);
        var armL = Pivot(person, Figure.ArmLeftName);
        var left = new List<float>();
        var right = new List<float>();
        var arm = new List<float>();
        for (int f = 0; f < 120; f++)
        {
            world.Step();
            left.Add(Swing(legL));
            right.Add(Swing(legR));
            arm.Add(Swing(armL));
        }

        // Both directions are required, so a leg that swings only forward does not pass.
        Assert.True(left.Max() > 30f && left.Min() < -30f, $"left leg swings {left.Min():F0}..{left.Max():F0}");
        float legsTogether = left.Zip(right, (l, r) => l * r).Average();
        float armWithLeg = left.Zip(arm, (l, a) => l * a).Average();
        Assert.True(legsTogether < -300f, $"legs should move in opposition, correlation {legsTogether:F0}");
        Assert.True(armWithLeg < -300f, $"an arm should swing against its leg, correlation {armWithLeg:F0}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Animator_speed_scales_how_often_the_stride_repeats(float speed)
    {
        // Counts how often the left leg passes through the vertical in 360 frames, by watching the
        // sign of its swing. Each full stride passes twice, so the count grows with the stride
        // rate.
        int Crossings(float s)
        {
            var (world, person, animator) = NewPerson("isRun");
            animator.speed = s;
            var leg = Pivot(person, Figure.LegLeftName);
            int count = 0;
            // One step is taken first, so the starting angle already comes from the running pose.
            world.Step();
            float previous = Swing(leg);
            for (int f = 0; f < 360; f++)
            {
                world.Step();
                float now = Swing(leg);
                if (MathF.Sign(now) != MathF.Sign(previous)) count++;
                previous = now;
            }
            return count;
        }

        int normal = Crossings(1f), scaled = Crossings(speed);

        // The ratio may miss the speed by a fifth below or a quarter above, because crossings are
        // whole numbers in a fixed window. For a speed of 2 it must lie between 1.6 and 2.5. The
        // cast avoids integer division.
        Assert.InRange(scaled / (float)normal, speed * 0.8f, speed * 1.25f);
    }

    [Theory]
    [InlineData("isRun")]
    [InlineData("isDie")]
    [InlineData("isWin")]
    [InlineData("isFall")]
    [InlineData("isJump")]
    [InlineData("isAttack")]
    [InlineData("isStop1")]
    [InlineData("isStop2")]
    [InlineData("isStop3")]
    public void Posing_never_moves_the_root_or_the_body_scale(string parameter)
    {
        var (world, person, animator) = NewPerson();
        // Position and turn differ from the defaults, so a poser that reset the root would be
        // noticed.
        var placed = new Vector3(3, 0.5f, -7);
        var turned = Quaternion.CreateFromYawPitchRoll(1.1f, 0, 0);
        person.transform.localPosition = placed;
        person.transform.localRotation = turned;
        var body = Pivot(person, Figure.BodyName);
        world.Step(10);
        var before = Snapshot(person);
        animator.SetBool(parameter, true);

        for (int f = 0; f < 90; f++)
        {
            world.Step();
            // The comparison is exact and made in each frame, so even a small drift or a movement
            // that later returns is caught.
            Assert.Equal(placed, person.transform.localPosition);
            Assert.Equal(turned, person.transform.localRotation);
            Assert.Equal(Vector3.One, person.transform.localScale);
        }
        Assert.Equal(Vector3.One, body.localScale);
        Assert.Equal(Quaternion.Identity, body.localRotation);
        // Without this the test would also pass if the parameter had no effect at all.
        Assert.True(LargestDifference(before, Snapshot(person)) > 20f, "the pose should have reached the pivots");
    }

    [Fact]
    public void A_person_is_about_one_point_eight_tall_with_feet_at_the_root_and_the_face_towards_plus_z()
    {
        var (world, person, _) = NewPerson();
        person.transform.position = new Vector3(2, 0, 5);
        world.Step(5);

        var shapes = person.GetComponentsInChildren<Tapfield.Platform.Render.ShapeRenderer>();
        // The top of a shape is its world centre plus half its scaled height, which treats it as
        // an upright box. The highest one gives the figure's height, and the lowest edge below
        // must be within 0.03 of the root's ground level.
        float top = shapes.Max(s => s.transform.TransformPoint(s.offset).Y + s.size.Y * s.transform.lossyScale.Y / 2);
        float bottom = shapes.Min(s => s.transform.TransformPoint(s.offset).Y - s.size.Y * s.transform.lossyScale.Y / 2);
        Assert.InRange(top, 1.7f, 1.9f);
        Assert.InRange(bottom, -0.03f, 0.03f);

        // The eyes are the dark features in front of the head.
        var head = Pivot(person, Figure.HeadName);
        var front = shapes.Where(s => s.transform == head && s.offset.Z > 0.15f).ToList();
        Assert.True(front.Count >= 2, "the face should have eyes on the +Z side");
        // The root stands at Z 5, so a world Z above 5 puts the eyes in front of it.
        Assert.True(front.All(s => s.transform.TransformPoint(s.offset).Z > 5f));
    }

    [Fact]
    public void Posing_a_crowd_allocates_nothing_per_frame_once_running()
    {
        var world = new World();
        var animators = new List<Animator>();
        for (int i = 0; i < 6; i++)
            animators.Add(Figure.Person(world, null, $"p{i}", Style with { dress = i % 2 == 0, pigtails = i % 3 == 0 }).GetComponent<Animator>()!);
        var doll = Figure.Doll(world, null, "doll").GetComponent<Animator>()!;
        string[] parameters = ["isRun", "isStop1", "isStop2", "isStop3", "isDie", "isWin", "isFall", "isJump", "isAttack"];
        // Setting each parameter once creates its entry beforehand. The windows then only change
        // existing values, and the 30 frames below get first-use work out of the way.
        foreach (var a in animators)
            foreach (var p in parameters) a.SetBool(p, false);
        doll.SetBool(Figure.DollFacingParameter, false);
        world.Step(30);

        // Two windows of the same toggling: an allocation of the posing shows in both, a one-off of
        // the runtime's own on a loaded machine (a method tiering up) in one at most.
        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 600; f++)
            {
                if (f % 40 == 0)
                {
                    // A toggle comes every 40 frames, 15 in a window, and walks through people and
                    // parameters together. At frame 280 the index is 7, which picks person 1 and
                    // isJump. No pair repeats within a window, so the second one turns the same 15
                    // back to false.
                    var a = animators[f / 40 % animators.Count];
                    string p = parameters[f / 40 % parameters.Length];
                    a.SetBool(p, !a.GetBool(p));
                    doll.SetBool(Figure.DollFacingParameter, !doll.GetBool(Figure.DollFacingParameter));
                }
                world.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long allocated = Math.Min(Window(), Window());

        // Blends are running during much of both windows, so the zero covers changing poses as
        // well as settled ones.
        Assert.Equal(0, allocated);
    }
}
