using System.Globalization;
using System.Text;
using Tapfield.Platform.Input;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Options;

/// <summary>
/// The hold assist turns taps into the holds a level asks for, and the tap assist turns a hold into
/// the tug's taps: the winning scripts, with the hand's work done for it, win only with their assist.
/// </summary>
public class AssistTests
{
    /// <summary>Each press and each release of the winning script becomes a single tap on the same frame.</summary>
    private static string AsTaps(string script)
    {
        var s = new StringBuilder();
        foreach (var line in script.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Trim().Split(' ', 3);
            if (parts[1] is not ("down" or "up"))
            {
                s.AppendLine(line.Trim());
                continue;
            }
            int f = int.Parse(parts[0], CultureInfo.InvariantCulture);
            s.AppendLine(CultureInfo.InvariantCulture, $"{f} down {parts[2]}\n{f + 1} up {parts[2]}");
        }
        return s.ToString();
    }

    /// <summary>Plays a level from the start screen with the given settings; the result screen it reached.</summary>
    private static string Play(int level, string script, string settings, Action<TestGame, int>? watch = null)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), settings);
        File.WriteAllText(dir.File("play.txt"), LevelScripts.Shifted(script, 399));
        using var g = new TestGame(savedLevel: level, dataDir: dir.Path, options: o => o with { InputFile = dir.File("play.txt") });
        for (int f = 1; f <= WinScripts.Frames + 1200; f++)
        {
            g.Step();
            watch?.Invoke(g, f);
            if (g.Hub.winScreen!.gameObject.activeInHierarchy) return "win";
            if (g.Hub.loseScreen!.gameObject.activeInHierarchy) return "lose";
        }
        return "none";
    }

    private const string HoldOn = """{"holdAssist": true}""";
    private const string TapOn = """{"tapAssist": true}""";
    private const string Off = "{}";

    // The race, the candy, the marbles' charge and the duel: the same frames, taps instead of holds.
    [Theory]
    [InlineData(0, HoldOn, "win")]
    [InlineData(0, Off, "lose")]
    [InlineData(0, TapOn, "lose")]
    [InlineData(1, HoldOn, "win")]
    [InlineData(1, Off, "lose")]
    [InlineData(3, HoldOn, "win")]
    [InlineData(3, Off, "lose")]
    [InlineData(5, HoldOn, "win")]
    [InlineData(5, Off, "lose")]
    public void Single_taps_at_the_holds_ends_win_a_hold_level_only_with_the_hold_assist(int level, string settings, string result)
    {
        Assert.Equal(result, Play(level, level == 5 ? DuelSteered : AsTaps(LevelScripts.Win(level)), settings));
    }

    // A tap alone sends the duel's player to one point; the hold is what lets the finger lead them on
    // from there, so the tap goes down near the start and the pointer then moves to the gate (the
    // level's end lets the latched hold go).
    private const string DuelSteered = """
        1 click btnTap
        11 down 540 1500
        12 up 540 1500
        40 move 540 500
        """;

    // Holding the button through the tug taps for the player; without the assist a hold only stops the meter sinking.
    [Theory]
    [InlineData(TapOn, "win")]
    [InlineData(Off, "lose")]
    [InlineData(HoldOn, "lose")]
    public void Holding_through_the_tug_wins_it_only_with_the_tap_assist(string settings, string result)
    {
        Assert.Equal(result, Play(2, "1 click btnTap\n11 down @Meter\n2390 up @Meter\n", settings));
    }

    [Fact]
    public void A_latched_hold_is_shown_and_let_go_when_the_level_ends()
    {
        bool latchedSeen = false, shownWhileLatched = true, latchedAfterEnd = true;
        int? endedAt = null;
        string result = Play(1, AsTaps(LevelScripts.Candy).Replace("701 down", "2701 down", StringComparison.Ordinal).Replace("702 up", "2702 up", StringComparison.Ordinal), HoldOn, (g, f) =>
        {
            var input = g.World.Input;
            var badge = g.World.Find("HoldLatched");
            if (input.holdLatched)
            {
                latchedSeen = true;
                shownWhileLatched &= badge is { activeInHierarchy: true };
            }
            // The carve is won on its own while still latched; the result card takes a plain press.
            if (!g.Hub.isTap && f > 500) endedAt ??= f;
            if (f == endedAt + 2) latchedAfterEnd = input.holdLatched;
        });
        Assert.Equal("win", result);
        Assert.True(latchedSeen);
        Assert.True(shownWhileLatched);
        Assert.False(latchedAfterEnd);
    }
}
