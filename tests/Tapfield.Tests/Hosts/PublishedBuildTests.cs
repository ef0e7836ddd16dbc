using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>
/// The native release build is the same game as the JIT build: each winning script gives the same
/// events and saved level through both, and the six levels recorded in the JIT build replay in its window.
/// </summary>
[Trait("Category", "Slow")]
public class PublishedBuildTests
{
    // What a run leaves that must not depend on the build: every event in order, without its time
    // and session, then the report's result.
    internal static List<string> Outcome(string dataDir, string report)
    {
        var said = new List<string>();
        foreach (var file in (string[])["analytics.jsonl", "attribution.jsonl"])
            foreach (var line in File.Exists(Path.Combine(dataDir, file)) ? File.ReadAllLines(Path.Combine(dataDir, file)) : [])
            {
                var e = JsonDocument.Parse(line).RootElement;
                var body = e.TryGetProperty("params", out var p) ? p : e.GetProperty("values");
                said.Add($"{file}: {e.GetProperty("name").GetString()} {body.GetRawText()}");
            }
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // The report is indented with the system's own line ends.
        string screens = r.GetProperty("screens").GetRawText().Replace("\r\n", "\n", StringComparison.Ordinal);
        said.Add($"savedLevel {r.GetProperty("savedLevel").GetInt32()}, screens {screens}, levelObjects {r.GetProperty("levelObjects").GetInt32()}");
        return said;
    }

    private static List<string> PlayHeadless(string game, int template, string script)
    {
        using var data = new TempDir();
        File.WriteAllText(data.File("prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {template}}}");
        string report = data.File("report.json");
        using var run = HeadlessProcess.Run(data.Path,
            ["--seed", "1", "--no-ads", "--input", script, "--frames", $"{WinScripts.Frames}", "--report", report], gameDll: game);
        Assert.True(run.ExitCode == 0, $"{game} failed with {run.ExitCode}:\n{run.Stderr}");
        return Outcome(data.Path, report);
    }

    [Fact]
    public void The_release_folder_holds_one_executable_the_native_library_the_font_the_licences_and_the_desktop_entry_with_its_icon()
    {
        string folder = Path.GetDirectoryName(PublishedBuild.Executable)!;
        string[] files = [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal)];
        Assert.Equal(["LICENSE", "THIRD-PARTY-NOTICES.md", "Tapfield", "dotnet-THIRD-PARTY-NOTICES.txt",
            "fonts/DejaVuSans-Bold.LICENSE.txt", "fonts/DejaVuSans-Bold.ttf",
            "io.github.tapfield.Tapfield.desktop", "libraylib.so", "tapfield.png"], files);
        var entry = File.ReadAllLines(Path.Combine(folder, "io.github.tapfield.Tapfield.desktop"));
        Assert.Contains("Icon=tapfield", entry);
        Assert.Contains("Exec=tapfield", entry);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(Path.Combine(folder, "tapfield.png"))[..4]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_winning_script_wins_through_the_native_build_with_the_events_of_the_jit_build(int template)
    {
        using var dir = new TempDir();
        string script = dir.File("win.txt");
        File.WriteAllText(script, WinScripts.For(template));

        var jit = PlayHeadless(GameProcess.GameDll, template, script);
        var native = PlayHeadless(PublishedBuild.Executable, template, script);

        Assert.Contains(jit, l => l.Contains($"LEVEL_WIN{template:000}", StringComparison.Ordinal));
        Assert.StartsWith($"savedLevel {template + 1},", jit[^1], StringComparison.Ordinal);
        Assert.Equal(jit, native);
    }

    /// <summary>
    /// The six levels replayed in the native build's window, two at a time, in batches that are classes
    /// of their own so that they run side by side, each on a data folder (and an Xvfb) of its own,
    /// started at its first level.
    /// </summary>
    [Trait("Category", "Slow")]
    [Trait("Category", "Window")]
    public abstract class WindowReplay(int from, int to)
    {
        [Fact]
        public void The_levels_recorded_in_the_jit_build_are_won_again_in_the_native_build_window()
        {
            using var game = new GameProcess(game: PublishedBuild.Executable);
            string script = game.Data.File("levels.txt");
            var (frames, analytics) = WholeRun.Record(WholeRun.Seed, script, from, to);
            var expected = LevelEvents(analytics);

            WholeRun.SaveLevel(game.Data.Path, from);
            string report = game.Data.File("report.json");
            game.Run("--fps", "0", "--seed", $"{WholeRun.Seed}", "--input", script, "--frames", $"{frames}", "--report", report);

            Assert.True(game.ExitCode == 0, game.Stderr);
            Assert.Equal(2 * (to - from), expected.Count);
            Assert.Equal(expected, LevelEvents(File.ReadAllLines(Path.Combine(game.Data.Path, "analytics.jsonl"))));
            Assert.Equal(to, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("savedLevel").GetInt32());
        }
    }

    public sealed class WindowLevels0To1() : WindowReplay(0, 2);

    public sealed class WindowLevels2To3() : WindowReplay(2, 4);

    public sealed class WindowLevels4To5() : WindowReplay(4, 6);

    private static List<string> LevelEvents(string[] analytics) =>
        [.. analytics
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString()!.StartsWith("LEVEL_", StringComparison.Ordinal))
            .Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("params").GetRawText()}")];
}
