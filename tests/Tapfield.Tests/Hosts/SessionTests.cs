/*
 * Starts the whole game headless through TestGame and checks what one session leaves for the next:
 * saved progress, the prefs file, the JSON report and the log. Each test makes its own TempDir,
 * plays frames with Step or Host.Run, then reads the game's state or its files. Where files matter
 * after exit, the game sits in an inner using block, so it is disposed before a second game starts
 * or the report is parsed. The folder is declared first and so is deleted last.
 */
using System.Text.Json;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

public class SessionTests
{
    [Fact]
    public void The_saved_level_survives_closing_and_starting_again()
    {
        using var dir = new TempDir();
        using (var g = new TestGame(dataDir: dir.Path))
        {
            // One frame has to run before SavedProgress.Instance is used.
            g.Step();
            SavedProgress.Instance!.SetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX, 3);
        }
        using var again = new TestGame(dataDir: dir.Path);
        again.Step();
        Assert.Equal(3, again.SavedLevel);
        // Saved level 3 has to reach the scene as well as the prefs: its own level object and the
        // matching picture on the start screen.
        Assert.Equal("Marbles", again.Hub.listLevelObject[0].name);
        Assert.Equal("Cam", again.Hub.startScreen!.lv4!.sprite!.name);
    }

    /// <summary>
    /// The cases are broken JSON, bytes that are not JSON, and valid JSON whose root is an array
    /// instead of an object. They must end alike: an error naming the file, one renamed copy kept,
    /// and a game at level 0.
    /// </summary>
    [Theory]
    [InlineData("{\"LEVEL_KEY_INDEX\": 2, \"RATE_")]   // cut off mid-write
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    public void A_corrupt_prefs_file_is_set_aside_and_the_game_starts_from_level_zero(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), content);
        using var g = new TestGame(dataDir: dir.Path);
        g.Step(5);
        Assert.Equal("Race", g.Hub.listLevelObject[0].name);
        Assert.True(g.World.Log.Contains(LogLevel.Error, "prefs.json"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_half_written_temporary_file_does_not_replace_the_last_save()
    {
        using var dir = new TempDir();
        // This game is disposed at the end of the statement, so level 4 is in prefs.json before
        // the partial file is planted beside it.
        using (var g = new TestGame(savedLevel: 4, dataDir: dir.Path)) g.Step();
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"LEVEL_KEY_INDEX\": 0, \"RA");
        using var again = new TestGame(dataDir: dir.Path);
        again.Step();
        Assert.Equal(4, again.SavedLevel);
    }

    [Fact]
    public void A_script_click_by_name_presses_and_releases_the_control_and_a_missing_target_is_skipped()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("script.txt"), "# tap once loading is over; the second tap finds the start screen gone\n400 click btnTap\n404 click @btnTap\n410 down @NoSuchThing\n");
        using var g = new TestGame(options: o => o with { InputFile = dir.File("script.txt") });
        int clicks = 0;
        g.Step();
        // The listener goes on after the first step, when the start screen exists, and well before
        // the script's tap at frame 400.
        g.Hub.startScreen!.gameObject.FindDescendant("btnTap")!.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        g.Host.Run();

        // Two clicks are scripted but one lands: by frame 404 the button is gone, so the second
        // becomes a warning and the run goes on. The warnings give the name without the script's
        // @.
        Assert.Equal(1, clicks);
        Assert.True(g.Hub.isTap);
        Assert.True(g.World.Log.Contains(LogLevel.Warning, "'btnTap' is missing or inactive"));
        Assert.True(g.World.Log.Contains(LogLevel.Warning, "'NoSuchThing' is missing or inactive"));
    }

    [Fact]
    public void The_report_says_frames_saved_level_and_what_is_on_screen()
    {
        using var dir = new TempDir();
        string report = dir.File("report.json");
        using (var g = new TestGame(savedLevel: 2, options: o => o with { ReportFile = report, Frames = 400 }))
            g.Host.Run();

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal(400, r.GetProperty("frames").GetInt32());
        Assert.False(r.GetProperty("screens").GetProperty("loading").GetBoolean());
        Assert.Equal(2, r.GetProperty("savedLevel").GetInt32());
        Assert.Equal(0, r.GetProperty("rateFlag").GetInt32());
        Assert.True(r.GetProperty("screens").GetProperty("start").GetBoolean());
        Assert.Equal(1, r.GetProperty("levelObjects").GetInt32());
        Assert.False(r.GetProperty("isTap").GetBoolean());
        var times = r.GetProperty("frameMs");
        double[] ordered = [.. new[] { "p50", "p90", "p95", "max" }.Select(k => times.GetProperty(k).GetDouble())];
        // Sorting must leave the four figures unchanged, so p50 <= p90 <= p95 <= max. Equal values
        // pass, and no absolute time is expected, since that depends on the machine.
        Assert.Equal(ordered.Order(), ordered);
        Assert.True(r.GetProperty("peakWorkingSetMb").GetDouble() > 0);
    }

    [Fact]
    public void A_headless_run_takes_none_of_the_scripts_shots_and_says_so_once()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("script.txt"), "5 shot first\n6 shot second\n");
        using var g = new TestGame(dataDir: dir.Path, options: o => o with { InputFile = dir.File("script.txt"), ScreenshotDir = dir.File("shots") });
        // Ten frames pass both shot lines, at 5 and 6, so a message repeated per shot would show
        // up as a second entry.
        g.Step(10);
        Assert.Single(g.World.Log.Entries, static e => e.Message.Contains("shots", StringComparison.Ordinal));
        Assert.False(Directory.Exists(dir.File("shots")));
    }

    /// <summary>
    /// A tap at frame 400 of 700 leaves at most 300 level frames; the lower bound of 290 allows ten
    /// frames for the level to begin.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]                           // never leaves the start screen
    [InlineData("400 click btnTap\n", 290, 300)]    // the candy runs from the tap to the end of the run
    public void The_report_times_the_frames_of_a_level_apart_from_the_screens_around_it(string script, int least, int most)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("script.txt"), script);
        string report = dir.File("report.json");
        using (var g = new TestGame(savedLevel: 1, options: o => o with { InputFile = dir.File("script.txt"), ReportFile = report, Frames = 700 }))
            g.Host.Run();

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var level = doc.RootElement.GetProperty("levelFrameMs");
        Assert.InRange(level.GetProperty("frames").GetInt32(), least, most);
        Assert.Equal(700, doc.RootElement.GetProperty("frames").GetInt32());
        // With no level frames there is nothing to measure, and the maximum must still be written,
        // as 0.
        if (most == 0) Assert.Equal(0, level.GetProperty("max").GetDouble());
    }
}
