/*
 * Wires up and drives one run. The constructor builds the log, script, clock, world, preferences
 * and services in dependency order and finishes with the game's own Build. A host then calls Step
 * once per frame, which feeds scripted input, times the world's frame, records it and ticks the
 * preferences. Dispose writes the report while the world is still up, then shuts the game down and
 * closes the log last.
 */
using System.Diagnostics;
using System.Text.Json;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// One run of the game, whatever shows it: the world, its log and preference store in the data
/// folder, the scene, scripted input and the run report. The hosts only add a clock, a window or none.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly IGame game;
    private readonly FileLogSink logFile;
    private readonly ScriptPlayer? script;
    private readonly ScriptRecorder? recorder;
    private readonly Stopwatch frameWatch = new();
    private bool disposed;
    private bool shotsIgnored;

    public GameSession(GameOptions options, IGame game, IFrameClock clock, IAudioBackend? audio = null,
        Action<World>? configureServices = null)
    {
        Options = options;
        this.game = game;
        Log = new DebugLog();
        // Added before the log file is opened, so a warning or error logged about that file can
        // still reach stderr. Info lines are left out.
        Log.AddSink(static e =>
        {
            if (e.Level != LogLevel.Info) Console.Error.WriteLine($"tapfield: {e.Level.ToString().ToLowerInvariant()}: {e.Message}");
        });
        SaveFailures = new SaveFailureNotice(Log.Write);
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run carries on without the folder; the files kept in it meet their own errors
            // later.
            SaveFailures.Failed(options.DataDir, $"Cannot create the data folder {options.DataDir}: {e.Message}");
        }
        logFile = new FileLogSink(Path.Combine(options.DataDir, "tapfield.log"), SaveFailures);
        Log.AddSink(logFile.Write);

        var events = options.InputFile is null ? null : InputScript.Load(options.InputFile);
        if (options.RecordFile is not null) recorder = new ScriptRecorder(options.RecordFile, options.Seed);
        // From here on the script player, the world and the recorder take time from this wrapper,
        // not from the host's clock directly.
        Clock = new ReplayClock(clock);
        // Shots go to IgnoreShot until a host calls TakeShotsWith, so a script with shot lines
        // also runs where no picture can be taken.
        if (events is not null) script = new ScriptPlayer(events, Clock, recorder) { TakeShot = IgnoreShot };

        World = new World(Clock, options.Seed, Log);
        Prefs = new PreferenceStore(Path.Combine(options.DataDir, "prefs.json"), (level, msg) =>
            Log.Write(level switch { "error" => LogLevel.Error, "warning" => LogLevel.Warning, _ => LogLevel.Info }, msg), SaveFailures);
        World.Services.Set(Prefs);
        World.Services.Set(SaveFailures);
        World.Services.Set(options);
        if (audio is not null) World.Services.Set(audio);
        // The lambda reads game time at each call, so this clock is driven by the world's time
        // from the chosen start, not by the machine's clock.
        if (options.ClockStart is { } start) World.Services.Set<TimeProvider>(new SessionWallClock(start, () => World.Time.timeAsDouble));
        // Runs before the game's Build, so services added by the host are already in place while
        // the game sets itself up.
        configureServices?.Invoke(World);
        Log.Log($"Tapfield starting: seed {options.Seed}, data in {options.DataDir}");
        game.Build(World, options);
    }

    public GameOptions Options { get; }
    public World World { get; }
    public DebugLog Log { get; }
    /// <summary>Says once that the data folder cannot be written, for every file the run keeps there.</summary>
    public SaveFailureNotice SaveFailures { get; }
    public PreferenceStore Prefs { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>The frames that ended with a level in play, apart from loading and menu screens.</summary>
    public FrameStats LevelStats { get; } = new();
    public FingerKeys Keys { get; } = new();
    public ReplayClock Clock { get; }
    public ScriptRecorder? Recorder => recorder;

    /// <summary>
    /// A run without a script counts as finished, so a host looping on this does not wait forever.
    /// </summary>
    public bool ScriptFinished => script?.Finished ?? true;

    /// <summary>Hands the script's <c>shot</c> lines to a host that can take pictures.</summary>
    public void TakeShotsWith(Action<string> take)
    {
        if (script is not null) script.TakeShot = take;
    }

    private void IgnoreShot(string name)
    {
        // One line covers all ignored shots; the flag keeps a script with many of them from
        // filling the log.
        if (shotsIgnored) return;
        shotsIgnored = true;
        Log.Log($"No window: the input script's shots ('{name}' and any later) are not taken.");
    }

    /// <summary>Runs one frame: due script events, the world's frame, the periodic prefs flush.</summary>
    public void Step()
    {
        // Fed before the world steps, so events due now are queued for this frame rather than the
        // next.
        script?.Feed(World, Keys);
        frameWatch.Restart();
        World.Step();
        // Covers World.Step alone: script feeding, recording and any drawing by the host stay out
        // of the frame times.
        double ms = frameWatch.Elapsed.TotalMilliseconds;
        Stats.Add(ms);
        // Asked after the step, so a frame counts by the state it ended in, and a level frame is
        // added to both sets of statistics.
        if (game.InLevel(World)) LevelStats.Add(ms);
        recorder?.Step(World.frameCount, Clock.Last);
        Prefs.Tick(World.Time.deltaTime);
    }

    public void WriteReport(string path)
    {
        try
        {
            // On leaving the block the JSON writer is disposed before the stream, so its buffered
            // text reaches the file, and a failure in that last write is still caught below.
            using var stream = File.Create(path);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", World.frameCount);
            game.Describe(World, w);
            // With no frame run there is no first-frame time, and 0 is written.
            w.WriteNumber("firstFrameMs", Math.Round(Stats.FirstFrameMs ?? 0, 1));
            WriteFrameTimes(w, "frameMs", Stats, withCount: false);
            WriteFrameTimes(w, "levelFrameMs", LevelStats, withCount: true);
            w.WriteNumber("peakWorkingSetMb", Math.Round(FrameStats.PeakWorkingSetMb, 1));
            w.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError($"Cannot write the report {path}: {e.Message}");
        }
    }

    private static void WriteFrameTimes(Utf8JsonWriter w, string name, FrameStats stats, bool withCount)
    {
        var (p50, p90, p95, max) = stats.Percentiles();
        w.WriteStartObject(name);
        if (withCount) w.WriteNumber("frames", stats.Count);
        w.WriteNumber("p50", Math.Round(p50, 3));
        w.WriteNumber("p90", Math.Round(p90, 3));
        w.WriteNumber("p95", Math.Round(p95, 3));
        w.WriteNumber("max", Math.Round(max, 3));
        w.WriteEndObject();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The report comes first because Describe reads the world, which Shutdown may take apart.
        // The log file closes last, since its sink silently drops lines written after that.
        if (Options.ReportFile is not null) WriteReport(Options.ReportFile);
        recorder?.Dispose();
        game.Shutdown(World);
        Prefs.Dispose();
        Log.Log("Tapfield stopped.");
        logFile.Dispose();
    }
}
