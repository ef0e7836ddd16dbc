/*
 * Runs the glass bridge level inside a whole TestGame and checks its jumps, its holding and
 * breaking panels, and the win or loss that follows. GlassGame brings each in-process test to the
 * same point, past the start screen and the tap, and counts the hub's win and lose events. Tests
 * then press the jumper's buttons or put the player's transform straight onto a panel, and step
 * frames so that physics and delayed calls run before the asserts. The scripted playthrough
 * instead feeds an input file to the host and reads the result from its report.
 */
using System.Numerics;
using System.Text.Json;
using Tapfield.Levels.Glass;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class GlassTests
{
    private sealed class GlassGame : IDisposable
    {
        /// <summary>
        /// Root and Jumper are taken once, right after the tap, because listLevelObject is empty
        /// when the level has ended and some tests still question the jumper then.
        /// </summary>
        public GlassGame()
        {
            Game = new TestGame(savedLevel: 4);
            Game.UntilStartScreen();
            Game.Click("btnTap");
            Root = Game.Hub.listLevelObject[0];
            Jumper = Root.GetComponentInChildren<GlassJumper>()!;
            Game.Hub.m_ActionWin += () => Wins++;
            Game.Hub.m_ActionLose += () => Losses++;
        }

        public TestGame Game { get; }
        public SceneObject Root { get; }
        public GlassJumper Jumper { get; }
        public int Wins { get; private set; }
        public int Losses { get; private set; }
        public Transform Player => Jumper.transform;

        /// <summary>
        /// Row 3 with left true looks up "GlassL3". The lookup is not checked here, so a row
        /// without panels shows up as a null failure in the caller.
        /// </summary>
        public SceneObject Panel(int row, bool left) => Root.FindDescendant($"Glass{(left ? "L" : "R")}{row}")!;

        /// <summary>
        /// LeftBreaks doubles as the side to fetch: true picks the left panel, which is then the
        /// breaking one. Holding negates it to get the other side.
        /// </summary>
        public SceneObject Breaking(int row) => Panel(row, GlassTemplate.LeftBreaks(row));

        public SceneObject Holding(int row) => Panel(row, !GlassTemplate.LeftBreaks(row));

        /// <summary>Puts the player inside a panel's trigger volume and lets physics notice, then lifts it clear.</summary>
        public void Touch(SceneObject panel)
        {
            Player.position = panel.transform.position;
            Game.Step(3);
            // The far point and the three frames there end the contact, so touching the same panel
            // again counts as a new one. The six-contact test depends on this.
            Player.position = new Vector3(0, 40, -20);
            Game.Step(3);
        }

        /// <summary>
        /// Bodies come in hierarchy order. Tests rely on that order when they pair pieces with
        /// earlier heights or compare them with the jumper's row arrays.
        /// </summary>
        public List<Rigidbody> Pieces(int row) => Breaking(row).GetComponentsInChildren<Rigidbody>();

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_before_the_tap_or_in_the_air_is_ignored(bool inAir)
    {
        using var g = new GlassGame();
        var start = g.Player.position;
        if (inAir)
        {
            // A jump takes at least 25 frames, so after 10 the player is still between points when
            // the left press arrives.
            g.Jumper.RightButton();
            g.Game.Step(10);
        }
        else
        {
            // The fixture has already tapped, so clearing the flag puts the game back to the state
            // before a tap.
            g.Game.Hub.isTap = false;
        }
        g.Jumper.LeftButton();
        g.Game.Step(80);

        if (inAir)
        {
            Assert.Equal(1, g.Jumper.index);
            // An exact match is possible because row 1 holds on the right; the ignored left press
            // must neither bend this jump nor add a second one.
            Assert.Equal(g.Jumper.pointR1!.transform.position, g.Player.position);
            Assert.True(g.Jumper.isPressUI);
        }
        else
        {
            Assert.Equal(0, g.Jumper.index);
            Assert.Equal(start, g.Player.position);
        }
        Assert.True(g.Jumper.isPress);
    }

    [Fact]
    public void A_jump_eases_in_and_lands_exactly_on_the_point_within_a_second()
    {
        using var g = new GlassGame();
        var target = g.Jumper.pointR1!.transform.position;
        float whole = Vector3.Distance(g.Player.position, target);
        g.Jumper.RightButton();
        Assert.False(g.Jumper.isPress);
        Assert.True(g.Jumper.anim!.GetBool("jump"));
        // No frame has been stepped yet, so this distance was covered inside RightButton itself.
        // It must be more than nothing but at most a hundredth of the way, which is the easing in.
        Assert.InRange(whole - Vector3.Distance(g.Player.position, target), 1e-7f, 0.01f * whole);
        int frames = 0;
        // The cap of 200 makes a jump that never lands fail the range check below instead of
        // looping for ever.
        while (g.Jumper.index == 0 && frames < 200) { g.Game.Step(); frames++; }
        // Each step closes a growing share of what remains, so it lands once within a millionth, before t reaches 1.
        Assert.InRange(frames, 25, 61);
        Assert.Equal(target, g.Player.position);
        Assert.True(g.Jumper.isPress);
        Assert.False(g.Jumper.anim.GetBool("jump"));
        // Landing brought the player onto row 1's holding panel, and that contact is what raised
        // the count.
        Assert.Equal(1, GlassJumper.count);
    }

    [Theory]
    [InlineData("Left", 'L')]
    [InlineData("Right", 'R')]
    public void An_arrow_key_jumps_to_its_side(string key, char side)
    {
        using var g = new GlassGame();
        // The key is down for one frame and released in the next; the 80 frames that follow
        // outlast the longest jump allowed, 61.
        g.Game.World.Input.QueueKey(key, true);
        g.Game.Step();
        g.Game.World.Input.QueueKey(key, false);
        g.Game.Step(80);
        // Row 1's left panel breaks, so only the landing spot's x and z are certain.
        var point = g.Root.FindDescendant($"point{side}1")!.transform.position;
        Assert.Equal(1, g.Jumper.index);
        Assert.Equal((point.X, point.Z), (g.Player.position.X, g.Player.position.Z));
    }

    [Fact]
    public void Standing_on_the_target_already_chains_the_next_rows_jump_in_the_same_press()
    {
        using var g = new GlassGame();
        var r1 = g.Jumper.pointR1!.transform.position;
        // Only the height differs from the target, by half a unit. The press must still treat row
        // 1 as reached, raise index to 1 and go straight on towards row 2.
        g.Player.position = new Vector3(r1.X, r1.Y + 0.5f, r1.Z);
        g.Jumper.RightButton();
        Assert.Equal(1, g.Jumper.index);
        Assert.False(g.Jumper.isPress);
        Assert.Equal(r1.X, g.Player.position.X);
        // The small forward move shows that the second jump has taken its first step within the
        // same press.
        Assert.InRange(g.Player.position.Z, r1.Z + 1e-6f, r1.Z + 0.01f);
        g.Game.Step(80);
        var r2 = g.Jumper.pointR2!.transform.position;
        Assert.Equal(2, g.Jumper.index);
        // Row 2 breaks on the right, so the player may already be falling and the height is left
        // out.
        Assert.Equal((r2.X, r2.Z), (g.Player.position.X, g.Player.position.Z));
    }

    [Fact]
    public void Six_holding_contacts_win_even_with_one_panel_touched_twice()
    {
        using var g = new GlassGame();
        g.Touch(g.Holding(1));
        g.Touch(g.Holding(1));
        // Two contacts on row 1 and one on each of rows 2 to 5 make six. Row 6 is never touched,
        // so the win follows the number of contacts and not the rows crossed.
        for (int row = 2; row <= 5; row++) g.Touch(g.Holding(row));
        Assert.Equal(6, GlassJumper.count);
        Assert.True(g.Jumper.anim!.GetBool("win"));
        // The win is only scheduled at this point; the 130 frames below let the delayed call run
        // and the hub clear the level.
        Assert.True(g.Jumper.IsInvoking("WaitWin"));
        g.Game.Step(130);
        Assert.Equal(1, g.Wins);
        Assert.Equal(0, g.Losses);
        Assert.Empty(g.Game.Hub.listLevelObject);
    }

    [Fact]
    public void Five_holding_contacts_do_not_win()
    {
        using var g = new GlassGame();
        for (int row = 1; row <= 5; row++) g.Touch(g.Holding(row));
        // This waits longer than the 130 frames in which six contacts produce a win, so a late win
        // would be seen.
        g.Game.Step(150);
        Assert.Equal(5, GlassJumper.count);
        Assert.False(g.Jumper.anim!.GetBool("win"));
        Assert.Equal(0, g.Wins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_breaking_contact_drops_the_row_after_index_and_the_player_and_loses(int index)
    {
        using var g = new GlassGame();
        // Setting index stands in for having jumped that many rows. The row to drop is worked out
        // from it, so index 2 must drop row 3.
        g.Jumper.index = index;
        int row = index + 1;
        // Heights are taken before the contact, as a baseline for how far each piece has dropped
        // 30 frames later.
        var before = g.Pieces(row).Select(p => p.transform.position.Y).ToList();
        g.Player.position = g.Breaking(row).transform.position;
        g.Game.Step(3);

        Assert.False(g.Jumper.isPressUI);
        // The panel's own box is left out; the colliders of its pieces are the ones that must have
        // turned solid.
        Assert.All(g.Breaking(row).GetComponentsInChildren<BoxCollider>().Where(b => b.gameObject != g.Breaking(row)), b => Assert.False(b.isTrigger));
        Assert.True(g.Jumper.rb!.useGravity);
        Assert.True(g.Jumper.anim!.GetBool("fall"));
        Assert.False(g.Jumper.point!.activeSelf);
        Assert.True(g.Game.Hub.sounds!.sound3!.isPlaying);
        Assert.True(g.Game.Hub.sounds.sound4!.isPlaying);
        // Dropping one row must leave gravity off in the breaking panels of the other five.
        for (int other = 1; other <= GlassTemplate.Rows; other++)
            if (other != row) Assert.All(g.Pieces(other), p => Assert.False(p.useGravity));

        g.Game.Step(30);
        Assert.All(g.Pieces(row).Zip(before), p => Assert.True(p.First.transform.position.Y < p.Second - 0.5f));
        Assert.True(g.Player.position.Y < GlassTemplate.BridgeY - 0.5f);
        // Seen falling: the panel has burst into shards, the buttons are gone and the camera has
        // stayed up above the bridge instead of sinking into the start platform.
        Assert.All(g.Pieces(row), p => Assert.False(p.GetComponent<ShapeRenderer>()!.enabled));
        Assert.True(g.Breaking(row).GetComponentInChildren<ParticleSystem>()!.aliveCount > 0);
        Assert.False(g.Jumper.canvas!.activeSelf);
        Assert.True(g.Root.GetComponentInChildren<Camera>()!.transform.position.Y > GlassTemplate.BridgeY + 2);
        // With isPressUI false a press has no effect: index stays as it was, and isPress stays
        // true because no jump began.
        int presses = g.Jumper.index;
        g.Jumper.LeftButton();
        Assert.Equal(presses, g.Jumper.index);
        Assert.True(g.Jumper.isPress);

        g.Game.Step(100);
        Assert.Equal(1, g.Losses);
        Assert.Equal(0, g.Wins);
        // Without a name this asks about any delayed call on the jumper, so the ending must have
        // left none behind.
        Assert.False(g.Jumper.IsInvoking());
        Assert.Contains("glass broke", g.Game.Hub.loseScreen!.txtReason!.text);
    }

    [Fact]
    public void A_breaking_contact_at_index_6_plays_the_glass_sound_and_loses_without_dropping_glass()
    {
        using var g = new GlassGame();
        // Index 6 would call for row 7, which does not exist. The contact therefore drops nothing
        // and leaves the player standing, yet still plays sound4 and schedules the loss.
        g.Jumper.index = 6;
        g.Player.position = g.Breaking(6).transform.position;
        g.Game.Step(3);

        Assert.True(g.Game.Hub.sounds!.sound4!.isPlaying);
        Assert.False(g.Game.Hub.sounds.sound3!.isPlaying);
        Assert.True(g.Jumper.isPressUI);
        Assert.False(g.Jumper.rb!.useGravity);
        Assert.False(g.Jumper.anim!.GetBool("fall"));
        Assert.False(g.Jumper.point!.activeSelf);
        for (int row = 1; row <= GlassTemplate.Rows; row++) Assert.All(g.Pieces(row), p => Assert.False(p.useGravity));
        Assert.True(g.Jumper.IsInvoking("WaitLose"));
        g.Game.Step(130);
        Assert.Equal(1, g.Losses);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Empty_row_arrays_are_skipped_and_the_player_still_falls(bool noBoxes, bool noBodies)
    {
        using var g = new GlassGame();
        // Index is still 0, so row 1's arrays are the ones the contact uses. Emptying each alone
        // and then both shows that neither loop depends on the other.
        if (noBoxes) g.Jumper.boxR1 = [];
        if (noBodies) g.Jumper.rbR1 = [];
        g.Player.position = g.Breaking(1).transform.position;
        g.Game.Step(3);

        Assert.True(g.Jumper.rb!.useGravity);
        Assert.True(g.Game.Hub.sounds!.sound3!.isPlaying);
        Assert.True(g.Game.Hub.sounds.sound4!.isPlaying);
        // Pieces come from the hierarchy and not from the emptied array, so they can still be
        // checked: without bodies in the array they must not all have gained gravity.
        Assert.Equal(!noBodies, g.Pieces(1).All(p => p.useGravity));
        Assert.True(g.Jumper.IsInvoking("WaitLose"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_row_has_one_breaking_and_one_holding_panel_and_drops_only_the_breaking_pieces(int row)
    {
        using var g = new GlassGame();
        Assert.Equal("Tam", g.Breaking(row).tag);
        Assert.Equal("Tam2", g.Holding(row).tag);
        var bodies = row switch
        {
            1 => g.Jumper.rbR1,
            2 => g.Jumper.rbR2,
            3 => g.Jumper.rbR3,
            4 => g.Jumper.rbR4,
            5 => g.Jumper.rbR5,
            _ => g.Jumper.rbR6,
        };
        // Same bodies in the same order, so the array holds nothing from the holding panel or
        // another row.
        Assert.Equal(g.Pieces(row), bodies);
        Assert.NotEmpty(bodies);
        // A kinematic body would ignore gravity and hang in the air when the row drops.
        Assert.All(bodies, b => Assert.False(b.isKinematic));
    }

    // The holding sides are right, left, left, right, left, right; presses 90 frames apart leave each jump time to land.
    private static string Presses(params string[] sides) =>
        "400 click btnTap\n" + string.Concat(sides.Select((s, i) => $"{420 + 90 * i} click btn{s}\n"));

    /// <summary>
    /// In the losing case the third press goes right although row 3 holds on the left.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "Right", "Left", "Left", "Right", "Left", "Right" })]
    [InlineData(false, new[] { "Right", "Left", "Right" })]
    public void Played_from_a_script_the_holding_path_wins_and_a_breaking_side_loses(bool wins, string[] sides)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("glass.txt"), Presses(sides));
        string report = dir.File("report.json");
        // The sixth press comes at frame 420 + 5 * 90 = 870, which leaves 430 frames for the
        // landing and the delayed win. The game is disposed before the report is read.
        using (var g = new TestGame(savedLevel: 4, dataDir: dir.Path, options: o => o with { InputFile = dir.File("glass.txt"), ReportFile = report, Frames = 1300 }))
            g.Host.Run();
        var screens = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("screens");
        Assert.Equal(wins, screens.GetProperty("win").GetBoolean());
        Assert.Equal(!wins, screens.GetProperty("lose").GetBoolean());
    }
}
