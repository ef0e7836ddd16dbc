/*
 * Exercises LocalAnalyticsService against a temporary folder, reading back the JSON lines it
 * appends to analytics.jsonl. Most tests log first and then parse the file while the service is
 * still open, which proves that lines are flushed without waiting for Dispose. The dependency
 * check needs a World instead, because its answer is posted to the main thread and arrives when
 * frames are stepped. The last test makes the folder impossible to create and looks at the lines
 * held in memory.
 */
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Services;

public class LocalAnalyticsServiceTests
{
    private sealed class FixedTime : TimeProvider
    {
        /// <summary>
        /// The two-hour offset is deliberate: 09:08:07 at +02:00 must be written as 07:08:07Z, so a
        /// service that printed the local clock would fail.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(2024, 5, 6, 9, 8, 7, TimeSpan.FromHours(2));
    }

    /// <summary>
    /// Parses one JSON document per line, so an event split over two lines or a half-written line
    /// throws here. Sharing must include ReadWrite because the service keeps its own write handle
    /// open.
    /// </summary>
    private static List<JsonElement> ReadLines(string path)
    {
        // Read while the service still holds the file: what a crash would leave behind.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<JsonElement>();
        while (reader.ReadLine() is { } line) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        return lines;
    }

    /// <summary>
    /// Joins the event names in file order, letting one string comparison check count, order and
    /// spelling together.
    /// </summary>
    private static string Names(IEnumerable<JsonElement> lines) => string.Join(" ", lines.Select(static l => l.GetProperty("name").GetString()));

    [Fact]
    public void Each_call_is_one_flushed_json_line_with_time_session_name_and_params()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        using var service = new LocalAnalyticsService(dir.Path, "abc123", new MainThreadPosts(), errors.Add, new FixedTime());

        service.LogEvent("plain");
        service.LogEvent("score", "value", 2.5);
        service.LogEvent("mixed", [("who", "Mai"), ("n", 3), ("ok", true), ("ratio", 0.25f)]);
        service.SetUserProperty("sign_up_method", "Google");
        service.SetCurrentScreen("Win", "WinManager");

        var lines = ReadLines(dir.File("analytics.jsonl"));
        // User properties and screens share the file with events and are told apart by the names
        // that start with a dollar sign.
        Assert.Equal("plain score mixed $user_property $screen", Names(lines));
        Assert.All(lines, static l =>
        {
            Assert.Equal("2024-05-06T07:08:07.0000000Z", l.GetProperty("time").GetString());
            Assert.Equal("abc123", l.GetProperty("session").GetString());
        });
        // An event without parameters still carries an empty object, so a reader can look up
        // "params" without testing for it.
        Assert.Equal("{}", lines[0].GetProperty("params").GetRawText());
        Assert.Equal(2.5, lines[1].GetProperty("params").GetProperty("value").GetDouble());
        var mixed = lines[2].GetProperty("params");
        Assert.Equal("Mai", mixed.GetProperty("who").GetString());
        Assert.Equal(3, mixed.GetProperty("n").GetInt32());
        Assert.True(mixed.GetProperty("ok").GetBoolean());
        // 0.25 is exact in binary, so widening the float to double leaves no rounding difference.
        Assert.Equal(0.25, mixed.GetProperty("ratio").GetDouble());
        Assert.Equal("Google", lines[3].GetProperty("params").GetProperty("sign_up_method").GetString());
        Assert.Equal("Win", lines[4].GetProperty("params").GetProperty("screen_name").GetString());
        Assert.Equal("WinManager", lines[4].GetProperty("params").GetProperty("screen_class").GetString());
        Assert.Empty(errors);
    }

    [Fact]
    public void A_later_run_appends_to_the_same_file()
    {
        using var dir = new TempDir();
        // The first service is disposed before the second opens the same path, as with two runs of
        // the game one after the other.
        using (var first = new LocalAnalyticsService(dir.Path, "one", new MainThreadPosts(), static _ => { })) first.LogEvent("a");
        using (var second = new LocalAnalyticsService(dir.Path, "two", new MainThreadPosts(), static _ => { })) second.LogEvent("b");

        var lines = ReadLines(dir.File("analytics.jsonl"));
        Assert.Equal(["one", "two"], lines.Select(static l => l.GetProperty("session").GetString()));
    }

    [Fact]
    public void Nothing_is_recorded_while_collection_is_off()
    {
        using var dir = new TempDir();
        using var service = new LocalAnalyticsService(dir.Path, "s", new MainThreadPosts(), static _ => { });
        service.LogEvent("before");
        service.SetAnalyticsCollectionEnabled(false);
        service.LogEvent("hidden");
        service.SetUserProperty("p", "v");
        service.SetCurrentScreen("s", "c");
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("after");

        // Events sent while collection was off are dropped, not queued: switching it back on must
        // not bring "hidden" out.
        Assert.Equal("before after", Names(ReadLines(dir.File("analytics.jsonl"))));
    }

    [Fact]
    public void Values_json_cannot_hold_go_as_text_and_a_broken_name_is_mended_without_throwing()
    {
        using var dir = new TempDir();
        var errors = new List<string>();
        using var service = new LocalAnalyticsService(dir.Path, "s", new MainThreadPosts(), errors.Add);
        // JSON has no number for NaN or infinity, so these values are expected as strings.
        service.LogEvent("nan", "value", double.NaN);
        service.LogEvent("inf", [("v", float.PositiveInfinity), ("when", new DateTime(2024, 1, 2))]);
        // A high surrogate with no partner is not valid Unicode text; it is expected back as the
        // replacement character U+FFFD.
        service.LogEvent("half\ud800");

        var lines = ReadLines(dir.File("analytics.jsonl"));
        Assert.Equal("nan inf half\ufffd", Names(lines));
        Assert.Equal("NaN", lines[0].GetProperty("params").GetProperty("value").GetString());
        Assert.Equal("Infinity", lines[1].GetProperty("params").GetProperty("v").GetString());
        // 2 January is written month first, the invariant culture's order, so the text does not
        // depend on the machine's language.
        Assert.StartsWith("01/02/2024", lines[1].GetProperty("params").GetProperty("when").GetString());
        Assert.Empty(errors);
    }

    [Fact]
    public void The_dependency_check_answers_on_the_main_thread_at_a_later_frame_and_leaves_no_probe_file()
    {
        using var dir = new TempDir();
        var world = new World();
        using var service = new LocalAnalyticsService(dir.Path, "s", world.MainThread, static _ => { });
        DependencyStatus? status = null;
        int answeredOn = -1;

        service.CheckAndFixDependencies(s =>
        {
            status = s;
            answeredOn = Environment.CurrentManagedThreadId;
        });
        // No frame has been stepped yet, so a callback run directly inside CheckAndFixDependencies
        // would be caught here.
        Assert.Null(status);
        world.StepUntil(() => status is not null);

        Assert.Equal(DependencyStatus.Available, status);
        // StepUntil runs frames on the test's own thread, which therefore plays the main thread.
        Assert.Equal(Environment.CurrentManagedThreadId, answeredOn);
        Assert.Null(service.LastDependencyReason);
        // The folder must be wholly empty, so the check may not leave analytics.jsonl behind
        // either; no event has been logged.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void An_unwritable_data_folder_is_reported_with_its_path_and_events_are_kept_in_memory_with_one_error()
    {
        using var dir = new TempDir();
        // A plain file in the middle of the path makes creating the folder fail whatever rights
        // the user has, so the test also holds when run as root.
        File.WriteAllText(dir.File("plain-file"), "");
        string dataDir = Path.Combine(dir.File("plain-file"), "data");
        var world = new World();
        var errors = new List<string>();
        using var service = new LocalAnalyticsService(dataDir, "s", world.MainThread, errors.Add);

        DependencyStatus? status = null;
        service.CheckAndFixDependencies(s => status = s);
        world.StepUntil(() => status is not null);
        Assert.NotEqual(DependencyStatus.Available, status);
        Assert.Contains(dataDir, service.LastDependencyReason);

        // Events e0 to e(cap+4) plus the user property make cap + 6 lines. The six oldest, e0 to
        // e5, are dropped, which leaves e6 first and the property last.
        for (int i = 0; i < JsonLinesFile.KeptLinesCap + 5; i++) service.LogEvent("e" + i);
        service.SetUserProperty("p", "v");

        // Many writes failed, yet one error is reported, so a broken disk does not flood the log.
        var error = Assert.Single(errors);
        Assert.Contains("analytics.jsonl", error);
        var kept = service.Unwritten;
        Assert.Equal(JsonLinesFile.KeptLinesCap, kept.Count);
        Assert.Equal("e6", JsonDocument.Parse(kept[0]).RootElement.GetProperty("name").GetString());
        Assert.Equal("$user_property", JsonDocument.Parse(kept[^1]).RootElement.GetProperty("name").GetString());
    }
}
