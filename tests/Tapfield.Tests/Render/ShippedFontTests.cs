using Tapfield.Platform.Render.Painters;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Render;

/// <summary>The game draws its text in the font it ships, found beside the executable, whatever the system has.</summary>
public class ShippedFontTests
{
    [Fact]
    public void The_font_beside_the_game_comes_before_the_systems_and_is_the_one_every_build_carries()
    {
        using var game = new TempDir();
        Directory.CreateDirectory(Path.Combine(game.Path, "fonts"));
        string shipped = Path.Combine(game.Path, FontLoader.ShippedFont);
        File.WriteAllBytes(shipped, [0, 1, 0, 0]);
        Assert.Equal(shipped, FontLoader.FindFont(game.Path, out string? why));
        Assert.Null(why);

        // The build beside these tests carries the real one: a TrueType file with its licence.
        string built = FontLoader.FindFont(AppContext.BaseDirectory, out _)!;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, FontLoader.ShippedFont), built);
        Assert.Equal([0, 1, 0, 0], File.ReadAllBytes(built)[..4]);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.LICENSE.txt")));
    }
}
