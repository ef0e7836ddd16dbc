/*
 * Runs the built game as a separate process and judges it only by what it leaves behind: exit
 * code, stderr, screenshot, JSON report, log and saved preferences. Each test owns a GameProcess
 * whose data folder holds both the inputs and the outputs, so anything the game is to read must be
 * written there before Run. Two tests play 460 frames to reach the start screen; the third runs
 * the game twice on one folder.
 */
using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

[Trait("Category", "Window")]
public class StartScreenWindowTests
{
    // Slot k's picture centre on the canvas, nudged off its label and tick to read its colour.
    private static (float X, float Y) SlotSample(int k) => (384 + (k - 3) * 140 - 42, 100 - 30);

    /// <summary>
    /// The saved level counts from zero and the slots from one, so slot saved + 1 is orange: with 3
    /// saved, slots 1 to 3 are green, 4 is orange and 5 grey.
    /// </summary>
    [Theory]
    [InlineData(null, "orange grey grey grey grey")]
    [InlineData(3, "green green green orange grey")]
    public void The_window_draws_the_strip_for_the_saved_level(int? saved, string colours)
    {
        using var game = new GameProcess();
        // With null no preferences file is written, and the report is expected to give level 0.
        if (saved is { } s) File.WriteAllText(game.Data.File("prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {s}}}");
        string shot = game.Data.File("shot.png"), report = game.Data.File("report.json");

        // Past the loading bar (about two seconds) to the start screen, closing the welcome advert if one came.
        File.WriteAllText(game.Data.File("close.txt"), FixedSteps.Add("400 click btnCloseAd\n", 460));
        game.Run("--frames", "460", "--seed", "1", "--input", game.Data.File("close.txt"), "--screenshot", shot, "--report", report);

        Assert.True(game.ExitCode == 0, game.Stderr);
        using var image = new Screenshot(shot);
        // Slots 1 to 5 are sampled at x = 62, 202, 342, 482 and 622, all at y = 70. The query is
        // lazy and reads pixels only in the Join below, so the image must still be open there.
        var seen = Enumerable.Range(1, 5).Select(k => Screenshot.Classify(image.AtCanvas(SlotSample(k).X, SlotSample(k).Y)));
        Assert.Equal(colours, string.Join(" ", seen));

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(460, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(saved ?? 0, doc.RootElement.GetProperty("savedLevel").GetInt32());
        Assert.True(doc.RootElement.GetProperty("screens").GetProperty("start").GetBoolean());
    }

    [Fact]
    public void The_start_screen_is_drawn_in_the_shipped_font_on_a_system_without_fontconfig()
    {
        using var game = new GameProcess();
        using var bare = new TempDir();
        // Nothing on PATH: no fc-match to ask, as on Windows and macOS.
        game.ExtraEnvironment["PATH"] = bare.Path;
        string shot = game.Data.File("start.png");
        File.WriteAllText(game.Data.File("close.txt"), FixedSteps.Add("400 click btnCloseAd\n", 460));
        game.Run("--frames", "460", "--seed", "1", "--input", game.Data.File("close.txt"), "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.Stderr);
        string log = File.ReadAllText(game.Data.File("tapfield.log"));
        // The path must be the font beside the game's own DLL, so a system copy of the same font
        // would not pass.
        Assert.Contains($"Font: {Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "fonts", "DejaVuSans-Bold.ttf")}", log, StringComparison.Ordinal);
        Assert.DoesNotContain("default font", log, StringComparison.Ordinal);
        // Kept for a person to look at.
        File.Copy(shot, Path.Combine(Artifacts.Folder("font"), "start.png"), overwrite: true);
    }

    [Fact]
    public void Closing_and_starting_again_keeps_the_saved_level_and_a_bad_script_stops_with_its_line()
    {
        using var game = new GameProcess();
        File.WriteAllText(game.Data.File("prefs.json"), "{\"LEVEL_KEY_INDEX\": 2}");
        game.Run("--frames", "10");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("\"LEVEL_KEY_INDEX\": 2", File.ReadAllText(game.Data.File("prefs.json")));

        File.WriteAllText(game.Data.File("bad.txt"), "5 click btnTap\n6 wiggle 1 2\n");
        game.Run("--frames", "10", "--input", game.Data.File("bad.txt"));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains("bad.txt:2:", game.Stderr);
    }
}
