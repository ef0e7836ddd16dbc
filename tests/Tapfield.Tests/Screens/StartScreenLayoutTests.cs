using Tapfield.Platform.Render;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Screens;

/// <summary>The start screen's own things leave in sight what each level shows its player first.</summary>
public class StartScreenLayoutTests
{
    private static readonly string[] Controls = ["LevelStrip", "textRule", "textTap", "hand", "btnSound", "btnGear"];

    // The strip and the corner buttons along the top share it without covering each other.
    [Fact]
    public void The_strip_and_the_corner_buttons_do_not_cover_each_other()
    {
        using var g = new TestGame();
        g.UntilStartScreen();
        var panel = g.Hub.startScreen!.gameObject;
        var rects = new[] { "LevelStrip", "btnSound", "btnGear" }.Select(n => (Name: n, Rect: ScreenBounds.Of(panel.FindDescendant(n)!))).ToList();
        foreach (var a in rects)
        {
            Assert.True(a.Rect.x >= 0 && a.Rect.x + a.Rect.width <= 1080 && a.Rect.y >= 0, $"{a.Name} leaves the screen: {a.Rect}");
            foreach (var b in rects.Where(b => string.CompareOrdinal(b.Name, a.Name) > 0))
                Assert.False(ScreenBounds.Overlap(a.Rect, b.Rect), $"{a.Name} {a.Rect} and {b.Name} {b.Rect} overlap");
        }
    }

    // The race's finish banner, the candy's rim, the marbles' launch line and the duel's gate.
    [Theory]
    [InlineData(0, "Banner")]
    [InlineData(1, "Rim")]
    [InlineData(3, "Line")]
    [InlineData(5, "Lintel")]
    public void Nothing_on_the_start_screen_covers_the_levels_landmark(int level, string landmark)
    {
        using var g = new TestGame(savedLevel: level);
        g.UntilStartScreen();
        var root = g.Hub.listLevelObject.Single();
        var camera = root.GetComponentInChildren<Camera>()!;
        var shapes = root.GetComponentsInChildren<ShapeRenderer>().Where(s => s.gameObject.name == landmark && s.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(shapes);

        var panel = g.Hub.startScreen!.gameObject;
        foreach (var shape in shapes)
        {
            var seen = ScreenBounds.Of(camera, shape);
            Assert.True(seen.y > 0 && seen.y + seen.height < 1920, $"{landmark} is off screen: {seen}");
            foreach (var name in Controls)
            {
                var over = ScreenBounds.Of(panel.FindDescendant(name)!);
                Assert.False(ScreenBounds.Overlap(seen, over), $"{name} {over} covers the {landmark} {seen}");
            }
        }
    }
}
