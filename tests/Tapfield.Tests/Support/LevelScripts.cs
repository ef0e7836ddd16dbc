using System.Globalization;
using System.Text;

namespace Tapfield.Tests.Support;

/// <summary>
/// Input scripts that win each level, counted from the frame the start screen is ready: frame 1 taps
/// the start control. Played with <see cref="Playthrough.Play"/>, which shifts them to the moment.
/// </summary>
public static class LevelScripts
{
    // The watcher faces the field 192 frames after the tap and turns back 210 frames later; hold
    // only while her back is turned.
    public const string Race = """
        1 click btnTap
        6 down 540 1300
        181 up 540 1300
        411 down 540 1300
        601 up 540 1300
        831 down 540 1300
        1021 up 540 1300
        """;

    public const string Candy = """
        1 click btnTap
        6 down @Candy
        701 up 540 960
        """;

    // The first marble held for half a gauge (into the zone), the other four let go at once.
    public const string Marbles = """
        1 click btnTap
        11 down 540 1300
        161 up 540 1300
        371 down 540 1300
        372 up 540 1300
        581 down 540 1300
        582 up 540 1300
        791 down 540 1300
        792 up 540 1300
        1001 down 540 1300
        1002 up 540 1300
        """;

    // Held on the floor beyond the gate until the walk and the win pose are over.
    public const string Duel = """
        1 click btnTap
        11 down 540 500
        1001 up 540 500
        """;

    /// <summary>About ten taps a second on the meter fills it before the other team wins.</summary>
    public static string Tug()
    {
        var s = new StringBuilder("1 click btnTap\n");
        for (int f = 11; f < 701; f += 6) s.AppendLine(CultureInfo.InvariantCulture, $"{f} click @Meter");
        return s.ToString();
    }

    /// <summary>The holding panel of each row, 90 frames apart so every jump lands first.</summary>
    public static string Glass() =>
        "1 click btnTap\n" + string.Concat(new[] { "Right", "Left", "Left", "Right", "Left", "Right" }.Select((s, i) => $"{21 + 90 * i} click btn{s}\n"));

    /// <summary>A script with every frame moved on by <paramref name="frames"/>, perhaps without its tap.</summary>
    public static string Shifted(string script, int frames, bool skipTap = false)
    {
        var s = new StringBuilder();
        foreach (var line in script.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(skipTap ? 1 : 0))
        {
            var parts = line.Trim().Split(' ', 2);
            s.Append(CultureInfo.InvariantCulture, $"{int.Parse(parts[0], CultureInfo.InvariantCulture) + frames} {parts[1]}\n");
        }
        return s.ToString();
    }

    /// <summary>The winning script of a level by its template index.</summary>
    public static string Win(int level) => level switch
    {
        0 => Race,
        1 => Candy,
        2 => Tug(),
        3 => Marbles,
        4 => Glass(),
        5 => Duel,
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };
}
