using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// The game with no window: a fixed 1/60 s step per frame as fast as the machine goes, silent
/// audio timed by game time, scripted input. Tests and --headless runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frames a headless run takes when neither --frames nor a script says otherwise.</summary>
    public const int DefaultFrames = 600;

    public HeadlessHost(GameOptions options, IGame game, Action<World>? configureServices = null, double stepSeconds = 1.0 / 60.0)
    {
        Clock = new FixedClock(stepSeconds);
        NullAudioBackend? audio = null;
        Session = new GameSession(options, game, Clock, null, w =>
        {
            audio = new NullAudioBackend(() => w.Time.timeAsDouble);
            w.Services.Set<IAudioBackend>(audio);
            configureServices?.Invoke(w);
        });
    }

    public GameSession Session { get; }
    public FixedClock Clock { get; }
    public World World => Session.World;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Step();
    }

    /// <summary>Runs --frames frames, or until the script has played out and a second more, or the default.</summary>
    public int Run()
    {
        int? frames = Session.Options.Frames;
        if (frames is { } n) Step(n);
        else if (Session.Options.InputFile is not null)
        {
            while (!Session.ScriptFinished) Step();
            Step(60);
        }
        else Step(DefaultFrames);
        return 0;
    }

    public void Dispose() => Session.Dispose();
}
