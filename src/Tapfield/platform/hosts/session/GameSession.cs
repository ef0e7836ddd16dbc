using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// One run of the game, whatever shows it: the world, its log and preference store in the data
/// folder, the scene, scripted input and the run report. The hosts only add a clock, a window or none.
/// While the window is away (focus lost or minimised) no frame of play runs: the session's frames go
/// on, so a script or a recording says when the window came back, but the world stands still.
/// </summary>
public sealed class GameSession : ISessionInput, IDisposable
{
    /// <summary>How far sideways the pad's left and right lean the finger from where it went down (canvas pixels).</summary>
    public const float PadSteer = 240f;

    private const string PadFinger = "PadSouth";

    private readonly IGame game;
    private readonly FileLogSink logFile;
    private readonly FoldingLogSink logFolding;
    private readonly DataFolderLock folderLock;
    private readonly ScriptPlayer? script;
    private readonly ScriptRecorder? recorder;
    private readonly Stopwatch frameWatch = new();
    private bool disposed;
    private bool shotsIgnored;
    private bool pointerUsed;
    private bool hostFocused = true, scriptFocused = true, hostMinimised, scriptMinimised;
    private bool focused = true, minimised;
    private Vector2? padAnchor;
    private Vector2 padPoint;
    private int padLean;
    private Vector2? startPress;
    private FrameStats? lastPlayed;
    private long allocatedMark;

    /// <param name="stop">Asks the run to end at its next frame (a signal); the hosts look at it every frame.</param>
    /// <exception cref="FormatException">The input script does not parse; nothing has been created.</exception>
    /// <exception cref="DataFolderInUseException">Another copy runs on the data folder.</exception>
    public GameSession(GameOptions options, IGame game, IFrameClock clock, IAudioBackend? audio = null,
        Action<World>? configureServices = null, StopSignals? stop = null)
    {
        Options = options;
        this.game = game;
        Stop = stop ?? StopSignals.Manual();
        Log = new DebugLog();
        // The terminal hears only what the player has to act on; everything else is for the log file.
        Log.AddSink(static e =>
        {
            if (e.Kind != LogKind.Notice) return;
            int end = e.Message.IndexOfAny(['\r', '\n']);
            Console.Error.WriteLine($"tapfield: {e.Level.ToString().ToLowerInvariant()}: {TerminalText.Escape(end < 0 ? e.Message : e.Message[..end], 2000)}");
        });
        SaveFailures = new SaveFailureNotice(Log.Write, Log.Notify);

        // What the command line names is read first: a run that fails on its arguments leaves no trace.
        var events = options.InputFile is null ? null : InputScript.Load(options.InputFile);
        if (options.RecordFile is not null) recorder = new ScriptRecorder(options.RecordFile, options.Seed) { Stopped = m => Log.Notify(LogLevel.Error, m) };
        // From here on there are files to close: a signal ends the run at its next frame.
        Stop.Take();
        try
        {
            try
            {
                Directory.CreateDirectory(options.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SaveFailures.Failed(options.DataDir, $"Cannot create the data folder {options.DataDir}: {e.Message}");
            }
            folderLock = DataFolderLock.Take(options.DataDir);
        }
        catch
        {
            recorder?.Dispose();
            throw;
        }
        logFile = new FileLogSink(Path.Combine(options.DataDir, FileLogSink.FileName), SaveFailures);
        logFolding = new FoldingLogSink(logFile.Write, logFile.WriteBurst);
        Log.AddSink(logFolding.Write);
        Clock = new ReplayClock(clock);
        if (events is not null) script = new ScriptPlayer(events, Clock, recorder) { TakeShot = IgnoreShot, Session = this };

        World = new World(Clock, options.Seed, Log);
        Prefs = new PreferenceStore(Path.Combine(options.DataDir, PreferenceStore.FileName), (level, msg) =>
            Log.Write(level switch { "error" => LogLevel.Error, "warning" => LogLevel.Warning, _ => LogLevel.Info }, msg), SaveFailures);
        Settings = new SettingsFile(Path.Combine(options.DataDir, SettingsFile.FileName), Log.Write, SaveFailures);
        World.Services.Set(Prefs);
        World.Services.Set(SaveFailures);
        World.Services.Set(Settings);
        World.Services.Set(options);
        if (audio is not null) World.Services.Set(audio);
        if (options.ClockStart is { } start) World.Services.Set<TimeProvider>(new SessionWallClock(start, () => World.Time.timeAsDouble));
        configureServices?.Invoke(World);
        Sound = new SoundSwitch(AudioBackends.Of(World), Settings);
        World.Services.Set(Sound);
        Menu = new MenuControl();
        World.Services.Set(Menu);
        Log.Log($"Tapfield starting: seed {options.Seed}, data in {options.DataDir}{(Sound.Muted ? "; sound muted" : "")}");
        game.Build(World, options);

        // The menu keeps its own fixed clock: nothing in it is timed by the game.
        MenuWorld = new World(new FixedClock(), options.Seed, Log);
        MenuWorld.Services.Set(Settings);
        MenuWorld.Services.Set(Sound);
        MenuWorld.Services.Set(Menu);
        MenuWorld.Services.Set(AudioBackends.Of(World));
        game.BuildMenu(MenuWorld);
        // The log keeps the game's time, and the game's world is the one its statics read.
        Log.Clock = () => World.Time.timeAsDouble;
        World.MakeCurrent();
        Menu.Changed += MenuChanged;
    }

    /// <summary>The pause menu and options panel, in a world of their own.</summary>
    public World MenuWorld { get; }

    public MenuControl Menu { get; }

    /// <summary>The last frame ran the menu (and drew it), not the game.</summary>
    public bool MenuFrame { get; private set; }

    /// <summary>Where the player's input goes now: the menu's world while it is open, else the game's.</summary>
    public World InputWorld => Menu.IsOpen ? MenuWorld : World;

    public GameOptions Options { get; }

    /// <summary>Set when a signal asks the run to end; the hosts stop at the next frame.</summary>
    public StopSignals Stop { get; }

    /// <summary>True once the run has ended with progress that could not be saved.</summary>
    public bool ProgressUnsaved => disposed && Prefs.IsDirty;

    /// <summary>True when the run's report was asked for and could not be written.</summary>
    public bool ReportFailed { get; private set; }
    public World World { get; }
    public DebugLog Log { get; }
    /// <summary>Says once that the data folder cannot be written, for every file the run keeps there.</summary>
    public SaveFailureNotice SaveFailures { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>The player's desktop choices (sound, window), kept apart from the game's progress.</summary>
    public SettingsFile Settings { get; }

    public SoundSwitch Sound { get; }

    /// <summary>Frames of the session, played or paused; scripts and recordings count these.</summary>
    public int Frame { get; private set; }

    /// <summary>Frames the session stood still through (window away).</summary>
    public int PausedFrames { get; private set; }

    /// <summary>The window has lost focus or is minimised: no frame of play runs.</summary>
    public bool Paused => !focused || minimised;
    public FrameStats Stats { get; } = new(timesStart: true);

    /// <summary>The frames that ended with a level in play, apart from loading and menu screens.</summary>
    public FrameStats LevelStats { get; } = new();

    /// <summary>The frames that ended on a result card with no level in play and no advert over it.</summary>
    public FrameStats CardStats { get; } = new();

    /// <summary>The frames that ended with a full-screen advert showing.</summary>
    public FrameStats AdvertStats { get; } = new();
    public FingerKeys Keys { get; } = new();
    public ReplayClock Clock { get; }
    public ScriptRecorder? Recorder => recorder;

    public bool ScriptFinished => script?.Finished ?? true;

    /// <summary>Hands the script's <c>shot</c> lines to a host that can take pictures.</summary>
    public void TakeShotsWith(Action<string> take)
    {
        if (script is not null) script.TakeShot = take;
    }

    private void IgnoreShot(string name)
    {
        if (shotsIgnored) return;
        shotsIgnored = true;
        Log.Log($"No window: the input script's shots ('{name}' and any later) are not taken.");
    }

    /// <summary>
    /// Runs one frame: due script events, then the world's frame and the periodic prefs flush unless
    /// the game is paused. True when a frame of play ran.
    /// </summary>
    public bool Step()
    {
        // A played frame's allocations run from its start to the next one's, so whatever the host
        // does between frames (polling the window, the sound) counts with the frame it follows.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        lastPlayed?.AddAllocated(allocated - allocatedMark);
        lastPlayed = null;
        allocatedMark = allocated;
        int next = Frame + 1;
        script?.Feed(InputWorld, Keys, next);
        if (Paused)
        {
            // Replaying, a pause of the real window is no part of the script: its frames wait with the world.
            if (script is null || (hostFocused && !hostMinimised))
            {
                Frame = next;
                PausedFrames++;
            }
            Clock.Skip();
            return false;
        }
        MenuFrame = Menu.IsOpen;
        if (Menu.IsOpen)
        {
            // The game's world stands still as when the window is away; only the menu runs.
            Frame = next;
            PausedFrames++;
            Clock.Skip();
            MenuWorld.Step();
            World.MakeCurrent();
            if (Menu.QuitAsked) Stop.Quit();
            return false;
        }
        Frame = next;
        frameWatch.Restart();
        World.Input.assist = Assist(game.FingerUse(World), Settings.Current);
        World.Step();
        double ms = frameWatch.Elapsed.TotalMilliseconds;
        Stats.Add(ms);
        lastPlayed = game.PartOf(World) switch
        {
            FramePart.Level => LevelStats,
            FramePart.Card => CardStats,
            FramePart.Advert => AdvertStats,
            _ => null,
        };
        lastPlayed?.Add(ms);
        recorder?.Step(Frame, Clock.Last);
        Prefs.Tick(World.Time.deltaTime);
        return true;
    }

    /// <summary>The player's assist for what the level in play asks of the finger.</summary>
    public static FingerAssist Assist(FingerUse use, DesktopSettings settings) => use switch
    {
        FingerUse.Hold when settings.HoldAssist => FingerAssist.LatchHolds,
        FingerUse.Taps when settings.TapAssist => FingerAssist.RepeatTaps,
        _ => FingerAssist.None,
    };

    /// <summary>The window's focus as the host sees it.</summary>
    public void HostFocus(bool hasFocus)
    {
        hostFocused = hasFocus;
        UpdateFocus();
    }

    /// <summary>The window's minimise as the host sees it.</summary>
    public void HostMinimise(bool isMinimised)
    {
        hostMinimised = isMinimised;
        UpdateMinimise();
    }

    void ISessionInput.Focus(bool hasFocus)
    {
        scriptFocused = hasFocus;
        UpdateFocus();
    }

    void ISessionInput.Minimise(bool isMinimised)
    {
        scriptMinimised = isMinimised;
        UpdateMinimise();
    }

    /// <summary>The mouse moved or pressed in the window: a pad press from now on holds where it is.</summary>
    public void PointerUsed() => pointerUsed = true;

    public bool PointerWasUsed => pointerUsed;

    // The focus and pause moments reach the world as they always have; the pause only holds the frames.
    private void UpdateFocus()
    {
        bool now = hostFocused && scriptFocused;
        if (now == focused) return;
        focused = now;
        World.SendApplicationFocus(now);
        recorder?.Focus(Frame + 1, now);
        PauseChanged();
    }

    private void UpdateMinimise()
    {
        bool now = hostMinimised || scriptMinimised;
        if (now == minimised) return;
        minimised = now;
        World.SendApplicationPause(now);
        recorder?.Minimise(Frame + 1, now);
        PauseChanged();
    }

    private void PauseChanged()
    {
        AudioBackends.Of(World).Paused = Paused || (Menu.IsOpen && Menu.OverLevel);
        // A game left in the background may be closed with the session (logout, shutdown): keep what was won.
        if (Paused) Prefs.Save();
        Log.Log(Paused ? $"Paused at frame {World.frameCount}: the window is away." : $"Going on at frame {World.frameCount}.");
    }

    /// <summary>A key went down or up: the game's keys, M for the sound, Escape in a level for the pause menu.</summary>
    public void Key(string key, bool down)
    {
        if (down && key.Equals("M", StringComparison.OrdinalIgnoreCase)) Sound.Toggle();
        if (Menu.IsOpen)
        {
            // The menu takes keys as keys: Enter chooses there, it does not press the finger.
            MenuWorld.Input.QueueKey(key, down);
            return;
        }
        if (down && key.Equals("Escape", StringComparison.OrdinalIgnoreCase) && game.CanPause(World))
        {
            OpenPauseMenu();
            return;
        }
        Keys.Key(World, key, down);
    }

    private void OpenPauseMenu() => Menu.Open(MenuControl.Page.Pause, overLevel: true);

    // The hand leaves the button for the menu: the game's world gets its release on the first frame it runs again.
    private void MenuChanged(bool open)
    {
        if (open)
        {
            Keys.LetGo(World);
            if (World.Input.IsHeld) World.Input.QueueUp(World.Input.mousePosition);
            padAnchor = null;
            startPress = null;
            if (Menu.OverLevel) Prefs.Save();
        }
        AudioBackends.Of(World).Paused = Paused || (open && Menu.OverLevel);
        Log.Log(open ? $"Menu open at frame {World.frameCount}{(Menu.OverLevel ? ": the level stands still" : "")}." : $"Menu closed; going on at frame {World.frameCount}.");
    }

    /// <summary>A gamepad button went down or up (the host turns the stick into Left and Right).</summary>
    public void Pad(PadButton button, bool down)
    {
        if (Menu.IsOpen)
        {
            MenuPad(button, down);
            return;
        }
        if (button == PadButton.Start && down && game.CanPause(World))
        {
            OpenPauseMenu();
            return;
        }
        var input = World.Input;
        switch (button)
        {
            case PadButton.South:
                if (down)
                {
                    // The finger goes down where the pointer is, or mid-screen before the mouse was ever used.
                    var at = pointerUsed ? input.mousePosition : new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
                    if (!pointerUsed) input.QueueMove(at);
                    if (!input.IsHeld) padAnchor = padPoint = at;
                    Keys.Hold(World, PadFinger, true, at);
                    Lean();
                }
                else
                {
                    Keys.Hold(World, PadFinger, false, padAnchor is null ? null : padPoint);
                    padAnchor = null;
                }
                break;
            case PadButton.East or PadButton.Back:
                input.QueueKey("Escape", down);
                break;
            case PadButton.Left or PadButton.Right:
                input.QueueKey(button.ToString(), down);
                int dir = button == PadButton.Left ? -1 : 1;
                padLean = down ? dir : padLean == dir ? 0 : padLean;
                Lean();
                break;
            case PadButton.Start:
                if (down && !input.IsHeld && startPress is null && ScriptPlayer.Locate(World, game.StartControl) is { } p)
                {
                    input.QueueDown(p);
                    startPress = p;
                }
                else if (!down && startPress is { } q)
                {
                    input.QueueUp(q);
                    startPress = null;
                }
                break;
        }
    }

    // In the menu the pad moves the focus and chooses, as the arrow keys, Enter and Escape do.
    private void MenuPad(PadButton button, bool down)
    {
        string? key = button switch
        {
            PadButton.South => "Enter",
            PadButton.East or PadButton.Back => "Escape",
            PadButton.Left => "Left",
            PadButton.Right => "Right",
            PadButton.Up => "Up",
            PadButton.Down => "Down",
            _ => null,
        };
        if (key is not null) MenuWorld.Input.QueueKey(key, down);
        // Start closes the pause menu as it opened it.
        else if (button == PadButton.Start && down && Menu.OverLevel) Menu.Close();
    }

    // Held by the pad, the finger leans left or right of where it went down, which steers as a sideways drag does.
    private void Lean()
    {
        if (padAnchor is not { } a || !Keys.IsHolding(PadFinger)) return;
        padPoint = a + new Vector2(padLean * PadSteer, 0);
        World.Input.QueueMove(padPoint);
    }

    /// <returns>False when the report could not be written (said in one log line).</returns>
    public bool WriteReport(string path)
    {
        try
        {
            using var stream = OutputFile.Create(path);
            using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("frames", Frame);
            w.WriteNumber("pausedFrames", PausedFrames);
            game.Describe(World, w);
            // The saved level above is what the game holds; this says whether it is on disk.
            w.WriteBoolean("progressSaved", !Prefs.IsDirty);
            w.WriteNumber("firstFrameMs", Math.Round(Stats.FirstFrameMs ?? 0, 1));
            WriteFrameTimes(w, "frameMs", Stats, withCount: false);
            WriteFrameTimes(w, "levelFrameMs", LevelStats, withCount: true);
            WriteFrameTimes(w, "cardFrameMs", CardStats, withCount: true);
            WriteFrameTimes(w, "advertFrameMs", AdvertStats, withCount: true);
            w.WriteNumber("levelAllocatedBytesPerFrame", Math.Round(LevelStats.AllocatedBytesPerFrame, 1));
            w.WriteNumber("cardAllocatedBytesPerFrame", Math.Round(CardStats.AllocatedBytesPerFrame, 1));
            w.WriteNumber("advertAllocatedBytesPerFrame", Math.Round(AdvertStats.AllocatedBytesPerFrame, 1));
            w.WriteNumber("peakWorkingSetMb", Math.Round(FrameStats.PeakWorkingSetMb, 1));
            w.WriteEndObject();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The player asked for it, so the terminal hears it too.
            Log.Notify(LogLevel.Error, $"Cannot write the report '{path}': {e.Message}");
            return false;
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

    /// <summary>
    /// Ends the run: progress first, before anything that may fail or fill the disk, then the
    /// services (their events flushed), the report, the recording and the log.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Prefs.Save();
        Guard("closing the services", () => game.Shutdown(World));
        // Closing may have stored a last value.
        Prefs.Save();
        if (Options.ReportFile is not null) ReportFailed = !WriteReport(Options.ReportFile);
        Guard("closing the recording", () => recorder?.Dispose());
        if (Stop.Signal != 0) Log.Log($"Stopped by signal {Stop.Signal}.");
        else if (Stop.QuitChosen) Log.Log("Quit from the menu.");
        Log.Log("Tapfield stopped.");
        logFolding.Flush();
        logFile.Dispose();
        folderLock.Dispose();
        MenuWorld.Dispose();
        World.Dispose();
    }

    private void Guard(string what, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ObjectDisposedException)
        {
            Log.LogError($"Trouble {what}: {e.Message}");
        }
    }
}
