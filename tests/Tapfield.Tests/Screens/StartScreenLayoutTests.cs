using Tapfield.Platform.Render;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Screens;

/// <summary>The start screen's own things leave in sight what each level shows its player first.</summary>
public class StartScreenLayoutTests
{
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
            foreach (var name in new[] { "LevelStrip", "textRule", "textTap", "hand", "btnSound" })
            {
                var over = ScreenBounds.Of(panel.FindDescendant(name)!);
                Assert.False(ScreenBounds.Overlap(seen, over), $"{name} {over} covers the {landmark} {seen}");
            }
        }
    }
}
