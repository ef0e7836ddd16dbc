using Tapfield.Flow;
using Tapfield.Platform.Hosts;
using Tapfield.Platform.Services;

namespace Tapfield.Tests.Support;

/// <summary>
/// Drives one headless session screen by screen with the real house adverts (always filling), as a
/// player would: waits for a control to show, presses it, plays a level's script from that moment.
/// </summary>
public sealed class Playthrough : IDisposable
{
    private const string CloseControl = "btnCloseAd";
    private ScriptPlayer? script;

    public Playthrough(int seed = 3)
    {
        Game = new TestGame(seed: seed, dataDir: Data.Path, services: w =>
            w.Services.Set<IAdMediation>(new HouseAdMediation(w, new HouseAdSettings { FillRate = 1f })));
    }

    public TempDir Data { get; } = new();
    public TestGame Game { get; }
    public RootManager Hub => Game.Hub;
    public int SavedLevel => Game.SavedLevel;

    /// <summary>Level-object counts seen on the first frame of each result screen.</summary>
    public List<int> LevelObjectsAtResults { get; } = [];

    private bool resultShown;

    public void Step()
    {
        script?.Feed(Game.World, Game.Host.Session.Keys);
        Game.Step();
        bool result = Shown(Hub.winManager) || Shown(Hub.loseManager);
        if (result && !resultShown) LevelObjectsAtResults.Add(Hub.listLevelObject.Count);
        resultShown = result;
    }

    public static bool Shown(Tapfield.Platform.Core.Component? c) => c is not null && c.gameObject.activeInHierarchy;

    public bool IsActive(string name) => Game.World.Find(name) is { activeInHierarchy: true };

    /// <summary>Steps until the condition holds; fails naming what never came.</summary>
    public void Until(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        if (!done()) throw new TimeoutException($"{what} did not happen within {maxFrames} frames (frame {Game.World.frameCount}, saved level {SavedLevel}).");
    }

    public void Press(string name, int maxFrames = 900)
    {
        Until(() => IsActive(name), maxFrames, $"'{name}' showing");
        var at = ScriptPlayer.Locate(Game.World, name) ?? throw new InvalidOperationException($"'{name}' has no place on screen.");
        Game.World.Input.QueueDown(at);
        Step();
        Game.World.Input.QueueUp(at);
        Step();
    }

    /// <summary>Plays a script whose frame 1 is the next frame.</summary>
    public void Play(string text)
    {
        int offset = Game.World.frameCount;
        script = new ScriptPlayer([.. InputScript.Parse(text).Select(e => e with { Frame = e.Frame + offset })]);
    }

    /// <summary>Waits for the start screen with nothing in front of it, then plays the script to a result.</summary>
    public string PlayToResult(string text, int maxFrames = 3600)
    {
        Until(() => Shown(Hub.startGameManager) && !IsActive(CloseControl) && !Shown(Hub.rateManager), 900, "the start screen");
        Step(30);
        Play(text);
        Until(() => Shown(Hub.winManager) || Shown(Hub.loseManager), maxFrames, "a level result");
        script = null;
        // A finger still held from the level lets go, so it cannot press the result screen.
        if (Game.World.Input.IsHeld) { Game.World.Input.QueueUp(Game.World.Input.mousePosition); Step(); }
        return Shown(Hub.winManager) ? "win" : "lose";
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Closes the full-screen advert that is up, or fails if none comes.</summary>
    public void CloseAdvert(int maxFrames = 600) => Press(CloseControl, maxFrames);

    /// <summary>Ends the session as closing the game does; its files stay until disposed.</summary>
    public void Finish() => Game.Dispose();

    public void Dispose()
    {
        Game.Dispose();
        Data.Dispose();
    }
}
