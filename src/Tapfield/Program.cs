using System.CommandLine;
using Tapfield.Platform.Hosts;
using Tapfield.Scene;

namespace Tapfield;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saved progress, logs and events (default: $XDG_DATA_HOME/tapfield or ~/.local/share/tapfield)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source; a seed and an input script replay a session." };
        var headless = new Option<bool>("--headless") { Description = "Run with no window, fixed 1/60 s steps as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var input = new Option<string?>("--input") { Description = "Play an input script." };
        var record = new Option<string?>("--record") { Description = "Record the session's input as a script." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (window only)." };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "Folder where the input script's 'shot' lines save their PNGs (window only)." };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run at exit." };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no adverts." };
        var offline = new Option<bool>("--offline") { Description = "Behave as a device with no network." };
        var remoteConfig = new Option<string?>("--remote-config") { Description = "URL of the remote settings (JSON)." };
        var clock = new Option<DateTimeOffset?>("--clock") { Description = "Start the wall clock the game reads (reminders, event times) at this date and time, then run it with game time, so such a session replays exactly." };
        var fps = new Option<int>("--fps") { Description = "Window frame cap; 0 = uncapped.", DefaultValueFactory = static _ => 60 };

        var root = new RootCommand(HelpText.Description)
        {
            dataDir, seed, headless, frames, input, record, screenshot, screenshotDir, report, noAds, offline, remoteConfig, clock, fps,
        };
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be 1 or more."); });
        fps.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--fps must be 0 or more."); });
        input.Validators.Add(r => { if (r.GetValueOrDefault<string?>() is { } f && !File.Exists(f)) r.AddError($"--input: no such file '{f}'."); });
        root.Subcommands.Add(ReminderCommand.Create(dataDir));

        root.SetAction(parse =>
        {
            var options = new GameOptions
            {
                DataDir = parse.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : GameOptions.DefaultDataDir(),
                Seed = parse.GetValue(seed) ?? Environment.TickCount,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                InputFile = parse.GetValue(input),
                RecordFile = parse.GetValue(record),
                ScreenshotFile = parse.GetValue(screenshot),
                ScreenshotDir = parse.GetValue(screenshotDir) is { Length: > 0 } sd ? Path.GetFullPath(sd) : null,
                ReportFile = parse.GetValue(report),
                NoAds = parse.GetValue(noAds),
                Offline = parse.GetValue(offline),
                RemoteConfigUrl = parse.GetValue(remoteConfig),
                ClockStart = parse.GetValue(clock),
                Fps = parse.GetValue(fps),
            };
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    private static int Run(GameOptions options)
    {
        try
        {
            var game = new TapfieldGame();
            if (options.Headless)
            {
                using var host = new HeadlessHost(options, game);
                return host.Run();
            }
            // The sound clips are synthesised while the window opens.
            ClipSynth.Prepare();
            using var window = new WindowHost(options, game);
            return window.Run();
        }
        catch (FormatException e)
        {
            // A bad input script: say where, and stop before anything runs.
            Console.Error.WriteLine($"tapfield: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A recording or script that cannot be opened: a plain message, not a stack trace.
            Console.Error.WriteLine($"tapfield: {e.Message}");
            return 2;
        }
    }
}
