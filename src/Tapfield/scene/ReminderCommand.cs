using System.CommandLine;
using System.Globalization;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Prefs;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Platform.Services.Urls;
using Tapfield.Reminders;

namespace Tapfield.Scene;

/// <summary>
/// <c>tapfield reminders</c>: the reminders pending in a data folder, as a table. A folder the game
/// has never planned in is planned first, as a first launch would, without opening a window.
/// </summary>
public static class ReminderCommand
{
    public const string NothingPlanned = "No reminders planned.";

    /// <param name="dataDir">The game's own option, so it may also stand before the command's name.</param>
    /// <param name="clock">The device clock; tests choose the moment.</param>
    /// <param name="time">What the reminder service reads UTC and the local zone from.</param>
    public static Command Create(Option<string>? dataDir = null, ILocalClock? clock = null, TimeProvider? time = null)
    {
        dataDir ??= new Option<string>("--data-dir") { Description = $"Folder of saved progress (default: {UserFolders.DataDefaultText}).", CustomParser = OptionValues.Path };
        var command = new Command("reminders", "List the planned reminders; a fresh data folder is planned first, as the first launch would.")
        {
            dataDir,
        };
        command.SetAction(parse =>
        {
            var config = parse.InvocationConfiguration;
            string? noFolder = null;
            string? dir = parse.GetValue(dataDir) is { } d ? Path.GetFullPath(d) : GameOptions.FindDataDir(out noFolder);
            if (dir is null)
            {
                config.Error.WriteLine($"tapfield: {TerminalText.Escape(noFolder!)}");
                return 2;
            }
            return Run(dir, config.Output, config.Error, clock ?? SystemLocalClock.Instance, time ?? TimeProvider.System);
        });
        return command;
    }

    public static int Run(string dataDir, TextWriter output, TextWriter error, ILocalClock clock, TimeProvider time)
    {
        var log = new DebugLog();
        // The per-reminder lines are error-level by tradition; only real trouble belongs on the console.
        log.AddSink(e =>
        {
            if (e.Level != LogLevel.Info && !e.Message.StartsWith(ReminderPlanner.ScheduleLogPrefix, StringComparison.Ordinal))
                error.WriteLine($"tapfield: {e.Level.ToString().ToLowerInvariant()}: {TerminalText.Escape(e.Message, 2000, keepLineBreaks: true)}");
        });
        var saveFailures = new SaveFailureNotice(log.Write);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveFailures.Failed(dataDir, $"Cannot create the data folder {dataDir}: {e.Message}");
        }
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Take(dataDir);
        }
        catch (IOException e)
        {
            // In use by another copy, or a lock that cannot be taken: said, and nothing is planned.
            error.WriteLine($"tapfield: {e.Message}");
            return 2;
        }
        using var heldLock = folderLock;
        using var logFile = new FileLogSink(Path.Combine(dataDir, FileLogSink.FileName), saveFailures);
        log.AddSink(logFile.Write);

        using var prefs = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.FileName), (level, message) =>
            log.Write(level switch { "error" => LogLevel.Error, "warning" => LogLevel.Warning, _ => LogLevel.Info }, message), saveFailures);
        var world = new World(log: log);
        var platform = new DesktopPlatform();
        var reminders = new LocalNotificationService(dataDir, time, log.Write, saveFailures);
        world.Services.Set(prefs);
        world.Services.Set<IAppPlatform>(platform);
        world.Services.Set(clock);
        world.Services.Set<ILocalNotificationService>(reminders);

        ReminderPlanner.SettleKeys(prefs, platform.ApplicationIdentifier, clock.Culture);
        if (!prefs.HasKey(ReminderPlanner.FirstLaunchKeyOf(platform.ApplicationIdentifier)))
        {
            ReminderObjects.Build(world);
            output.WriteLine($"Fresh data folder: planned the reminders of a first launch at {clock.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}.");
        }
        Print(reminders.Pending, output, time.LocalTimeZone);
        return 0;
    }

    private static void Print(IReadOnlyList<LocalNotificationEntry> pending, TextWriter output, TimeZoneInfo zone)
    {
        if (pending.Count == 0)
        {
            output.WriteLine(NothingPlanned);
            return;
        }
        var rows = pending.Select(e => (
            Due: TimeZoneInfo.ConvertTimeFromUtc(e.DueUtc, zone).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            Id: e.Identifier.ToString(CultureInfo.InvariantCulture),
            // The file is anyone's to edit: escape sequences in a title must not reach the terminal.
            Title: TerminalText.Escape(e.Request.Title))).ToList();
        const string DueHeader = "Due (local)";
        const string IdHeader = "Id";
        int dueWidth = Math.Max(DueHeader.Length, rows.Max(static r => r.Due.Length));
        int idWidth = Math.Max(IdHeader.Length, rows.Max(static r => r.Id.Length));
        output.WriteLine($"{DueHeader.PadRight(dueWidth)}  {IdHeader.PadLeft(idWidth)}  Title");
        foreach (var (due, id, title) in rows) output.WriteLine($"{due.PadRight(dueWidth)}  {id.PadLeft(idWidth)}  {title}");
        output.WriteLine($"{rows.Count} reminder{(rows.Count == 1 ? "" : "s")} planned.");
    }
}
