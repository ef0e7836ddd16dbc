using System.CommandLine;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Hosts.Window;
using Tapfield.Scene;

namespace Tapfield;

public static class Program
{
    /// <summary>Exit code of a bad command line, a bad input script, or a data folder in use.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code of a run that ended with progress it could not save (said on the terminal as it happened).</summary>
    public const int ProgressNotSaved = 3;

    public static int Main(string[] args)
    {
        // First of all, so a kill, Ctrl-C or logout at any later moment ends the run cleanly.
        WindowsConsole.JoinParent();
        using var stop = StopSignals.Listen();
        ProcessCulture.Settle();
        TerminalOnDescriptor();
        StartupJitProfile.Start();
        try
        {
            return Parse(args, stop);
        }
        finally
        {
            StartupJitProfile.Save();
        }
    }

    /// <summary>
    /// The terminal's writer straight on descriptor 2. The runtime's own copies the descriptor and sets
    /// the terminal up on first use, which fails once the process has run out of descriptors: the very
    /// moment its files fail and the player should hear why.
    /// </summary>
    private static void TerminalOnDescriptor()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            Console.SetError(new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // No usable descriptor 2: the runtime's writer, which says nothing there either.
        }
    }

    private static int Parse(string[] args, StopSignals stop)
    {
        var dataDir = new Option<string>("--data-dir") { Description = $"Folder for saved progress, logs and events (default: {UserFolders.DataDefaultText}).", CustomParser = OptionValues.Path };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source; a seed and an input script replay a session.", CustomParser = r => OptionValues.WholeNumber(r, int.MinValue, int.MaxValue) };
        var headless = new Option<bool>("--headless") { Description = "Run with no window, fixed 1/60 s steps as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", CustomParser = r => OptionValues.WholeNumber(r, 1, int.MaxValue) };
        var input = new Option<string?>("--input") { Description = "Play an input script.", CustomParser = OptionValues.Path };
        var record = new Option<string?>("--record") { Description = "Record the session's input as a script.", CustomParser = OptionValues.Path };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (window only).", CustomParser = OptionValues.Path };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "Folder where the input script's 'shot' lines save their PNGs (window only).", CustomParser = OptionValues.Path };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run at exit.", CustomParser = OptionValues.Path };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no adverts." };
        var offline = new Option<bool>("--offline") { Description = "Behave as a device with no network." };
        var remoteConfig = new Option<string?>("--remote-config") { Description = "URL of the remote settings (JSON)." };
        var clock = new Option<DateTimeOffset?>("--clock") { Description = "Start the wall clock the game reads (reminders, event times) at this date and time, then run it with game time, so such a session replays exactly.", CustomParser = OptionValues.Moment };
        var fps = new Option<int>("--fps") { Description = "Window frame cap; 0 = uncapped.", DefaultValueFactory = static _ => 60, CustomParser = r => OptionValues.WholeNumber(r, 0, int.MaxValue) ?? 60 };

        var root = new RootCommand(HelpText.Description)
        {
            dataDir, seed, headless, frames, input, record, screenshot, screenshotDir, report, noAds, offline, remoteConfig, clock, fps,
        };
        root.Subcommands.Add(ReminderCommand.Create(dataDir));

        root.SetAction(parse =>
        {
            string? noFolder = null;
            string? folder = parse.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : GameOptions.FindDataDir(out noFolder);
            if (folder is null)
            {
                Console.Error.WriteLine($"tapfield: {TerminalText.Escape(noFolder!)}");
                return UsageError;
            }
            var options = new GameOptions
            {
                DataDir = folder,
                Seed = parse.GetValue(seed) ?? Environment.TickCount,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                InputFile = parse.GetValue(input),
                RecordFile = parse.GetValue(record),
                ScreenshotFile = parse.GetValue(screenshot),
                ScreenshotDir = parse.GetValue(screenshotDir) is { } sd ? Path.GetFullPath(sd) : null,
                ReportFile = parse.GetValue(report),
                NoAds = parse.GetValue(noAds),
                Offline = parse.GetValue(offline),
                RemoteConfigUrl = parse.GetValue(remoteConfig),
                ClockStart = parse.GetValue(clock),
                Fps = parse.GetValue(fps),
            };
            return Run(options, stop);
        });
        var parsed = root.Parse(args);
        // Help and version answer even beside other options; any other error is ours to say.
        if (parsed.Errors.Count > 0 && parsed.Action is System.CommandLine.Invocation.ParseErrorAction)
        {
            // One plain line per problem and the usage code, whatever the parser would print.
            foreach (var error in parsed.Errors) Console.Error.WriteLine($"tapfield: {TerminalText.Escape(error.Message)}");
            return UsageError;
        }
        // The reminders command is over in a moment and has no frames to stop at: signals act as usual there.
        if (parsed.CommandResult.Command != root) stop.Dispose();
        // Signals are ours (StopSignals), not the parser's.
        return parsed.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    private static int Run(GameOptions options, StopSignals stop)
    {
        if (LaunchChecks.Problem(options) is { } problem)
        {
            Console.Error.WriteLine($"tapfield: {TerminalText.Escape(problem, 600)}");
            return UsageError;
        }
        // A second plain start from the desktop brings the running copy to the front; a start that
        // asks for more (a script, a report, a headless run) is refused as the folder is in use.
        if (IsPlainWindowStart(options) && RunningCopy.AskToFront(options.DataDir))
        {
            Console.WriteLine($"Tapfield is already running on {TerminalText.Escape(options.DataDir, 600)}: its window was brought to the front.");
            return 0;
        }
        // Before anything is made: raylib's first call would throw without its library, and its window's start crash without a display.
        if (!options.Headless && WindowCheck.Problem() is { } noWindow) return NoWindow(noWindow);
        try
        {
            var game = new TapfieldGame();
            int code;
            GameSession session;
            if (options.Headless)
            {
                using var host = new HeadlessHost(options, game, stop: stop);
                session = host.Session;
                code = host.Run();
            }
            else
            {
                // The sound clips are synthesised while the window opens.
                ClipSynth.Prepare();
                using var window = new WindowHost(options, game, stop);
                session = window.Session;
                code = window.Run();
            }
            // A signal's code wins; then a report that was asked for and not written, then progress not saved, are no success.
            return stop.Requested ? stop.ExitCode : session.ReportFailed ? UsageError : session.ProgressUnsaved ? ProgressNotSaved : code;
        }
        catch (FormatException e)
        {
            // A bad input script: say where, and stop before anything runs.
            Console.Error.WriteLine($"tapfield: {TerminalText.Escape(e.Message, 600)}");
            return UsageError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A recording or script that cannot be opened, or a data folder in use: a plain message, not a stack trace.
            Console.Error.WriteLine($"tapfield: {TerminalText.Escape(e.Message, 600)}");
            return UsageError;
        }
    }

    private static bool IsPlainWindowStart(GameOptions o) =>
        !o.Headless && o.InputFile is null && o.RecordFile is null && o.ReportFile is null && o.ScreenshotFile is null
        && o.ScreenshotDir is null && o.Frames is null;

    private static int NoWindow(string why)
    {
        Console.Error.WriteLine(WindowCheck.Refusal(why));
        return UsageError;
    }
}
