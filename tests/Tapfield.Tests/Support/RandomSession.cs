using System.Globalization;
using System.Text;

namespace Tapfield.Tests.Support;

/// <summary>
/// A random input script from a seed: presses, holds, drags, clicks on any control the game has,
/// keys and focus loss and return; some sessions lay the noise over a level's winning script so
/// wins, next levels and the loop are reached too.
/// </summary>
public static class RandomSession
{
    private static readonly string[] Controls =
    [
        "btnTap", "btnNextLevel", "btnX3", "btnRestry", "btnSkip", "btnRate", "btnRateClose", "btn_X_ads",
        "btnCloseAd", "btnLeft", "btnRight", "Candy", "Meter", "Gate", "Finish",
    ];

    private static readonly string[] Keys = ["Space", "Enter", "Left", "Right", "Escape"];

    /// <summary>Five to twelve seconds of random input after loading.</summary>
    public static string Make(int seed, int level)
    {
        var rng = new Random(seed);
        int frames = rng.Next(300, 720);
        var s = new StringBuilder();
        s.AppendLine(CultureInfo.InvariantCulture, $"# random session {seed} on level {level}");
        // Loading ends about 150 frames in; the tap lands somewhere after it.
        int start = rng.Next(150, 260);
        s.AppendLine(CultureInfo.InvariantCulture, $"{start} click btnTap");
        if (rng.NextDouble() < 0.35)
            s.Append(LevelScripts.Shifted(LevelScripts.Win(level), start - 1, skipTap: true));

        int f = rng.Next(1, 40);
        while (f < start + frames)
        {
            switch (rng.Next(10))
            {
                case 0 or 1 or 2:
                    {
                        // A press, held for a moment or long, perhaps dragged across the screen.
                        var (x, y) = Point(rng);
                        s.AppendLine(CultureInfo.InvariantCulture, $"{f} down {x} {y}");
                        int hold = rng.Next(2) == 0 ? rng.Next(1, 12) : rng.Next(12, 240);
                        int moves = rng.Next(3) == 0 ? rng.Next(1, 8) : 0;
                        for (int m = 1; m <= moves; m++)
                        {
                            (x, y) = Point(rng);
                            s.AppendLine(CultureInfo.InvariantCulture, $"{f + m * hold / (moves + 1)} move {x} {y}");
                        }
                        s.AppendLine(CultureInfo.InvariantCulture, $"{f + hold} up {x} {y}");
                        break;
                    }
                case 3 or 4 or 5:
                    s.AppendLine(CultureInfo.InvariantCulture, $"{f} click {Controls[rng.Next(Controls.Length)]}");
                    break;
                case 6 or 7:
                    {
                        string key = Keys[rng.Next(Keys.Length)];
                        s.AppendLine(CultureInfo.InvariantCulture, $"{f} key {key} down");
                        s.AppendLine(CultureInfo.InvariantCulture, $"{f + rng.Next(1, 90)} key {key} up");
                        break;
                    }
                case 8:
                    s.AppendLine(CultureInfo.InvariantCulture, $"{f} focus off");
                    s.AppendLine(CultureInfo.InvariantCulture, $"{f + rng.Next(1, 60)} focus on");
                    break;
                default:
                    break;
            }
            f += rng.Next(1, 45);
        }
        return s.ToString();
    }

    // Anywhere on the canvas, a little past its edges now and then.
    private static (int X, int Y) Point(Random rng) => (rng.Next(-20, 1100), rng.Next(-20, 1940));
}
