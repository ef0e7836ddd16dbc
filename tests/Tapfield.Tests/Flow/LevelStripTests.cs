using Tapfield.Flow;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Flow;

public class LevelStripTests
{
    private static string Row(PanelGamePlay p) =>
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
        Assert.Equal(row, Row(g.Hub.startGameManager!));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void Past_the_fifth_level_the_strip_keeps_what_it_showed(int level)
    {
        using var g = new TestGame(savedLevel: 2);
        g.Step();
        var before = Row(g.Hub.startGameManager!);
        g.Prefs.SetInt(GameManager.LEVEL_KEY_INDEX, level);
        g.Hub.startGameManager!.CheckImaLevel();
        Assert.Equal(before, Row(g.Hub.startGameManager));
    }
}
