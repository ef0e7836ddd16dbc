using Tapfield.Flow;
using Tapfield.Platform.UI;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Flow;

public class LevelStripTests
{
    private static string Row(StartScreen p) =>
        string.Join(" ", new[] { (p.lv1, p.tich1, p.txt1), (p.lv2, p.tich2, p.txt2), (p.lv3, p.tich3, p.txt3), (p.lv4, p.tich4, p.txt4), (p.lv5, p.tich5, p.txt5) }
            .Select(s => $"{s.Item1!.sprite!.name}{(s.Item2!.gameObject.activeSelf ? "+tick" : "")}{(s.Item3!.activeSelf ? "" : "-label")}"));

    [Theory]
    [InlineData(0, "Cam Xam Xam Xam Xam")]
    [InlineData(1, "xanh+tick-label Cam Xam Xam Xam")]
    [InlineData(2, "xanh+tick-label xanh+tick-label Cam Xam Xam")]
    [InlineData(3, "xanh+tick-label xanh+tick-label xanh+tick-label Cam Xam")]
    [InlineData(4, "xanh+tick-label xanh+tick-label xanh+tick-label xanh+tick-label Cam")]
    public void The_strip_shows_done_current_and_ahead_from_the_saved_level(int level, string row)
    {
        using var g = new TestGame(savedLevel: level);
        g.Step();
        Assert.Equal(row, Row(g.Hub.startScreen!));
    }

    // Past the fifth level, and after the loop, the last slot is the current level under its own
    // number and the four before it are done: the strip never shows nothing current or starts over.
    [Theory]
    [InlineData(5, 0, "6")]
    [InlineData(9, 0, "10")]
    [InlineData(1, 1, "7")]
    [InlineData(4, 2, "15")]
    public void Past_the_fifth_level_and_after_the_loop_the_strip_counts_on(int level, int laps, string number)
    {
        using var g = new TestGame(savedLevel: 2);
        g.Step();
        g.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, level);
        g.Prefs.SetInt(SavedProgress.LAP_KEY_INDEX, laps);
        var panel = g.Hub.startScreen!;
        panel.CheckImaLevel();
        Assert.Equal("xanh+tick-label xanh+tick-label xanh+tick-label xanh+tick-label Cam", Row(panel));
        Assert.Equal(number, panel.txt5!.GetComponent<Text>()!.text);

        // Back on a first run's row the last slot reads 5 again.
        g.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 3);
        g.Prefs.SetInt(SavedProgress.LAP_KEY_INDEX, 0);
        panel.CheckImaLevel();
        Assert.Equal("xanh+tick-label xanh+tick-label xanh+tick-label Cam Xam", Row(panel));
        Assert.Equal("5", panel.txt5.GetComponent<Text>()!.text);
    }

    // The strip's number is the saved index plus one, so the twelfth level (index 11) reads 12.
    [Theory]
    [InlineData(6, 1, 1, "7")]
    [InlineData(11, 1, 2, "12")]
    public void Each_loop_back_is_counted_once(int saved, int folded, int laps, string number)
    {
        using var g = new TestGame(savedLevel: saved);
        g.Step();
        Assert.Equal(folded, g.SavedLevel);
        Assert.Equal(laps, g.Prefs.GetInt(SavedProgress.LAP_KEY_INDEX));
        Assert.Equal(number, g.Hub.startScreen!.txt5!.GetComponent<Text>()!.text);
        g.Hub.startGame();
        Assert.Equal(laps, g.Prefs.GetInt(SavedProgress.LAP_KEY_INDEX));
    }
}
