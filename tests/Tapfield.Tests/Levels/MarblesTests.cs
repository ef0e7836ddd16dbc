using System.Numerics;
using Tapfield.Levels.Marbles;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.UI;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class MarblesTests
{
    private sealed class MarblesGame : IDisposable
    {
        public MarblesGame()
        {
            Game = new TestGame(savedLevel: 3);
            Game.UntilStartScreen();
            Game.Click("btnTap");
            Game.Step();
        }

        public TestGame Game { get; }
        public List<MarbleShooter> Marbles => all ??= Game.Hub.listLevelObject[0].GetComponentsInChildren<MarbleShooter>(includeInactive: true);
        private List<MarbleShooter>? all;
        private static readonly Vector2 Anywhere = new(540, 1300);

        /// <summary>Holds the finger for a number of frames, then lets go.</summary>
        public void Shoot(int heldFrames)
        {
            Game.World.Input.QueueDown(Anywhere);
            Game.Step(Math.Max(1, heldFrames));
            Game.World.Input.QueueUp(Anywhere);
            Game.Step();
        }

        /// <summary>Five shots, each followed by the wait until the next marble comes out.</summary>
        public void PlayAll(params int[] held)
        {
            foreach (int h in held)
            {
                Shoot(h);
                Game.Step((int)(60 * 3.4));
            }
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(150, 4.9f, 7.1f)]     // half a gauge stops in the zone
    [InlineData(320, 9f, 100f)]       // a full gauge rolls well past it
    [InlineData(1, -0.1f, 0.5f)]      // let go at once: almost no power
    public void The_power_of_a_shot_follows_how_long_the_finger_was_held(int held, float minZ, float maxZ)
    {
        using var m = new MarblesGame();
        var first = m.Marbles[0];
        m.Shoot(held);
        m.Game.Step(60 * 4);
        float z = first.transform.position.Z;
        Assert.InRange(z, minZ, maxZ);
        Assert.InRange(first.imgFill!.fillAmount, 0f, 0f);
    }

    // The lose card says which way the count missed.
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1 }, "lose", "No marble reached the pink zone")]
    [InlineData(new[] { 150, 1, 1, 1, 1 }, "win", "")]
    [InlineData(new[] { 1, 1, 1, 150, 1 }, "win", "")]
    [InlineData(new[] { 150, 150, 1, 1, 1 }, "lose", "The pink zone was reached 2 times")]
    public void Exactly_one_entry_over_the_five_marbles_wins(int[] held, string outcome, string reason)
    {
        using var m = new MarblesGame();
        m.PlayAll(held);
        m.Game.Step(60 * 3);
        Assert.True((outcome == "win" ? m.Game.Hub.winScreen! : (Tapfield.Screens.Dialog)m.Game.Hub.loseScreen!).gameObject.activeSelf);
        Assert.Empty(m.Game.Hub.listLevelObject);
        if (outcome == "lose") Assert.StartsWith(reason, m.Game.Hub.loseScreen!.txtReason!.text);
    }

    [Fact]
    public void The_screen_says_when_the_next_marble_is_ready_and_counts_the_zone_as_it_fills()
    {
        using var m = new MarblesGame();
        var hud = m.Game.Hub.listLevelObject[0].GetComponent<MarbleRound>()!;
        Assert.Equal(MarbleRound.ReadyLine, hud.txtStatus!.text);
        Assert.Equal(MarbleRound.CountLine(0), hud.txtCount!.text);

        // Half a gauge rolls the first marble into the zone; until the second is out, a press does nothing.
        m.Shoot(150);
        Assert.Equal(MarbleRound.WaitLine, hud.txtStatus.text);
        m.Game.Step((int)(60 * 3.4));
        Assert.Equal(MarbleRound.ReadyLine, hud.txtStatus.text);
        Assert.Equal(1, MarbleShooter.count);
        Assert.Equal(MarbleRound.CountLine(1), hud.txtCount.text);
        Assert.Contains("1", hud.txtCount.text);
    }

    [Fact]
    public void Only_the_fifth_marble_decides_and_entries_after_its_decision_change_nothing()
    {
        using var m = new MarblesGame();
        MarbleShooter.count = 1;
        m.PlayAll(1, 1, 1, 1);
        Assert.True(m.Game.Hub.isTap);
        Assert.NotEmpty(m.Game.Hub.listLevelObject);
        m.Shoot(1);
        m.Game.Step(60 * 3 + 5); // the fifth has landed and decided: a win is on its way
        MarbleShooter.count = 2;
        m.Game.Step(60 * 3);
        Assert.True(m.Game.Hub.winScreen!.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_attempt_counts_only_its_own_entries()
    {
        using var m = new MarblesGame();
        m.PlayAll(150, 1, 1, 1, 1);
        m.Game.Step(60 * 3);
        Assert.True(m.Game.Hub.winScreen!.gameObject.activeSelf);

        // Back to the same level: none of the new five enters, so this attempt is lost.
        m.Game.Hub.winScreen.Hide();
        m.Game.Hub.resetLevel(3);
        m.Game.Hub.isTap = true;
        m.Game.Step(2);
        Assert.Equal(0, MarbleShooter.count);
        m.PlayAll(1, 1, 1, 1, 1);
        m.Game.Step(60 * 3);
        Assert.True(m.Game.Hub.loseScreen!.gameObject.activeSelf);
    }

    [Fact]
    public void A_marble_that_rolls_through_the_zone_and_on_counts_as_reached_and_stays_in_sight()
    {
        using var m = new MarblesGame();
        var hud = m.Game.Hub.listLevelObject[0].GetComponent<MarbleRound>()!;
        m.Shoot(320);
        m.Game.Step(60 * 9); // long at rest: the next marble has been out for seconds
        Assert.True(m.Marbles[0].transform.position.Z > MarblesTemplate.ZoneZ + 1f, "the full shot stopped in the zone");
        Assert.Equal(1, MarbleShooter.count);
        Assert.Equal(MarbleRound.CountLine(1), hud.txtCount!.text);
        Assert.StartsWith("Reached the pink zone: 1", hud.txtCount.text);

        // Where the player sees it, no line of the level's own lies over it.
        var seen = ScriptPlayer.Locate(m.Game.World, "Marble1")!.Value;
        foreach (var text in hud.canvas!.GetComponentsInChildren<Text>())
            Assert.False(text.rectTransform.WorldRect.Contains(seen), $"the marble at {seen} lies behind \"{text.text}\"");
    }

    [Fact]
    public void The_queue_row_holds_a_dot_for_each_marble_still_to_come()
    {
        using var m = new MarblesGame();
        var icons = Enumerable.Range(1, 5).Select(k => m.Game.Hub.listLevelObject[0].FindDescendant($"Icon{k}")!).ToList();
        for (int inPlay = 1; inPlay <= 5; inPlay++)
        {
            Assert.True(m.Marbles[inPlay - 1].gameObject.activeSelf);
            Assert.Equal(Enumerable.Range(inPlay, 5 - inPlay), Enumerable.Range(0, 5).Where(i => icons[i].activeSelf));
            m.Shoot(1);
            m.Game.Step((int)(60 * 3.4));
        }
    }
}
