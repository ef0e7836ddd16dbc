using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// The game with no window: a fixed 1/60 s step per frame as fast as the machine goes, silent
/// audio timed by game time, scripted input. Tests and --headless runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Frames a headless run takes when neither --frames nor a script says otherwise.</summary>
    public const int DefaultFrames = 600;

    /// <param name="stop">A signal that ends the run at the next frame, as the end of its frames would.</param>
    public HeadlessHost(GameOptions options, IGame game, Action<World>? configureServices = null, double stepSeconds = 1.0 / 60.0,
        StopSignals? stop = null)
    {
        Clock = new FixedClock(stepSeconds);
        NullAudioBackend? audio = null;
        Session = new GameSession(options, game, Clock, null, w =>
        {
            audio = new NullAudioBackend(() => w.Time.timeAsDouble);
            w.Services.Set<IAudioBackend>(audio);
            configureServices?.Invoke(w);
        }, stop);
    }

    public GameSession Session { get; }
    public FixedClock Clock { get; }
    public World World => Session.World;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Step();
    }

    /// <summary>
    /// Runs --frames frames, or until the script has played out and a second more, or the default;
    /// a stop signal ends it at the next frame, with the conventional 128 + signal as the exit code.
    /// </summary>
    public int Run()
    {
        int? frames = Session.Options.Frames;
        var stop = Session.Stop;
        if (frames is { } n) Run(n);
        else if (Session.Options.InputFile is not null)
        {
            while (!Session.ScriptFinished && !stop.Requested) Step();
            Run(60);
        }
        else Run(DefaultFrames);
        return stop.ExitCode;
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames && !Session.Stop.Requested; i++) Session.Step();
    }

    public void Dispose() => Session.Dispose();
}
