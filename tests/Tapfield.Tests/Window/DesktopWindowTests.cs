using System.Text.Json;
using Raylib_cs;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>The window as a desktop player meets it: a quiet terminal, the Paused card, fullscreen and the remembered window.</summary>
[Trait("Category", "Window")]
public class DesktopWindowTests
{
    private static int Brightness(Color c) => c.R + c.G + c.B;

    [Fact]
    public void A_first_start_with_no_sound_device_prints_nothing_and_a_window_away_shows_the_paused_card()
    {
        using var game = new GameProcess();
        // No sound server to find: the device fails, and ALSA has its say, in the log file only.
        game.ExtraEnvironment["PULSE_SERVER"] = "unix:/nonexistent/pulse/native";
        string shots = game.Data.File("shots"), report = game.Data.File("report.json");
        // Every frame timed, paused ones too (those lines are let go), so a loaded machine changes nothing.
        File.WriteAllText(game.Data.File("away.txt"),
            FixedSteps.Add("380 click btnCloseAd\n420 shot before\n430 focus off\n470 shot paused\n500 focus on\n530 shot back\n", 540));
        game.Run("--frames", "540", "--seed", "1", "--input", game.Data.File("away.txt"), "--screenshot-dir", shots, "--report", report);

        Assert.True(game.ExitCode == 0, game.Stderr);
        Assert.Equal("", game.Stdout);
        Assert.Equal("", game.Stderr);
        string log = File.ReadAllText(game.Data.File("tapfield.log"));
        Assert.Contains("No audio device", log);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(540, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(70, doc.RootElement.GetProperty("pausedFrames").GetInt32());

        using var before = new Screenshot(Path.Combine(shots, "before.png"));
        using var paused = new Screenshot(Path.Combine(shots, "paused.png"));
        using var back = new Screenshot(Path.Combine(shots, "back.png"));
        // The card in the middle, light on a darkened picture of the frame the game stopped at.
        var card = paused.AtCanvas(540, 960);
        Assert.True(card.R > 230 && card.G > 230 && card.B > 220, $"no card: rgb({card.R},{card.G},{card.B})");
        foreach (var (x, y) in new[] { (200f, 500f), (800f, 1500f) })
        {
            Assert.True(Brightness(paused.AtCanvas(x, y)) < Brightness(before.AtCanvas(x, y)) - 60, $"not dimmed at {x},{y}");
            Assert.Equal(before.AtCanvas(x, y), back.AtCanvas(x, y));
        }
        File.Copy(Path.Combine(shots, "paused.png"), Path.Combine(Artifacts.Folder("desktop"), "paused.png"), overwrite: true);
    }

    [Fact]
    public void Fullscreen_from_the_settings_keeps_the_picture_with_bars_and_the_window_comes_back_as_remembered()
    {
        using var game = new GameProcess();
        string settings = game.Data.File("settings.json"), shot = game.Data.File("full.png");
        File.WriteAllText(settings, """{"muted": true, "fullscreen": true, "window": {"x": 90, "y": 40, "width": 360, "height": 640}}""");
        File.WriteAllText(game.Data.File("close.txt"), FixedSteps.Add("380 click btnCloseAd\n", 420));
        game.Run("--frames", "420", "--seed", "1", "--input", game.Data.File("close.txt"), "--screenshot", shot);

        Assert.True(game.ExitCode == 0, game.Stderr);
        using (var full = new Screenshot(shot))
        {
            Assert.Equal((PrivateDisplay.ScreenWidth, PrivateDisplay.ScreenHeight), (full.Width, full.Height));
            Assert.Equal(0, Brightness(full.AtCanvas(-150, 960)));
            Assert.True(Brightness(full.AtCanvas(540, 700)) > 100, "the picture is missing between the bars");
            File.Copy(shot, Path.Combine(Artifacts.Folder("desktop"), "fullscreen.png"), overwrite: true);
        }
        var kept = JsonDocument.Parse(File.ReadAllText(settings)).RootElement;
        Assert.True(kept.GetProperty("fullscreen").GetBoolean());
        Assert.Equal(360, kept.GetProperty("window").GetProperty("width").GetInt32());

        // Out of fullscreen, the window opens where and as large as it was left.
        File.WriteAllText(settings, """{"muted": true, "fullscreen": false, "window": {"x": 90, "y": 40, "width": 360, "height": 640}}""");
        game.Run("--frames", "30", "--seed", "1", "--screenshot", shot);
        using (var windowed = new Screenshot(shot)) Assert.Equal((360, 640), (windowed.Width, windowed.Height));
        Assert.Contains("Window placed as remembered: 360x640 at 90,40.", File.ReadAllText(game.Data.File("tapfield.log")));
    }
}
