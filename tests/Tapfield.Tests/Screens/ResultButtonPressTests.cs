using Tapfield.Platform.Hosts.Session;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Screens;

/// <summary>A finger still playing when a level ends never presses the result card's buttons.</summary>
public class ResultButtonPressTests
{
    /// <summary>The candy lost on time: the lose card has just come up (no rate prompt past the first level).</summary>
    private static TestGame LoseCardJustUp(Action<TestGame>? beforeTheEnd = null)
    {
        var g = new TestGame(savedLevel: 1);
        g.UntilStartScreen();
        g.Click("btnTap");
        beforeTheEnd?.Invoke(g);
        for (int i = 0; i < 60 * (LevelCountdown.TimeLimitSeconds + 5) && !g.Hub.loseScreen!.gameObject.activeInHierarchy; i++) g.Step();
        Assert.True(g.Hub.loseScreen!.gameObject.activeInHierarchy, "the level was not lost");
        return g;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(25, 1)]
    [InlineData(90, 1)]
    public void Skip_takes_a_tap_only_once_the_card_has_been_up_a_moment(int framesUp, int presses)
    {
        using var g = LoseCardJustUp();
        g.Step(framesUp - 1);
        // A tap at once, not a player's wait for the button.
        var at = ScriptPlayer.Locate(g.World, "btnSkip")!.Value;
        g.World.Input.QueueDown(at);
        g.Step();
        g.World.Input.QueueUp(at);
        g.Step();
        Assert.Equal(presses, g.Hub.loseScreen!.countLose);
    }

    [Fact]
    public void A_press_that_began_before_the_card_came_is_not_the_skip_buttons_when_it_lifts_over_it()
    {
        var at = System.Numerics.Vector2.Zero;
        using var g = LoseCardJustUp(g =>
        {
            g.Step(60 * 39);
            // Where the skip button will be, and held there through the end of the level.
            at = ScriptPlayer.Locate(g.World, "btnSkip") ?? new System.Numerics.Vector2(540, 594);
            g.World.Input.QueueDown(at);
        });
        g.Step(60);
        g.World.Input.QueueUp(ScriptPlayer.Locate(g.World, "btnSkip")!.Value);
        g.Step();
        Assert.Equal(0, g.Hub.loseScreen!.countLose);
    }
}
