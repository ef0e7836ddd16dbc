/*
 * Checks the race level frame by frame: the watcher's turns, the runners she freezes or shoots,
 * the player's steering, being caught, the finish and the camera. RaceGame supplies the running
 * level and the finger. Tests usually tap first, since nothing moves before that, then press or
 * release and step until the watcher faces the wanted way. Watcher and RacePlayer keep shared
 * flags in static members, which the tests read directly. Endings come with a delay, so tests run
 * on for some seconds before looking at the win or lose screen.
 */
using System.Numerics;
using Tapfield.Levels;
using Tapfield.Levels.Race;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Render;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class RaceTests
{
    [Fact]
    public void Nothing_moves_and_the_watcher_does_not_turn_before_the_tap()
    {
        using var r = new RaceGame();
        var start = r.Runners.Select(a => a.transform.position).ToList();
        var player = r.Player.transform.position;
        // Five seconds is longer than the 3.2 after which she first turns, so a clock already
        // running before the tap would show.
        r.Seconds(5);
        Assert.Equal(start, r.Runners.Select(a => a.transform.position));
        Assert.Equal(player, r.Player.transform.position);
        Assert.True(Watcher.isBack);
        Assert.False(r.Watcher.animGirl!.GetBool(r.Watcher.eventParam));
    }

    [Fact]
    public void The_watcher_turns_first_after_3_2_seconds_then_every_3_5()
    {
        using var r = new RaceGame();
        r.Tap();
        // Holds the frame of each change of isBack in either direction: the first and third
        // entries are turns towards the field, the second is a turn away.
        var turns = new List<int>();
        bool last = Watcher.isBack;
        // Twelve seconds end before a fourth turn, due at 13.7 s, so exactly three are expected.
        for (int f = 1; f <= 60 * 12; f++)
        {
            r.Step();
            if (Watcher.isBack != last) turns.Add(f);
            last = Watcher.isBack;
            // Guns and laser show exactly while she faces the field.
            Assert.Equal(!Watcher.isBack, r.Watcher.effectGun1!.activeSelf);
            Assert.Equal(!Watcher.isBack, r.Watcher.laser!.activeSelf);
        }
        // Counted from the release frame in which she saw the tap: 3.2 s, 6.7 s, 10.2 s at 60 frames a second.
        Assert.Equal(3, turns.Count);
        // 3.2 s at 60 frames a second is frame 192, with one frame of leeway either way. The later
        // turns follow 210 frames apart.
        Assert.InRange(turns[0], 191, 193);
        Assert.InRange(turns[1], 401, 403);
        Assert.InRange(turns[2], 611, 613);
    }

    [Fact]
    public void A_finger_held_at_a_turn_is_caught_and_later_input_is_ignored()
    {
        using var r = new RaceGame();
        r.Tap();
        r.Press();
        r.UntilWatcher(facing: true);
        // Going by these checks, isOver becomes false when the player is caught; it is still true
        // for one who stood still while she faced.
        Assert.False(RacePlayer.isOver);
        Assert.False(RacePlayer.isPress);
        Assert.Same(r.Game.Hub.sounds!.humanDie, r.Game.Hub.sounds.sound4!.clip);
        // Taken while the finger is still down, so the release below must neither move the body
        // nor swap the dying pose for a stop pose.
        var where = r.Player.transform.position;
        r.Release();
        r.Seconds(0.25);
        Assert.True(r.PlayerAnim.GetBool("isDie"));
        Assert.False(r.PlayerAnim.GetBool("isStop1") || r.PlayerAnim.GetBool("isStop2") || r.PlayerAnim.GetBool("isStop3"));
        Assert.Equal(where, r.Player.transform.position);
        r.Seconds(2.6);
        Assert.True(r.Game.Hub.loseScreen!.gameObject.activeSelf);
        Assert.Empty(r.Game.Hub.listLevelObject);
        Assert.Equal(RaceTemplate.CaughtReason, r.Game.Hub.loseScreen.txtReason!.text);
    }

    // The stop pose is the release's moment; a player standing safe then stands, while the
    // runners she froze keep their poses.
    [Fact]
    public void A_player_who_lets_go_stops_dead_then_settles_into_standing()
    {
        using var r = new RaceGame();
        var poser = r.Player.GetComponent<FigurePoser>()!;
        r.Tap();
        r.Press();
        r.Seconds(1);
        Assert.Equal(FigurePose.Run, poser.pose);
        r.Release();
        r.Step(2);
        // Any of the three stop poses will do, so the test does not depend on which one was
        // picked.
        Assert.True(poser.pose is FigurePose.Stop1 or FigurePose.Stop2 or FigurePose.Stop3, $"{poser.pose}");
        r.Seconds(RaceTemplate.PlayerSettleSeconds + 0.5);
        Assert.Equal(FigurePose.Idle, poser.pose);
        // The extra half second lets the blend finish; the weight shows that standing has really
        // taken over, not just been chosen.
        Assert.True(poser.WeightOf(FigurePose.Idle) > 0.95f);

        r.UntilWatcher(facing: true);
        r.Seconds(1.5);
        Assert.Equal(FigurePose.Idle, poser.pose);
        // Runner 7 is one of those she freezes and does not shoot, so it is still there to compare
        // with.
        var frozen = r.Runner(7).GetComponent<FigurePoser>()!;
        Assert.True(frozen.pose is FigurePose.Stop1 or FigurePose.Stop2 or FigurePose.Stop3, $"{frozen.pose}");
    }

    // Her beams go to the figures she shoots, each ending on one; none passes through a player who
    // stood still, at the start line or further up the field.
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(25f)]
    public void Her_beams_reach_only_the_shot_and_never_cross_a_standing_player(float playerZ)
    {
        using var r = new RaceGame();
        r.Player.transform.position = new Vector3(0, 0, playerZ);
        r.Tap();
        r.UntilWatcher(facing: true);
        // These 90 frames are 1.5 s and fall inside her 3.5 s of facing, so the beams are checked
        // both as they appear and as shot figures vanish.
        for (int f = 0; f < 90; f++)
        {
            r.Step();
            var beams = r.Watcher.laser!.GetComponentsInChildren<ShapeRenderer>().Where(b => b.gameObject.activeInHierarchy).ToList();
            // A shot runner is later deactivated, and its beam must go with it, so only the
            // visible dead ones count.
            var shot = r.Runners.Where(a => a.isDie && a.gameObject.activeInHierarchy).ToList();
            Assert.Equal(shot.Count, beams.Count);
            foreach (var beam in beams)
            {
                var t = beam.transform;
                // The beam's position is its middle and its length runs along forward, so half of
                // size.Z each way gives the two ends.
                var end = t.position + t.forward * (beam.size.Z / 2);
                // The end's height is dropped because the runners' positions lie on the ground.
                Assert.Contains(shot, a => Vector3.Distance(a.transform.position, new Vector3(end.X, 0, end.Z)) < 0.01f);
                var start = t.position - t.forward * (beam.size.Z / 2);
                float gap = SegmentGap(start, end, r.Player.transform.position, r.Player.transform.position + new Vector3(0, 1.9f, 0));
                Assert.True(gap > LevelKit.FigureRadius, $"a beam passes {gap:F2} from the standing player's axis");
            }
        }
        Assert.True(RacePlayer.isOver);
    }

    // The least distance between segments ab and cd, sampled finely enough for a figure's width.
    private static float SegmentGap(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 400; i++)
        {
            var p = Vector3.Lerp(a, b, i / 400f);
            var cd = d - c;
            // The fraction along cd nearest to p, held to 0 to 1 so that the point stays on the
            // segment: for a 1.9 high line, p at height 2.5 gives about 1.3 and is held at the
            // top. c and d must differ, or this divides by zero.
            float u = Math.Clamp(Vector3.Dot(p - c, cd) / cd.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector3.Distance(p, c + cd * u));
        }
        return best;
    }

    [Fact]
    public void A_press_while_she_faces_kills_in_that_frame_after_one_step()
    {
        using var r = new RaceGame();
        r.Tap();
        r.UntilWatcher(facing: true);
        var before = r.Player.transform.position;
        r.Press();
        r.Step();
        float moved = Vector3.Distance(before, r.Player.transform.position);
        // At 4.5 units a second one frame covers 0.075, so the player takes a single step, within
        // one percent, before the kill stops it.
        Assert.InRange(moved, 4.5f / 60 * 0.99f, 4.5f / 60 * 1.01f);
        Assert.True(r.PlayerAnim.GetBool("isDie"));
        Assert.False(r.Game.Hub.isTap);
        Assert.True(r.Player.effect!.activeSelf);
        r.Seconds(2.55);
        Assert.True(r.Game.Hub.loseScreen!.gameObject.activeSelf);
        Assert.Equal(RaceTemplate.CaughtReason, r.Game.Hub.loseScreen.txtReason!.text);
    }

    [Fact]
    public void Runners_freeze_or_are_shot_by_number_and_the_shot_ones_leave_coins_that_go_with_the_level()
    {
        using var r = new RaceGame();
        var finish = r.Level.FindDescendant("Finish")!;
        var three = r.Runner(3);
        three.transform.position = new Vector3(finish.transform.position.X, 0, finish.transform.position.Z); // already at the finish
        var extra = r.Runner(18);
        extra.id = 19; // numbers past the table neither freeze nor die
        // Speed and starting point are read before the tap, so the distance check covers the whole
        // run.
        float zero = r.Runner(0).speed;
        float zeroFrom = r.Runner(0).transform.position.Z;
        r.Tap();
        r.Step(30);
        Assert.Equal(zero * 31f / 60f, r.Runner(0).transform.position.Z - zeroFrom, 3); // id 0 keeps the template's speed, from the tap frame on
        Assert.False(three.isRunAi); // the finish stopped it

        r.UntilWatcher(facing: true);
        r.Step();
        Assert.True(three.isDie);
        // Seven numbers are shot, including runner 3, which the finish had already stopped. Runner
        // 18 is in neither list because its id was changed to 19 above.
        Assert.All(new[] { 0, 3, 8, 10, 12, 14, 16 }, id => Assert.True(r.Runner(id).isDie));
        Assert.All(new[] { 1, 2, 4, 5, 6, 7, 9, 11, 13, 15, 17 }, id => Assert.False(r.Runner(id).isDie));
        var frozen = r.Runner(7);
        var frozenAt = frozen.transform.position;
        var runnerAt = extra.transform.position;
        r.Seconds(2.1);
        Assert.Equal(frozenAt, frozen.transform.position);
        Assert.Equal(runnerAt, extra.transform.position); // stands in its run pose while she faces
        Assert.True(extra.anim!.GetBool("isRun"));
        Assert.False(r.Runner(0).gameObject.activeSelf);
        // The first entry is the level itself, so the rest are the coins, one for each of the
        // seven shot runners.
        int coins = r.Game.Hub.listLevelObject.Count - 1;
        Assert.Equal(7, coins);

        r.UntilWatcher(facing: false);
        r.Step();
        // The frozen runner is moving again. The range, 0.065 to about 0.14, allows one or two
        // frames of travel at roughly 4 units a second.
        Assert.InRange(frozen.transform.position.Z - frozenAt.Z, 3.9f / 60, 4.1f / 60 * 2.1f);
        // Copied before the removal, because the hub's own list no longer gives access to the
        // coins afterwards.
        var coinObjects = r.Game.Hub.listLevelObject.Skip(1).ToList();
        r.Game.Hub.RemoveLevelObjects();
        r.Step();
        // A destroyed object converts to false, so this shows that the coins were destroyed and
        // not merely dropped from the list.
        Assert.All(coinObjects, c => Assert.False(c));
    }

    [Theory]
    [InlineData(100, 0, 1)]      // straight right
    [InlineData(-100, 0, -1)]
    [InlineData(100, 50, 1)]     // about 27° off horizontal: still steers
    [InlineData(100, 60, 0)]     // about 31°: no turn
    [InlineData(0, 100, 0)]      // vertical never steers
    [InlineData(0, 0, 0)]
    public void Steering_follows_a_drag_within_30_degrees_of_horizontal(float dx, float dy, int sign)
    {
        using var r = new RaceGame();
        r.Tap();
        var start = new Vector2(540, 1200);
        r.Press(start);
        r.Step();
        r.Move(start + new Vector2(dx, dy));
        r.Step(30);
        float yaw = r.Player.transform.eulerAngles.Y;
        if (yaw > 180) yaw -= 360;
        // Rounding to three decimals first makes a tiny leftover angle count as no turn.
        Assert.Equal(sign, Math.Sign(MathF.Round(yaw, 3)));
        // The player turns 30 degrees a second, so 30 frames give 15 degrees; one frame of leeway
        // allows 14.5 to 15.5.
        if (sign != 0) Assert.InRange(MathF.Abs(yaw), 30f * 29 / 60, 30f * 31 / 60);
    }

    [Fact]
    public void Touching_the_finish_wins_even_if_a_later_press_while_she_faces_kills()
    {
        using var r = new RaceGame();
        r.Tap();
        r.Step(60);
        var finish = r.Level.FindDescendant("Finish")!;
        // Keeps the finish's x and z but puts the player on the ground.
        r.Player.transform.position = finish.transform.position with { Y = 0 };
        r.Step(2);
        Assert.True(r.PlayerAnim.GetBool("isWin"));
        r.UntilWatcher(facing: true);
        r.Press();
        r.Step();
        Assert.True(r.PlayerAnim.GetBool("isDie"));
        r.Seconds(3);
        // The finish was touched first, so the win stands although the dying pose is showing, and
        // the saved level still moves on.
        Assert.True(r.Game.Hub.winScreen!.gameObject.activeSelf);
        Assert.False(r.Game.Hub.loseScreen!.gameObject.activeSelf);
        Assert.Equal(1, r.Game.SavedLevel);
    }

    [Fact]
    public void The_camera_follows_the_player_rigidly_and_stays_when_its_target_is_gone()
    {
        using var r = new RaceGame();
        var follow = r.Level.GetComponentInChildren<CameraFollow>()!;
        // Measured before anything moves; the camera must later sit at the player's position minus
        // this same offset.
        var offset = follow.target!.transform.position - follow.transform.position;
        r.Tap();
        r.Press();
        r.Seconds(1);
        Assert.True(Vector3.Distance(r.Player.transform.position - offset, follow.transform.position) < 1e-3f);
        follow.target.Destroy();
        r.Step();
        // Read one step after the target is destroyed, so the next ten frames show whether the
        // camera drifts once it has nothing to follow.
        var stay = follow.transform.position;
        r.Step(10);
        Assert.Equal(stay, follow.transform.position);
    }
}
