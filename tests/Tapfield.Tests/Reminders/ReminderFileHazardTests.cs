/*
 * Feeds LocalNotificationService and the reminders command damaged, oversized or hostile files and
 * checks what lands on disk, in the log and on the console. Entry and File build JSON text in
 * which a test can break one value; the test writes it to the temp folder and only then opens the
 * service or runs the command, since the file is read at that point. Results are read back with
 * ReminderFile or straight from disk, so a service's own view of its state cannot hide a bad
 * write.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Notifications;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Reminders;

/// <summary>
/// A reminders file that was edited or damaged: values out of range, text that does not decode, far
/// too many entries, escape sequences in the titles. The game starts, and the terminal stays clean.
/// </summary>
public sealed class ReminderFileHazardTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the folder and the log start
    /// empty for each row of a theory.
    /// </summary>
    private readonly TempDir dir = new();
    private readonly List<(LogLevel Level, string Message)> log = [];

    private string FilePath => dir.File(LocalNotificationService.FileName);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The constructor loads the file, so whatever a test wants found must be written first. The
    /// time is frozen at Now, which decides what is overdue.
    /// </summary>
    private LocalNotificationService Open() => new(dir.Path, new ManualTime(Now), (l, m) => log.Add((l, m)));

    /// <summary>
    /// Title, colour and delay go in as raw JSON, so a caller supplies the quotes and can pass an
    /// escape or number that a serializer would refuse to write.
    /// </summary>
    private static string Entry(int id, string due = "2026-03-15T09:00:00.0000000Z", string title = "\"Hello\"", string color = "[1, 1, 1, 1]",
        string delay = "3600") =>
        $$"""{"id": {{id}}, "due": "{{due}}", "title": {{title}}, "message": "m", "delaySeconds": {{delay}}, "smallIconColor": {{color}}}""";

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests spell that name out in full.
    /// </summary>
    private static string File(params string[] entries) => $$"""{"reminders": [{{string.Join(", ", entries)}}]}""";

    public static TheoryData<string, byte[]> Damaged => new()
    {
        // Past float range: read as infinity, which the next rewrite of the file could not write.
        { "a colour of 1e39", Encoding.UTF8.GetBytes(File(Entry(1, color: "[1e39, 1, 1, 1]"))) },
        { "a negative colour", Encoding.UTF8.GetBytes(File(Entry(1, color: "[1, -1, 1, 1]"))) },
        { "a delay past any date", Encoding.UTF8.GetBytes(File(Entry(1, delay: "1e308"))) },
        { "a lone surrogate escape", Encoding.UTF8.GetBytes(File(Entry(1, title: "\"\\ud800\""))) },
        { "a byte that is not UTF-8", [.. Encoding.UTF8.GetBytes(File(Entry(1, title: "\"a")))[..^3], 0xFF, .. "\"}]}"u8] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_does_not_validate_is_set_aside_and_the_next_rewrite_works(string what, byte[] content)
    {
        System.IO.File.WriteAllBytes(FilePath, content);

        var service = Open();
        Assert.True(service.Pending.Count == 0, what);
        // Scheduling forces a rewrite of the file, which would fail or carry the damage along if
        // any of the bad entry had been kept.
        service.Schedule(new NotificationRequest { Identifier = 7, Delay = TimeSpan.FromHours(2), Title = "t", Message = "m" });

        Assert.Equal([7], ReminderFile.Ids(dir.Path));
        // The file set aside must match byte for byte, so nothing the user had is lost or
        // re-encoded.
        Assert.Equal(content, System.IO.File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "reminders.json.corrupt-*"))));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("unusable"));
    }

    [Fact]
    public void Sixty_thousand_entries_load_and_only_the_soonest_thousand_are_kept()
    {
        // Entry i is due 60,000 - i minutes after Now: entry 0 comes last, entry 59,999 after one
        // minute. File order is thus the reverse of due order, and keeping the first thousand read
        // would fail.
        var entries = Enumerable.Range(0, 60_000)
            .Select(i => Entry(i, due: Now.AddMinutes(60_000 - i).ToString("o", CultureInfo.InvariantCulture)));
        System.IO.File.WriteAllText(FilePath, File([.. entries]));

        var service = Open();

        Assert.Equal(LocalNotificationService.MaxPending, service.Pending.Count);
        // The soonest are the highest identifiers here: due a minute apart, counting down.
        Assert.Equal(59_999, service.Pending[0].Identifier);
        // Identifier 59,000 is due after 1,000 minutes, so 59,999 down to 59,000 makes exactly one
        // thousand entries.
        Assert.Equal(59_000, service.Pending[^1].Identifier);
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("held 60000 reminders"));
        // What is kept is what is on disk, even before anything new is planned.
        Assert.Equal(LocalNotificationService.MaxPending, ReminderFile.Ids(dir.Path).Length);
    }

    [Fact]
    public void Escape_sequences_in_a_title_reach_the_table_escaped()
    {
        // The doubled backslashes leave JSON escapes in the file, so the loaded title holds real
        // ESC, BEL and newline characters.
        System.IO.File.WriteAllText(FilePath, File(Entry(5, title: "\"\\u001b]0;owned\\u0007\\u001b[2JRed\\nfake row\"")));
        // A planned folder, so the command only lists what is there.
        System.IO.File.WriteAllText(dir.File("prefs.json"), """{"KEY_NOTIFICATION_DAY_FIRST_CONNECTED_COM.TAPFIELD.GAME": "x"}""");
        var output = new StringWriter();

        // One hour past Now is still before the entry's due time on the next morning, so the
        // reminder is pending and gets listed.
        int code = ReminderCommand.Run(dir.Path, output, TextWriter.Null, new FixedLocalClock(Now.AddHours(1)), new ManualTime(Now.AddHours(1)));

        Assert.Equal(0, code);
        string table = output.ToString();
        Assert.DoesNotContain('\u001b', table);
        Assert.DoesNotContain('\u0007', table);
        Assert.Contains("\\u001b]0;owned\\u0007\\u001b[2JRed\\nfake row", table);
        // The newline in the title must not split its row; printed raw, it would add a fourth
        // line.
        Assert.Equal(3, table.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// The first row cuts a two-byte UTF-8 sequence short: 0xC3 is followed by the closing quote.
    /// The second is plain ASCII, but its escape is a lone surrogate, so it fails only when the
    /// string is decoded.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0', (byte)'"', (byte)'}' })]
    public void The_reminders_command_sets_a_prefs_file_it_cannot_read_aside_and_plans(byte[] prefs)
    {
        System.IO.File.WriteAllBytes(dir.File("prefs.json"), prefs);
        var root = new RootCommand { ReminderCommand.Create(clock: new FixedLocalClock(Now), time: new ManualTime(Now)) };
        var output = new StringWriter();

        // Goes through the command-line parser, unlike the test above, so the option and the
        // redirected output are covered too.
        int code = root.Parse(["reminders", "--data-dir", dir.Path]).Invoke(new InvocationConfiguration { Output = output, Error = new StringWriter() });

        Assert.Equal(0, code);
        Assert.StartsWith("Fresh data folder", output.ToString());
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        // Planning must have saved a new, readable store in place of the one set aside.
        using var saved = JsonDocument.Parse(System.IO.File.ReadAllBytes(dir.File("prefs.json")));
        Assert.Equal(JsonValueKind.Object, saved.RootElement.ValueKind);
    }
}
