using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Ads;
using Tapfield.Platform.Services.Ads.House;
using Tapfield.Platform.Services.Urls;
using Tapfield.Screens;

namespace Tapfield.Tests.Support;

/// <summary>
/// Drives one headless session screen by screen with the real house adverts, as a player would:
/// waits for a control to show, presses it, plays a level's script from that moment.
/// </summary>
public sealed class Playthrough : IDisposable
{
    private const string CloseControl = "btnCloseAd";
    private ScriptPlayer? script;

    /// <param name="recordFile">
    /// Null: interstitials and videos always fill and the welcome advert stays away. Otherwise the
    /// session is the executable's own for the seed, and all its input is written to this script.
    /// </param>
    /// <param name="services">Runs before the scene is built, after the session's own services.</param>
    /// <param name="prepare">Runs on the empty data folder before the game starts.</param>
    public Playthrough(int seed = 3, string? recordFile = null, Action<World>? services = null, Action<string>? prepare = null)
    {
        AsExecutable = recordFile is not null;
        prepare?.Invoke(Data.Path);
        Game = AsExecutable
            ? new TestGame(seed: seed, dataDir: Data.Path, scripted: false, options: o => o with { RecordFile = recordFile },
                services: w =>
                {
                    w.Services.Set<IUrlOpener>(new FakeUrlOpener());
                    services?.Invoke(w);
                })
            : new TestGame(seed: seed, dataDir: Data.Path, services: w =>
            {
                w.Services.Set<IAdMediation>(new HouseAdMediation(w, new HouseAdSettings { LevelSeconds = LevelCountdown.TimeLimitSeconds, FillRate = 1f }));
                services?.Invoke(w);
            });
    }

    public bool AsExecutable { get; }
    private ScriptRecorder? Recorder => Game.Host.Session.Recorder;

    public TempDir Data { get; } = new();
    public TestGame Game { get; }
    public LevelFlow Hub => Game.Hub;
    public int SavedLevel => Game.SavedLevel;

    /// <summary>Level-object counts seen on the first frame of each result screen.</summary>
    public List<int> LevelObjectsAtResults { get; } = [];

    private bool resultShown;

    public void Step()
    {
        script?.Feed(Game.World, Game.Host.Session.Keys);
        Game.Step();
        bool result = Shown(Hub.winScreen) || Shown(Hub.loseScreen);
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
        // A player waits until the control takes a press (the result cards' buttons after a moment).
        Until(() => Game.World.Find(name)?.GetComponent<Tapfield.Platform.UI.Button>() is not { IsArmed: false }, 60, $"'{name}' taking presses");
        var at = ScriptPlayer.Locate(Game.World, name) ?? throw new InvalidOperationException($"'{name}' has no place on screen.");
        Down(at);
        Step();
        Up(at);
        Step();
    }

    private void Down(System.Numerics.Vector2 at)
    {
        Game.World.Input.QueueDown(at);
        Recorder?.Pointer(Game.World.frameCount + 1, "down", at);
    }

    private void Up(System.Numerics.Vector2 at)
    {
        Game.World.Input.QueueUp(at);
        Recorder?.Pointer(Game.World.frameCount + 1, "up", at);
    }

    /// <summary>Plays a script whose frame 1 is the next frame.</summary>
    public void Play(string text)
    {
        int offset = Game.World.frameCount;
        script = new ScriptPlayer([.. InputScript.Parse(text).Select(e => e with { Frame = e.Frame + offset })], recorder: Recorder);
    }

    /// <summary>Waits for the start screen with nothing in front of it, then plays the script to a result.</summary>
    public string PlayToResult(string text, int maxFrames = 3600)
    {
        for (int i = 0; ; i++)
        {
            if (i > 1800) throw new TimeoutException($"The start screen did not come up clear (frame {Game.World.frameCount}).");
            // The executable's welcome advert may stand in front of the first start screen.
            if (AsExecutable && IsActive(CloseControl)) Press(CloseControl);
            if (Shown(Hub.startScreen) && !IsActive(CloseControl) && !Shown(Hub.ratePrompt)) break;
            Step();
        }
        Step(30);
        Play(text);
        Until(() => Shown(Hub.winScreen) || Shown(Hub.loseScreen), maxFrames, "a level result");
        script = null;
        // A finger still held from the level lets go, so it cannot press the result screen.
        if (Game.World.Input.IsHeld) { Up(Game.World.Input.mousePosition); Step(); }
        return Shown(Hub.winScreen) ? "win" : "lose";
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Closes the full-screen advert that is up, or fails if none comes.</summary>
    public void CloseAdvert(int maxFrames = 600) => Press(CloseControl, maxFrames);

    /// <summary>Closes an advert if one comes within the frames given; the real ones do not always fill.</summary>
    public bool CloseAdvertIfAny(int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (IsActive(CloseControl))
            {
                Press(CloseControl);
                return true;
            }
            Step();
        }
        return false;
    }

    /// <summary>Ends the session as closing the game does; its files stay until disposed.</summary>
    public void Finish() => Game.Dispose();

    public void Dispose()
    {
        Game.Dispose();
        Data.Dispose();
    }
}
