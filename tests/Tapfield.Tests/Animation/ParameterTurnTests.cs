/*
 * Drives `ParameterTurn`, which eases a transform's yaw towards a target chosen by an animator
 * bool, by stepping a `World` frame by frame. Each test sets the parameter, steps a known number
 * of frames and reads the yaw, `forward` or `isTurning`. The expected frame counts come from turn
 * speed at 60 frames a second, so they shift if either changes. The last two tests cover a
 * component without a pivot and the built doll figure.
 */
using System.Globalization;
using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Animation;

public class ParameterTurnTests
{
    private static float Yaw(Transform t) => t.localEulerAngles.Y;

    /// <summary>
    /// The pivot is a child of the object holding the component, so a test can tell turning the
    /// pivot from turning the root. The parameter name and speed are set before the first step.
    /// </summary>
    private static (World world, Animator animator, ParameterTurn turn, Transform pivot) NewWatcher(float turnSpeed = 360f)
    {
        var world = new World();
        var root = world.CreateObject("watcher");
        var animator = root.AddComponent<Animator>();
        var pivot = world.CreateObject("pivot", root).transform;
        var turn = root.AddComponent<ParameterTurn>();
        turn.animator = animator;
        turn.parameter = "isLooking";
        turn.pivot = pivot;
        turn.turnSpeed = turnSpeed;
        return (world, animator, turn, pivot);
    }

    [Fact]
    public void Turning_passes_through_intermediate_yaws_then_settles_on_each_target()
    {
        var (world, animator, turn, pivot) = NewWatcher();
        world.Step(3);
        Assert.Equal(0f, Yaw(pivot), 3);

        animator.SetBool("isLooking", true);
        var seen = new List<float>();
        // Half a turn at six degrees a frame takes 30 frames, so 40 leave ten for the yaw to rest
        // on its target.
        for (int f = 0; f < 40; f++)
        {
            world.Step();
            seen.Add(Yaw(pivot));
        }

        // Steps of six degrees give 12, 18 and so on to 168, which is 27 readings inside the band.
        // Asking for 20 leaves slack, yet a snap to the target would give none.
        Assert.True(seen.Count(y => y is > 10f and < 170f) >= 20, $"too few in-between angles: {string.Join(", ", seen.Select(y => y.ToString("F0", CultureInfo.InvariantCulture)))}");
        // 360 degrees a second at 60 frames a second: six degrees a frame, never a leap.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(Math.Abs(seen[i] - seen[i - 1]) <= 6.01f, $"leap of {seen[i] - seen[i - 1]} at frame {i}");
        Assert.Equal(180f, Yaw(pivot), 2);
        Assert.Equal(-1f, pivot.forward.Z, 3);
        Assert.False(turn.isTurning);

        animator.SetBool("isLooking", false);
        // Fifteen frames cover about 90 degrees, so the way back is caught near its middle, far
        // from both ends.
        world.Step(15);
        Assert.InRange(turn.yaw, 5f, 175f);
        world.Step(30);
        Assert.Equal(1f, pivot.forward.Z, 3);
        // The pivot's parent is the watcher root, which must not pick up any of the turn.
        Assert.Equal(Quaternion.Identity, pivot.parent!.localRotation);
    }

    [Theory]
    [InlineData(90f, 120)]
    [InlineData(360f, 30)]
    [InlineData(720f, 15)]
    public void A_half_turn_takes_180_over_turn_speed_seconds(float turnSpeed, int framesToSettle)
    {
        var (world, animator, turn, _) = NewWatcher(turnSpeed);
        world.Step();
        animator.SetBool("isLooking", true);

        // Stops two frames short of the expected end, then goes one past it. At 90 degrees a
        // second a frame is 1.5 degrees, so 118 frames reach about 177 and 121 are enough for 180.
        world.Step(framesToSettle - 2);
        Assert.True(turn.isTurning, "settled too early");
        world.Step(3);
        Assert.False(turn.isTurning, "still turning after the expected time");
    }

    [Fact]
    public void Without_a_pivot_the_component_turns_its_own_object_keeping_its_tilt()
    {
        var world = new World();
        var obj = world.CreateObject("head");
        // The tilt about X must survive the yaw being written. Neither `pivot` nor `animator` is
        // assigned here, so the component has to work with its own object's transform and
        // `Animator`.
        obj.transform.localEulerAngles = new Vector3(10, 0, 0);
        var animator = obj.AddComponent<Animator>();
        var turn = obj.AddComponent<ParameterTurn>();
        turn.parameter = "isFacing";
        turn.facingYaw = 90;
        animator.SetBool("isFacing", true);

        world.Step(60);

        var e = obj.transform.localEulerAngles;
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(10f, e.X, 2);
    }

    [Fact]
    public void The_doll_turns_its_whole_body_to_face_minus_z_while_its_root_stays_put()
    {
        var world = new World();
        var doll = Figure.Doll(world, null, "doll");
        var body = doll.transform.Find(Figure.BodyName)!;
        var head = doll.FindDescendant(Figure.HeadName)!.transform;
        var animator = doll.GetComponent<Animator>()!;
        world.Step(5);
        Assert.Equal(1f, head.forward.Z, 2);

        animator.SetBool(Figure.DollFacingParameter, true);
        world.Step(15);
        // A wide range proves only that the body is part way round, without tying the test to the
        // doll's exact turn speed.
        Assert.InRange(Yaw(body), 30f, 150f);
        world.Step(30);

        Assert.Equal(-1f, body.forward.Z, 3);
        Assert.True(head.forward.Z < -0.9f, "the head turns with the body");
        Assert.Equal(Quaternion.Identity, doll.transform.localRotation);
        // The highest point of the figure: each shape's centre in world space plus half its scaled
        // height, taking the largest. It shows that turning has not sunk, lifted or resized the
        // doll.
        var top = doll.GetComponentsInChildren<Tapfield.Platform.Render.ShapeRenderer>()
            .Max(s => s.transform.TransformPoint(s.offset).Y + s.size.Y * s.transform.lossyScale.Y / 2);
        Assert.InRange(top, 3.7f, 4.3f);
    }
}
