using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Screens;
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

    // Left alone after the tap, each of these is still sounding when the countdown runs out: the
    // race her shooting loop (she faces the field from 38.2 s to 41.7 s), the others their level loop.
    [Theory]
    [InlineData(0, "shooting")]
    [InlineData(1, "clock")]
    [InlineData(3, "clock")]
    [InlineData(4, "bg_level4")]
    public void Time_up_ends_the_level_the_one_way_and_silences_what_it_left_sounding(int level, string loop)
    {
        using var g = new TestGame(savedLevel: level);
        g.UntilStartScreen();
        g.Click("btnTap");
        var hub = g.Hub;
        var sounds = hub.sounds!;
        for (int i = 0; i < 60 * (LevelCountdown.TimeLimitSeconds + 3) && !hub.loseScreen!.gameObject.activeSelf; i++)
        {
            Assert.False(hub.winScreen!.gameObject.activeSelf);
            bool sounding = sounds.sound2!.isPlaying && sounds.sound2.clip?.Name == loop;
            g.Step();
            if (hub.loseScreen.gameObject.activeSelf) Assert.True(sounding, $"{loop} was not sounding when the time ran out");
        }

        Assert.Equal(LevelCountdown.TimeUpReason, hub.loseScreen!.txtReason!.text);
        Assert.Empty(hub.listLevelObject);
        g.Step(120);
        Assert.All(new[] { sounds.sound2!, sounds.sound3!, sounds.sound4! }, static ch => Assert.False(ch.isPlaying));
        Assert.True(hub.loseScreen.gameObject.activeSelf);
    }
}
