using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Faults;

/// <summary>
/// The real game started where the environment is unusual: no home, a Turkish or Thai-calendar
/// locale, a clock far ahead. Each start says clearly what it cannot do, and no saved state, reminder
/// or event is lost to it.
/// </summary>
public class HostileEnvironmentTests
{
    [Theory]
    [InlineData("no home", "HOME=/nonexistent XDG_DATA_HOME=", "")]
    [InlineData("a Turkish locale after an English one", "LC_ALL=tr_TR.UTF-8", "")]
    [InlineData("a Thai locale with its Buddhist calendar", "LC_ALL=th_TH.UTF-8@calendar=buddhist", "")]
    [InlineData("a clock a year ahead, then the right one", "", "--clock NEXT-YEAR")]
    [InlineData("a clock at the calendar's last seconds", "", "--clock 9999-12-31T23:59:50Z")]
    public void An_unusual_environment_costs_no_saved_state_reminder_or_event(string what, string environment, string clock)
    {
        using var data = new TempDir();
        File.WriteAllText(data.File("win.txt"), WinScripts.For(0));
        string[] play = ["--seed", "1", "--no-ads", "--input", data.File("win.txt"), "--frames", $"{WinScripts.Frames}"];
        var env = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // This very day a year on: a date whose month and day are not behind today's.
        string nextYear = DateTime.Now.Date.AddYears(1).AddHours(10).ToString("s", System.Globalization.CultureInfo.InvariantCulture);
        string[] clockArgs = clock.Replace("NEXT-YEAR", nextYear, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);

        if (what == "no home")
        {
            // Without --data-dir: the folder would be relative to wherever the game was started.
            using var homeless = HeadlessProcess.Run(null, ["--frames", "10"], environment: env);
            Assert.True(homeless.ExitCode == 2, $"exit {homeless.ExitCode}\n{homeless.Stderr}");
            Assert.Contains("the home folder '/nonexistent' does not exist", homeless.Stderr, StringComparison.Ordinal);
            Assert.Contains("--data-dir", homeless.Stderr, StringComparison.Ordinal);
            return;
        }

        // A first start as most players have it; the unusual one comes second, on the same folder.
        using (var first = HeadlessProcess.Run(data.Path, ["--seed", "1", "--frames", "10", .. what.StartsWith("a clock a year", StringComparison.Ordinal) ? clockArgs : []]))
            Assert.True(first.ExitCode == 0, first.Stderr);
        var before = Prefs(data.File("prefs.json"));

        string[] second = what.StartsWith("a clock a year", StringComparison.Ordinal) ? play : [.. play, .. clockArgs];
        using var game = HeadlessProcess.Run(data.Path, second, environment: env);

        Assert.True(game.ExitCode == 0, $"{what}: exit {game.ExitCode}\n{game.Stderr}");
        Assert.DoesNotContain("Unhandled", game.Stderr, StringComparison.Ordinal);
        var after = Prefs(data.File("prefs.json"));
        Assert.Equal(1, after.GetValueOrDefault("LEVEL_KEY_INDEX").GetInt32());
        // The same keys, spelt the same in every locale; the first launch is still the first start's.
        Assert.Equal(Reminding(before.Keys), Reminding(after.Keys));
        Assert.All(after.Keys, k => Assert.True(k.All(char.IsAscii), $"{what}: the key {k} is spelt by the locale."));
        string firstLaunch = before.Keys.Single(k => k.StartsWith("KEY_NOTIFICATION_DAY_FIRST_CONNECTED_", StringComparison.Ordinal));
        if (!what.StartsWith("a clock a year", StringComparison.Ordinal)) Assert.Equal(before[firstLaunch].GetString(), after[firstLaunch].GetString());

        var events = File.ReadAllLines(data.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Contains(events, n => n!.StartsWith("LEVEL_WIN", StringComparison.Ordinal));

        if (what.StartsWith("a clock a year", StringComparison.Ordinal))
        {
            // Planned again from now, not from the day the clock said back then.
            var soonest = JsonDocument.Parse(File.ReadAllText(data.File("reminders.json"))).RootElement.GetProperty("reminders")
                .EnumerateArray().Select(r => DateTimeOffset.Parse(r.GetProperty("due").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).Min();
            Assert.InRange(soonest, DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(3));
        }
    }

    private static IEnumerable<string> Reminding(IEnumerable<string> keys) =>
        keys.Where(k => k.StartsWith("KEY_NOTIFICATION", StringComparison.Ordinal)).Order();

    private static Dictionary<string, JsonElement> Prefs(string path) =>
        JsonDocument.Parse(File.ReadAllText(path)).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
}
