using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>
/// The pause menu through the X server: Escape pressed on the keyboard in a level opens it, the
/// level stands still under it, and Quit clicked with the mouse saves and ends the game with 0.
/// </summary>
[Trait("Category", "Window")]
public class PauseMenuWindowTests
{
    // "Tap to start", and the pause card's QUIT (the card is centred; its button 660 below the card's top).
    private const float TapX = 540, TapY = 1670;
    private const float QuitX = 540, QuitY = 960 - 410 + 660;

    private static readonly TimeSpan FingerTap = TimeSpan.FromMilliseconds(60);

    [Fact]
    public void Escape_in_a_level_opens_the_pause_menu_and_Quit_saves_and_exits_0()
    {
        using var desktop = new XDesktop();
        using var game = new DesktopGame(desktop);
        // The race: a player who stands still is never caught, so the level waits for the menu.
        File.WriteAllText(game.Data.File("prefs.json"), "{\"LEVEL_KEY_INDEX\": 0}");
        File.WriteAllText(game.Data.File("steps.txt"), FixedSteps.Add("260 shot start\n", 20000));
        game.Start("--seed", "1", "--no-ads", "--input", game.Data.File("steps.txt"), "--screenshot-dir", game.Data.File("shots"),
            "--report", game.Data.File("report.json"));
        game.WaitForFile(game.Data.File("shots/start.png"));

        game.Click(TapX, TapY, held: FingerTap);
        Assert.True(XDesktop.Until(() => File.Exists(game.Data.File("analytics.jsonl"))
            && File.ReadAllText(game.Data.File("analytics.jsonl")).Contains("LEVEL_START000", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the race did not start");
        game.Tap("Escape", held: FingerTap);
        game.WaitForLog("the level stands still");
        // The log says so as the key arrives; the card is on screen from the next frame drawn.
        (byte R, byte G, byte B) mid = default;
        bool card = XDesktop.Until(() =>
        {
            game.Screenshot(game.Data.File("pause.png"));
            // The pause card's cream in the middle of the window.
            mid = Picture.Load(game.Data.File("pause.png")).At(0.5f, 0.30f);
            return mid.R > 240 && mid.G > 235 && mid.B > 225 && mid.B < 245;
        }, TimeSpan.FromSeconds(10));
        Assert.True(card, $"no pause card under the middle: {mid}");
        // Two seconds later the level has not moved on: the report at exit says the same frame.
        Thread.Sleep(2000);
        game.Click(QuitX, QuitY, held: FingerTap);

        Assert.Equal(0, game.WaitForExit());
        var log = File.ReadAllText(game.Data.File("tapfield.log"));
        Assert.Contains("Quit from the menu.", log, StringComparison.Ordinal);
        using var report = JsonDocument.Parse(File.ReadAllText(game.Data.File("report.json")));
        Assert.True(report.RootElement.GetProperty("pausedFrames").GetInt32() > 60, report.RootElement.ToString());
        using var prefs = JsonDocument.Parse(File.ReadAllText(game.Data.File("prefs.json")));
        Assert.Equal(0, prefs.RootElement.GetProperty("LEVEL_KEY_INDEX").GetInt32());
    }
}
