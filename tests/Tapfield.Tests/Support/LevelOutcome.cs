namespace Tapfield.Tests.Support;

/// <summary>
/// What a level's script came to: the result screen, the countdown and the world's frame when it came
/// up, and the whole world at the end; two plays that should be the same compare equal.
/// </summary>
public sealed record LevelOutcome(string Result, float TimerAtResult, int WorldFrameAtResult, string World)
{
    /// <summary>
    /// Plays the script on the saved level for the winning scripts' frames and <paramref name="standing"/>
    /// more (frames the world stands still through), and checks that it stood still exactly that long.
    /// </summary>
    public static LevelOutcome Play(int level, string script, int standing, Action<TestGame, int>? watch = null)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), script);
        using var g = new TestGame(savedLevel: level, dataDir: dir.File("data"), seed: 5, options: o => o with { InputFile = dir.File("play.txt") });
        string? result = null;
        float timer = 0;
        int frameAtResult = 0;
        for (int f = 1; f <= WinScripts.Frames + standing; f++)
        {
            g.Step();
            watch?.Invoke(g, f);
            bool win = g.Hub.winScreen!.gameObject.activeInHierarchy;
            if (result is null && (win || g.Hub.loseScreen!.gameObject.activeInHierarchy))
            {
                result = win ? "win" : "lose";
                timer = g.Hub.countdown!.timer;
                frameAtResult = g.World.frameCount;
            }
        }
        Assert.Equal(WinScripts.Frames + standing, g.Host.Session.Frame);
        Assert.Equal(standing, g.Host.Session.PausedFrames);
        Assert.False(g.Host.Session.Menu.IsOpen);
        return new LevelOutcome(result ?? "none", timer, frameAtResult, WorldSnapshot.Of(g.World));
    }
}
