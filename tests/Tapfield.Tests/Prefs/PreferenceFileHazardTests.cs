/*
 * Puts something unusable or unexpected at the preferences path, opens a PreferenceStore on it,
 * then checks the values, the log and what lies in the folder. Most tests change a value and let
 * disposal write it, then open a second store to prove that saving still works. The log list is
 * shared by the stores of one test, so its entries add up across openings.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapfield.Platform.Prefs;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Prefs;

/// <summary>
/// A preferences file that someone or something has replaced: broken text, a huge file, a pipe, a
/// folder, a link, a value of the wrong kind. The game always starts, says what it found, and keeps
/// what the player had.
/// </summary>
public sealed class PreferenceFileHazardTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<(string Level, string Message)> log = [];

    private string PrefsPath => dir.File("prefs.json");

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Opening a pipe for reading can block until a writer appears, so the opening runs through
    /// Bounded.Run.
    /// </summary>
    private PreferenceStore Open() => Bounded.Run(() => new PreferenceStore(PrefsPath, (level, message) => log.Add((level, message))), "Opening the preferences");

    /// <summary>
    /// Lists folders as well as files, because whatever stood at the path is moved aside as it is.
    /// </summary>
    private string[] Aside(string kind) => Directory.GetFileSystemEntries(dir.Path, $"prefs.json.{kind}-*");

    public static TheoryData<string, byte[]> UnreadableText => new()
    {
        // One byte that is no UTF-8 inside a string.
        { "a byte that is not UTF-8", [.. """{"LEVEL_KEY_INDEX": 3, "name": "a"""u8, 0xFF, .. "\"}"u8] },
        // A lone surrogate escape: valid JSON syntax, but no text.
        { "a lone surrogate escape", """{"LEVEL_KEY_INDEX": 3, "name": "\ud800"}"""u8.ToArray() },
        { "a lone surrogate escape in a key", """{"LEVEL_KEY_INDEX": 3, "\udc00": 1}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableText))]
    public void A_file_whose_text_does_not_decode_is_set_aside_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        // Written as bytes, since 0xFF could not come out of a string encoded as UTF-8.
        File.WriteAllBytes(PrefsPath, content);

        using (var store = Open())
        {
            // The file does hold 3 for this key, but one undecodable string discards the whole
            // file, not just its own entry.
            Assert.Equal(0, store.GetInt("LEVEL_KEY_INDEX"));
            Assert.Contains(log, e => e.Level == "error" && e.Message.Contains("prefs.json"));
            store.SetInt("LEVEL_KEY_INDEX", 1);
        }

        Assert.True(Aside("corrupt").Length == 1, what);
        // The copy must match byte for byte, so nothing may be decoded and written back on the
        // way.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Aside("corrupt"))));
        using var again = Open();
        Assert.Equal(1, again.GetInt("LEVEL_KEY_INDEX"));
    }

    [Fact]
    public void A_file_larger_than_a_megabyte_is_set_aside_unread()
    {
        var big = new StringBuilder("{\"LEVEL_KEY_INDEX\": 3");
        // Appends entries until the text passes the limit. They are plain ASCII, so the builder's
        // character count equals the byte count of the file.
        for (int i = 0; big.Length <= PreferenceStore.MaxFileBytes; i++) big.Append(CultureInfo.InvariantCulture, $", \"k{i}\": {i}");
        File.WriteAllText(PrefsPath, big.Append('}').ToString());

        using var store = Open();

        // "k1" is a valid entry of the file, so its absence shows that the contents were not
        // loaded.
        Assert.False(store.HasKey("k1"));
        Assert.Contains(log, e => e.Level == "error" && e.Message.Contains("larger than 1024 KiB"));
        Assert.Single(Aside("corrupt"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_refused_at_once_and_saves_work_afterwards()
    {
        // Needs the mkfifo command, so this test runs only where that exists.
        using (var mkfifo = Process.Start("mkfifo", [PrefsPath])!) mkfifo.WaitForExit();
        // File.Exists is true for a pipe too, so that check alone cannot tell it from a regular
        // file.
        Assert.True(File.Exists(PrefsPath));

        using (var store = Open())
        {
            Assert.Contains(log, e => e.Level == "error" && e.Message.Contains("not a regular file"));
            store.SetInt("LEVEL_KEY_INDEX", 2);
        }

        Assert.Single(Aside("corrupt"));
        using var again = Open();
        Assert.Equal(2, again.GetInt("LEVEL_KEY_INDEX"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_so_progress_can_be_saved()
    {
        Directory.CreateDirectory(PrefsPath);

        using (var store = Open())
        {
            store.SetInt("LEVEL_KEY_INDEX", 2);
        }

        Assert.True(File.Exists(PrefsPath));
        // The folder itself is renamed and stays a folder, which frees the path for a regular
        // file.
        Assert.True(Directory.Exists(Assert.Single(Aside("corrupt"))));
        using var again = Open();
        Assert.Equal(2, again.GetInt("LEVEL_KEY_INDEX"));
    }

    [Fact]
    public void A_folder_left_where_saves_are_written_does_not_stop_saving()
    {
        File.WriteAllText(PrefsPath, """{"LEVEL_KEY_INDEX": 4}""");
        Directory.CreateDirectory(PrefsPath + ".tmp");
        // With a file inside, the folder cannot be removed by a plain, non-recursive delete, so a
        // save has to cope with more than an empty one.
        File.WriteAllText(Path.Combine(PrefsPath + ".tmp", "inside"), "x");

        using (var store = Open())
        {
            store.SetInt("LEVEL_KEY_INDEX", 5);
            store.Save();
            Assert.False(store.IsDirty);
        }

        using var again = Open();
        Assert.Equal(5, again.GetInt("LEVEL_KEY_INDEX"));
        Assert.DoesNotContain(log, e => e.Level == "error");
    }

    [Fact]
    public void A_linked_file_is_written_through_to_its_target_and_stays_a_link()
    {
        using var elsewhere = new TempDir();
        string target = elsewhere.File("my-prefs.json");
        File.WriteAllText(target, """{"LEVEL_KEY_INDEX": 4}""");
        File.CreateSymbolicLink(PrefsPath, target);

        using (var store = Open())
        {
            Assert.Equal(4, store.GetInt("LEVEL_KEY_INDEX"));
            store.SetInt("LEVEL_KEY_INDEX", 5);
        }

        // Replacing the link itself would leave a regular file here and the old 4 in the target.
        // The save has to land in the target instead.
        Assert.Equal(target, new FileInfo(PrefsPath).LinkTarget);
        using var document = JsonDocument.Parse(File.ReadAllBytes(target));
        Assert.Equal(5, document.RootElement.GetProperty("LEVEL_KEY_INDEX").GetInt32());
        // No temporary file may stay behind beside the target either.
        Assert.Empty(Directory.GetFiles(elsewhere.Path, "*.tmp"));
    }

    /// <summary>
    /// The three values are text, a boolean and a number above int.MaxValue (2147483647). Each
    /// reads as the default 0, while the valid neighbour keeps its 1.
    /// </summary>
    [Theory]
    [InlineData("""{"LEVEL_KEY_INDEX": "3", "RATE_KEY_INDEX": 1}""", "'LEVEL_KEY_INDEX'")]
    [InlineData("""{"LEVEL_KEY_INDEX": true, "RATE_KEY_INDEX": 1}""", "'LEVEL_KEY_INDEX'")]
    [InlineData("""{"LEVEL_KEY_INDEX": 9999999999, "RATE_KEY_INDEX": 1}""", "'LEVEL_KEY_INDEX'")]
    public void A_value_of_the_wrong_kind_is_said_and_the_file_as_it_was_kept_before_the_rewrite(string content, string key)
    {
        File.WriteAllText(PrefsPath, content);

        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("LEVEL_KEY_INDEX"));
            Assert.Equal(1, store.GetInt("RATE_KEY_INDEX"));
            store.SetInt("LEVEL_KEY_INDEX", 1);
        }

        Assert.Contains(log, e => e.Level == "warning" && e.Message.Contains(key));
        // The rewrite on disposal replaces the odd value with 1, so the copy is the one place
        // where it survives. Its name is "kept", not "corrupt", because the rest of the file was
        // usable.
        string kept = Assert.Single(Aside("kept"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(log, e => e.Message.Contains(kept));
        Assert.Empty(Aside("corrupt"));
    }
}
