/*
 * Checks how PreferenceStore keeps integers and texts in a JSON file: reading back, defaults,
 * dirty tracking, timed saves, damaged files and failed writes. Each test works in its own
 * temporary folder, opens a store through Open, and inspects the file with ReadFile or by opening
 * a second store. Messages go to one shared log, so counts cover all stores opened in a test. A
 * store must be disposed or saved before the file is read, because setters change memory first.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tapfield.Platform.Prefs;

namespace Tapfield.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Matches names such as prefs.json.corrupt-12345678-123456, with an optional "-2" at the end
    /// so that copies with equal digits can stand side by side.
    /// </summary>
    private static readonly Regex CorruptName = new(@"^prefs\.json\.corrupt-\d{8}-\d{6}(-\d+)?$");

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a fresh folder and log
    /// and cases cannot see each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tapfield-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Level, string Message)> log = [];

    public PreferenceStoreTests() => Directory.CreateDirectory(folder);

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    private string TempPath => PrefsPath + ".tmp";

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private PreferenceStore Open(string? path = null) =>
        new(path ?? PrefsPath, (level, message) => log.Add((level, message)));

    /// <summary>
    /// Evaluated lazily: enumerating the result reads the log as it is at that moment, including
    /// entries added after the call.
    /// </summary>
    private IEnumerable<string> Messages(string level) =>
        log.Where(entry => entry.Level == level).Select(entry => entry.Message);

    // Reads the file as the next launch would see it: property names in order with their raw JSON kinds.
    private List<(string Key, JsonValueKind Kind, string Raw)> ReadFile()
    {
        // ToList runs before the document is disposed, which matters because its elements cannot
        // be read afterwards. The raw text keeps quotes and escapes, so "12" and 12 stay distinct.
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        return document.RootElement.EnumerateObject()
            .Select(p => (p.Name, p.Value.ValueKind, p.Value.GetRawText()))
            .ToList();
    }

    /// <summary>
    /// Returns bare names, which callers join with the folder again. Folders and "kept" copies are
    /// left out.
    /// </summary>
    private string[] CorruptCopies() =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => CorruptName.IsMatch(n!)).Select(n => n!).ToArray();

    [Fact]
    public void Values_survive_restart_with_their_types()
    {
        using (var store = Open())
        {
            store.SetInt("LEVEL_KEY_INDEX", 3);
            store.SetInt("LOWEST", int.MinValue);
            store.SetString("SOME_TEXT", "héllo \"quoted\"\nline ✓");
            // Digits stored as text must come back as text: GetInt gives its default for them and
            // does not parse.
            store.SetString("DIGITS", "12");
            store.Save();
            Assert.False(store.IsDirty);
        }

        Assert.False(File.Exists(TempPath));
        Assert.Equal(
            [
                ("LEVEL_KEY_INDEX", JsonValueKind.Number, "3"),
                ("LOWEST", JsonValueKind.Number, "-2147483648"),
                ("SOME_TEXT", JsonValueKind.String, "\"héllo \\\"quoted\\\"\\nline ✓\""),
                ("DIGITS", JsonValueKind.String, "\"12\""),
            ],
            ReadFile());

        using var reopened = Open();
        Assert.False(reopened.IsDirty);
        Assert.Equal(3, reopened.GetInt("LEVEL_KEY_INDEX"));
        Assert.Equal(int.MinValue, reopened.GetInt("LOWEST"));
        Assert.Equal("héllo \"quoted\"\nline ✓", reopened.GetString("SOME_TEXT"));
        Assert.Equal(-1, reopened.GetInt("DIGITS", -1));
        // Text where a number is asked for is said, once, and the file is kept as it was before any rewrite.
        Assert.Equal(-1, reopened.GetInt("DIGITS", -1));
        // Two reads of the same key add one warning between them. Counting each entry above "info"
        // also shows that nothing else complained.
        var warning = Assert.Single(log, entry => entry.Level != "info");
        Assert.Contains("'DIGITS'", warning.Message);
    }

    /// <summary>
    /// Each step reads "op:key=value" and works on one store in order. The last write decides the
    /// type, so "text:k=x" then "int:k=7" leaves no text. An empty text still counts as a stored
    /// key, and "K" or "k " with a space are different keys from "k".
    /// </summary>
    [Theory]
    [InlineData(false, -1, "dflt")]
    [InlineData(true, 42, "dflt", "int:k=42")]
    [InlineData(true, 0, "dflt", "int:k=0")]
    [InlineData(true, -1, "42", "text:k=42")]
    [InlineData(true, -1, "", "text:k=")]
    [InlineData(true, 7, "dflt", "text:k=x", "int:k=7")]
    [InlineData(true, -1, "y", "int:k=7", "text:k=y")]
    [InlineData(false, -1, "dflt", "int:k=1", "del:k")]
    [InlineData(true, 5, "dflt", "int:k=1", "del:k", "int:k=5")]
    [InlineData(false, -1, "dflt", "int:K=1", "text:k =x")]
    public void Getters_honour_stored_type_and_defaults(bool hasKey, int expectedInt, string expectedText, params string[] steps)
    {
        using (var store = Open())
        {
            foreach (var step in steps)
            {
                // Splits "int:k=7" into op "int", key "k" and value "7". "del:k" has no equals
                // sign, so its value stays empty and unused.
                var (op, rest) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
                var key = rest.Split('=')[0];
                var value = rest.Contains('=') ? rest[(rest.IndexOf('=') + 1)..] : "";
                switch (op)
                {
                    case "int": store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture)); break;
                    case "text": store.SetString(key, value); break;
                    case "del": store.DeleteKey(key); break;
                }
            }

            // Runs the same checks before and after a restart, so a value must not change its
            // meaning through the file.
            AssertReads(store);
        }

        using var reopened = Open();
        AssertReads(reopened);

        void AssertReads(PreferenceStore store)
        {
            Assert.Equal(hasKey, store.HasKey("k"));
            Assert.Equal(expectedInt, store.GetInt("k", -1));
            Assert.Equal(expectedText, store.GetString("k", "dflt"));
        }
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        File.WriteAllText(PrefsPath, """{"a": 1, "b": "x"}""");
        using var store = Open();

        // Writing an equal value or deleting a missing key changes nothing, so no save is due.
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void File_keeps_first_insertion_order_and_is_indented()
    {
        File.WriteAllText(PrefsPath, """{"zeta": 1, "alpha": "a", "mid": 2}""");
        using (var store = Open())
        {
            // Setting an existing key keeps its place, while deleting and adding one moves it to
            // the end. Here "alpha" therefore lands behind "new", and "Zeta" is a separate key
            // from "zeta".
            store.SetInt("zeta", 10);
            store.SetInt("new", 3);
            store.DeleteKey("alpha");
            store.SetString("alpha", "back");
            store.SetString("Zeta", "other key");
        }

        Assert.Equal(["zeta", "mid", "new", "alpha", "Zeta"], ReadFile().Select(e => e.Key));
        Assert.Contains("\n  \"zeta\": 10,", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Each_save_writes_exactly_the_values_held_and_once_warm_allocates_only_the_file_handle()
    {
        using var store = Open();
        store.SetInt("LEVEL_KEY_INDEX", 12);
        store.SetString("name", "Zoë \"Z\" <b>\\ \t");
        store.SetInt("RATE_KEY_INDEX", -1);
        store.Save();
        // Pins the exact bytes: two-space indent, a final newline, and letters such as ë or signs
        // such as < written without escapes.
        Assert.Equal("{\n  \"LEVEL_KEY_INDEX\": 12,\n  \"name\": \"Zoë \\\"Z\\\" <b>\\\\ \\t\",\n  \"RATE_KEY_INDEX\": -1\n}\n",
            File.ReadAllText(PrefsPath));

        // Shorter than the save before it: nothing of the longer one is left at the end.
        store.DeleteKey("name");
        store.Save();
        Assert.Equal("{\n  \"LEVEL_KEY_INDEX\": 12,\n  \"RATE_KEY_INDEX\": -1\n}\n", File.ReadAllText(PrefsPath));

        // A win saves at once, inside a played frame: the number is set and the file replaced with
        // nothing made but the temp file's handle.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The two saves above serve as warm-up, so one-time costs do not count here. The counter
        // covers the current thread only, so work moved to another thread would escape this limit.
        store.SetInt("LEVEL_KEY_INDEX", 13);
        store.Save();
        // Read before the assertion, whose message allocates a string itself.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes <= 96, $"a save allocated {bytes} B");
        Assert.False(store.IsDirty);
        Assert.Equal("{\n  \"LEVEL_KEY_INDEX\": 13,\n  \"RATE_KEY_INDEX\": -1\n}\n", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void Tick_saves_only_when_dirty_and_the_interval_has_passed_since_the_first_unsaved_change()
    {
        using var store = Open();

        // Time spent clean must not count toward the next flush.
        store.Tick(100f);
        store.Tick(2f);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("a", 1);
        // The default interval is 3 s, counted from the first change: 1 + 1.5 = 2.5 is too early,
        // and the 0.5 further down reaches it.
        store.Tick(1f);
        store.SetInt("a", 2); // further changes do not push the flush back
        store.Tick(1.5f);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(store.IsDirty);

        store.Tick(0.5f);
        Assert.False(store.IsDirty);
        Assert.Equal([("a", JsonValueKind.Number, "2")], ReadFile());

        // A fresh change after a save waits a whole new interval.
        store.SetInt("a", 3);
        // Counting starts from zero after a save: 2.9 is not enough, and the next 0.1 completes
        // the 3 s.
        store.Tick(2.9f);
        Assert.True(store.IsDirty);
        store.Tick(0.1f);
        Assert.False(store.IsDirty);
        Assert.Equal([("a", JsonValueKind.Number, "3")], ReadFile());
    }

    [Fact]
    public void Tick_honours_custom_interval_and_ignores_bogus_elapsed()
    {
        using var store = Open();
        store.FlushIntervalSeconds = 0.5f;
        store.SetInt("a", 1);

        // Were NaN added to the elapsed time, the sum would stay NaN and no comparison would ever
        // trigger a save. A counted -10 would delay it by ten seconds. Both must be ignored, so
        // 0.4 + 0.1 reaches the 0.5 interval.
        store.Tick(float.NaN);
        store.Tick(-10f);
        store.Tick(0.4f);
        Assert.True(store.IsDirty);

        store.Tick(0.1f);
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void Dispose_flushes_pending_changes_and_writes_nothing_when_clean()
    {
        using (var clean = Open())
        {
            // Even an explicit save creates no file while nothing has changed.
            clean.Save();
        }

        Assert.False(File.Exists(PrefsPath));

        var store = Open();
        store.SetString("name", "p1");
        // A second Dispose must do no harm, so callers may dispose twice.
        store.Dispose();
        store.Dispose();

        using var reopened = Open();
        Assert.Equal("p1", reopened.GetString("name"));
    }

    /// <summary>
    /// The leftovers are cut-off JSON, complete JSON and an empty file. Even the complete one is
    /// ignored, because a save counts only once it has replaced the real file.
    /// </summary>
    [Theory]
    [InlineData("""{"a": 99, "b": "half""")]
    [InlineData("""{"a": 99, "b": "complete but never committed"}""")]
    [InlineData("")]
    public void Leftover_temp_file_never_replaces_the_saved_values(string leftover)
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
        }

        File.WriteAllText(TempPath, leftover);

        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("a"));
            Assert.False(store.HasKey("b"));
            Assert.False(store.IsDirty);
            // This save has to overwrite the leftover, which still lies at the temp path.
            store.SetInt("c", 2);
        }

        Assert.Equal([("a", JsonValueKind.Number, "1"), ("c", JsonValueKind.Number, "2")], ReadFile());
        Assert.Empty(Messages("error"));
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void Leftover_temp_file_without_saved_file_starts_empty()
    {
        File.WriteAllText(TempPath, """{"a": 99}""");

        using var store = Open();

        Assert.False(store.HasKey("a"));
        // Opening alone neither promotes the temp file nor creates an empty preferences file.
        Assert.False(File.Exists(PrefsPath));
    }

    /// <summary>
    /// Well-formed JSON is not enough: the array [1,2] and the number 42 are refused because the
    /// root must be a single object. An empty file counts as corrupt too, unlike a missing one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x7B })]
    [InlineData(new byte[] { (byte)'[', (byte)'1', (byte)',', (byte)'2', (byte)']' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)' ', (byte)'1', (byte)',' })]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { (byte)'4', (byte)'2' })]
    [InlineData(new byte[] { (byte)'{', (byte)'}', (byte)'{', (byte)'}' })]
    public void Corrupt_file_is_moved_aside_and_store_starts_empty(byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.IsDirty);
            // The move happens while opening, not at the first save, so the damaged content is out
            // of the way before anything is written.
            Assert.False(File.Exists(PrefsPath));

            var copy = Assert.Single(CorruptCopies());
            Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, copy)));
            // The one error names both the original path and the copy, so a reader of the log can
            // find the content.
            var error = Assert.Single(Messages("error"));
            Assert.Contains(PrefsPath, error);
            Assert.Contains(copy, error);

            store.SetInt("a", 5);
            store.Save();
            Assert.False(store.IsDirty);
        }

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("a"));
        // The log still holds the first error, so a single entry means that the second opening
        // added none.
        Assert.Single(Messages("error"));
    }

    [Fact]
    public void Repeated_corruption_keeps_every_moved_aside_copy()
    {
        string[] contents = ["first broken {", "second broken [", "third broken \""];
        foreach (var content in contents)
        {
            File.WriteAllText(PrefsPath, content);
            // Disposed at the end of each pass. The store has no changes and writes nothing,
            // leaving the path free for the next broken file.
            using var store = Open();
        }

        // The three openings may follow within a moment, so equal names must not overwrite each
        // other. Contents are sorted on both sides, since the order of the copies does not matter.
        var kept = CorruptCopies().Select(n => File.ReadAllText(Path.Combine(folder, n))).Order();
        Assert.Equal(contents.Order(), kept);
    }

    [Fact]
    public void Unusable_entries_are_skipped_with_warnings_and_the_rest_kept()
    {
        // The leading byte order mark must be accepted. "whole" is 4.0 and loads as 4, whereas 1.5
        // is skipped; "big" and "small" lie just one outside the int range.
        File.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes("\uFEFF" + """
            {
              "good": 1,
              "text": "t",
              "max": 2147483647,
              "whole": 4.0,
              "fraction": 1.5,
              "flag": true,
              "nothing": null,
              "nested": {"a": 1},
              "list": [1],
              "big": 2147483648,
              "small": -2147483649,
              "huge": 123456789012345678901234567890123
            }
            """));

        using var store = Open();

        Assert.Equal(1, store.GetInt("good"));
        Assert.Equal("t", store.GetString("text"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        Assert.Equal(4, store.GetInt("whole"));
        string[] skipped = ["fraction", "flag", "nothing", "nested", "list", "big", "small", "huge"];
        Assert.All(skipped, key => Assert.False(store.HasKey(key)));
        var warnings = Messages("warning").ToList();
        // One a skipped value, and one saying where the file as it was is kept, since a rewrite drops them.
        Assert.Equal(skipped.Length + 1, warnings.Count);
        Assert.All(skipped, key => Assert.Contains(warnings, w => w.Contains($"'{key}'")));
        Assert.Single(Directory.GetFiles(folder, "prefs.json.kept-*"));
        Assert.Empty(Messages("error"));
        // Opening leaves the file in place, since its good entries are in use. The "kept" copy
        // exists beside it already.
        Assert.True(File.Exists(PrefsPath));
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void Unwritable_location_logs_one_error_keeps_changes_and_retries_later()
    {
        var blocker = Path.Combine(folder, "blocker");
        // A regular file stands where a folder is needed, so "blocker/sub" cannot be created and
        // saving fails.
        File.WriteAllText(blocker, "a regular file, not a folder");
        var path = Path.Combine(blocker, "sub", "prefs.json");

        using (var store = Open(path))
        {
            store.SetInt("a", 1);

            // First attempt. The 1 s tick stays below the 3 s interval and does not try again; the
            // 2 s tick completes it for the second attempt, and Dispose makes the third.
            store.Save();
            store.Tick(1f); // a failed save must not be retried, and logged, every frame
            Assert.Single(Messages("error"));
            store.Tick(2f);
            store.Dispose();

            // A failed Dispose keeps the value and the dirty flag, and the store still answers
            // reads and ticks.
            Assert.True(store.IsDirty);
            Assert.Equal(1, store.GetInt("a"));
            // Three failed attempts, one error: the retries every interval would otherwise fill the log.
            var error = Assert.Single(Messages("error"));
            Assert.Contains(store.FilePath, error);

            // With the obstacle gone, the next full interval saves, and the store must create both
            // missing folders itself. The recovery is logged once as "info", which closes the
            // single error.
            File.Delete(blocker);
            store.Tick(3f);
            Assert.False(store.IsDirty);
            Assert.Contains(Messages("info"), m => m.Contains("again", StringComparison.Ordinal) && m.Contains(store.FilePath, StringComparison.Ordinal));
        }

        using var reopened = Open(path);
        Assert.Equal(1, reopened.GetInt("a"));
    }
}
