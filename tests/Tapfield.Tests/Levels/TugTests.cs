/*
 * Plays the tug level through the whole game and checks its meter, teams, rope, win and loss. Each
 * test owns a TugGame, which loads level 2, runs to the start screen and clicks btnTap, so the tug
 * is live when the test begins. From there tests write the meter's fill directly, queue presses
 * and step frames, then read the scene. Two shortcuts reach the outcomes: a tap from 0.995 wins,
 * and a fill of 0.2 with no finger down loses.
 */
using System.Numerics;
using Tapfield.Levels.Tug;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class TugTests
{
    private sealed class TugGame : IDisposable
    {
        public TugGame()
        {
            Game = new TestGame(savedLevel: 2);
            Game.UntilStartScreen();
            Game.Click("btnTap");
        }

        public TestGame Game { get; }
        /// <summary>
        /// Looked up on first use and then kept, because the losing test still asks for it after
        /// listLevelObject has been emptied, when indexing the list again would throw.
        /// </summary>
        public TugOfWar Tug => pull ??= Game.Hub.listLevelObject[0].GetComponent<TugOfWar>()!;
        private TugOfWar? pull;
        public float Meter { get => Tug.meterFill!.fillAmount; set => Tug.meterFill!.fillAmount = value; }
        private static readonly Vector2 Anywhere = new(540, 1400);
        /// <summary>
        /// Press and release are stepped separately, so a tap takes two frames and the game sees
        /// the finger down for one of them.
        /// </summary>
        public void Tap() { Game.World.Input.QueueDown(Anywhere); Game.Step(); Game.World.Input.QueueUp(Anywhere); Game.Step(); }
        public void Dispose() => Game.Dispose();
    }

    // Whichever team is dragged, the rope's ends stay in both teams' hands; a win gets our team up cheering.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rope_stays_between_the_teams_and_our_team_cheers_a_win(bool win)
    {
        using var t = new TugGame();
        var stretch = t.Game.Hub.listLevelObject[0].GetComponent<TugRope>()!;
        var rope = stretch.rope!.transform;
        // The ends are in the front members' hands, wherever those have fallen.
        Vector3 Gap() => (t.Tug.B!.transform.position + stretch.theirsGrip + stretch.theirsDrop!.FrontShift)
            - (t.Tug.A!.transform.position + stretch.oursGrip + stretch.oursDrop!.FrontShift);
        // Taken before either team moves; the last length check compares against it to show that
        // the rope really was resized.
        float length = stretch.rope.size.Y;
        if (win)
        {
            t.Meter = 0.995f;
            t.Tap();
        }
        else t.Meter = 0.2f;
        t.Game.Step(60);

        var ends = Gap();
        // Checked first because a gap near zero has no usable direction, and the slope check below
        // normalizes it.
        Assert.True(ends.Length() > 1f, "the rope's ends met");
        Assert.Equal(ends.Length(), stretch.rope.size.Y, 3);
        Assert.Equal(Vector3.Normalize(ends).Y, rope.up.Y, 3);
        Assert.NotEqual(length, stretch.rope.size.Y);
        var ours = t.Tug.A!.GetComponentsInChildren<Tapfield.Platform.Animation.Animator>();
        Assert.All(ours, a => Assert.Equal(win, a.GetBool("isWin")));
    }

    // The dragged team drops into the gap member by member: none crosses to the other platform, and
    // none still over its own platform sinks into it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dragged_team_falls_into_the_gap_and_never_onto_or_into_a_platform(bool win)
    {
        using var t = new TugGame();
        var dragged = win ? t.Tug.B! : t.Tug.A!;
        var drop = dragged.GetComponent<TeamDrop>()!;
        // The sign lets one pair of inequalities serve both teams. With edgeZ 2 and farZ -2, say,
        // it is -1, and a member at z 0 gives (0 + 2) * -1 = -2: still 2 short of the far
        // platform.
        float toward = MathF.Sign(drop.farZ - drop.edgeZ);
        if (win)
        {
            t.Meter = 0.995f;
            t.Tap();
        }
        else t.Meter = 0.2f;

        // Members are picked out by their two-character names; the count of four guards against
        // the filter catching other children or missing some.
        var members = dragged.transform.Children.Where(c => c.gameObject.name.Length == 2).ToList();
        Assert.Equal(4, members.Count);
        int fallen = 0;
        for (int f = 0; f < 110; f++)
        {
            t.Game.Step();
            foreach (var m in members)
            {
                var p = m.position;
                // A member's position must stay a body radius short of the far edge, not merely
                // short of it, in each frame and not just at the end.
                Assert.True((p.Z - drop.farZ) * toward <= -drop.bodyRadius + 1e-3f, $"{m.gameObject.name} crossed to the other platform at z {p.Z:F2}");
                if ((p.Z - drop.edgeZ) * toward < 0) Assert.True(p.Y == 0, $"{m.gameObject.name} sank into its platform: y {p.Y:F2}");
            }
        }
        fallen = members.Count(m => m.position.Y < -3);
        Assert.Equal(4, fallen);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_pulls_then_sinks_in_that_same_frame()
    {
        using var t = new TugGame();
        t.Meter = 0.5f;
        t.Game.World.Input.QueueDown(new Vector2(540, 1400));
        t.Game.World.Input.QueueUp(new Vector2(540, 1400));
        t.Game.Step();
        // The pull adds 0.8 to 1.2 per second for one frame and the sink takes 0.1, so 0.5 ends
        // between about 0.5117 and 0.5183. A lost press would leave about 0.4983.
        float dt = 1f / 60;
        Assert.InRange(t.Meter, 0.5f + 0.8f * dt - 0.1f * dt - 1e-5f, 0.5f + 1.2f * dt - 0.1f * dt + 1e-5f);
        Assert.False(t.Tug.isPull);
        Assert.Equal(t.Meter, t.Tug.slide!.value);
    }

    [Fact]
    public void A_tap_past_full_is_held_at_1_and_wins_and_B_keeps_sliding()
    {
        using var t = new TugGame();
        // Even the weakest pull, 0.8 / 60 = 0.0133, carries 0.995 past 1, so the cap is exercised
        // whatever the pull's strength.
        t.Meter = 0.995f;
        t.Tap();
        Assert.Equal(1f, t.Meter);
        Assert.True(t.Tug.isWin);
        Assert.False(t.Game.Hub.isTap);
        Assert.True(t.Tug.pointA!.activeSelf);
        Assert.True(t.Game.Hub.sounds!.sound3!.isPlaying);
        float z = t.Tug.B!.transform.position.Z;
        t.Game.Step(30);
        Assert.True(t.Tug.B.transform.position.Z < z - 4);
        Assert.Equal(1f, t.Meter);
        t.Game.Step(100);
        Assert.True(t.Game.Hub.winScreen!.gameObject.activeSelf);
    }

    [Fact]
    public void A_quarter_with_the_finger_off_loses_once_but_held_it_never_does()
    {
        using var t = new TugGame();
        int losses = 0;
        // Counts how often the loss is raised, which the lose screen alone could not tell.
        t.Game.Hub.m_ActionLose += () => losses++;

        // Well under a quarter already, so only the held finger keeps the level from being lost
        // during these 200 frames.
        t.Meter = 0.1f;
        t.Game.World.Input.QueueDown(new Vector2(540, 1400));
        t.Game.Step(200);
        Assert.Equal(0, losses);
        Assert.True(t.Tug.isPull);

        t.Game.World.Input.QueueUp(new Vector2(540, 1400));
        t.Meter = 0.25f + 0.1f / 60; // one frame's sink lands exactly on the quarter
        float az = t.Tug.A!.transform.position.Z;
        t.Game.Step(60);
        Assert.True(t.Tug.A.transform.position.Z > az);
        // The loss is delayed: after a second the team has slid but WaitLose is still pending, and
        // it runs within the next 80 frames.
        Assert.True(t.Tug.IsInvoking("WaitLose"));
        t.Game.Step(80);
        Assert.Equal(1, losses);
        Assert.Empty(t.Game.Hub.listLevelObject);
        // No delayed call may outlive the level, or it could raise a second loss.
        Assert.False(t.Tug.IsInvoking());
        Assert.Contains("pulled off", t.Game.Hub.loseScreen!.txtReason!.text);
    }

    [Fact]
    public void The_meter_never_sinks_below_zero()
    {
        using var t = new TugGame();
        // One frame's sink is 0.1 / 60 = 0.0017, more than is left, so the first step would
        // already go negative without the floor.
        t.Meter = 0.001f;
        t.Game.Step(3);
        Assert.Equal(0f, t.Meter);
        Assert.Equal(0f, t.Tug.slide!.value);
    }
}
