using Tapfield.Flow;
using Tapfield.Levels;
using Tapfield.Platform.Core;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

public class LevelEndTests
{
    internal sealed class Pending : Component
    {
        public int ran;

        public void Again() => ran++;
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "Too slow!")]
    public void An_ending_silences_the_level_shows_one_result_and_drops_the_enders_pending_calls(bool win, string shownReason)
    {
        using var g = new TestGame();
        g.Step();
        var hub = g.Hub;
        var sounds = hub.sounds!;
        var level = hub.listLevelObject[0];
        int wins = 0, losses = 0;
        hub.m_ActionWin += () => wins++;
        hub.m_ActionLose += () => losses++;
        sounds.PlaySoundRun(sounds.clock, true);
        sounds.PlaySoundFall(sounds.fall, true);
        // Kept apart from the level, so only the ending itself can drop its call.
        var ender = g.World.CreateObject("ender").AddComponent<Pending>();
        ender.Invoke(nameof(Pending.Again), 0.5f);

        LevelEnd.Finish(ender, HeldChannels.Run, win, "Too slow!");
        g.Step(60);

        Assert.Equal((win ? 1 : 0, win ? 0 : 1), (wins, losses));
        Assert.Equal(shownReason, hub.loseReason);
        Assert.False(sounds.sound2!.isPlaying);
        Assert.True(sounds.sound3!.isPlaying); // not the level's to stop
        Assert.Equal(0, ender.ran);
        Assert.False(level);
    }
}
