using System.Text;

namespace Tapfield.Tests.Support;

/// <summary>
/// Input scripts that win each level template from a fresh start (frames counted from the start,
/// the tap at 400 once loading is over), with --seed 1 and no adverts.
/// </summary>
public static class WinScripts
{
    public const int TemplateCount = 6;

    /// <summary>Frames that leave every script time to reach its result.</summary>
    public const int Frames = 1800;

    public static string For(int template) => template switch
    {
        // The watcher faces the field at 593, 1013, 1433: hold only while her back is turned.
        0 => "400 click btnTap\n405 down 540 1300\n580 up 540 1300\n810 down 540 1300\n1000 up 540 1300\n1230 down 540 1300\n1420 up 540 1300\n",
        1 => "400 click btnTap\n405 down @Candy\n1100 up 540 960\n",
        2 => Tug(),
        // The first marble held half a gauge, into the zone; the rest let go at once.
        3 => "400 click btnTap\n410 down 540 1300\n560 up 540 1300\n770 down 540 1300\n771 up 540 1300\n980 down 540 1300\n981 up 540 1300\n1190 down 540 1300\n1191 up 540 1300\n1400 down 540 1300\n1401 up 540 1300\n",
        // The holding panels, 90 frames apart so each jump lands.
        4 => "400 click btnTap\n420 click btnRight\n510 click btnLeft\n600 click btnLeft\n690 click btnRight\n780 click btnLeft\n870 click btnRight\n",
        5 => "400 click btnTap\n410 down 540 500\n",
        _ => throw new ArgumentOutOfRangeException(nameof(template), template, "There are six level templates."),
    };

    /// <summary>The template a saved level index plays: past the last one the game folds back by five.</summary>
    public static int TemplateOf(int savedLevel)
    {
        while (savedLevel >= TemplateCount) savedLevel -= 5;
        return savedLevel;
    }

    // About ten taps a second until the meter is full.
    private static string Tug()
    {
        var s = new StringBuilder("400 click btnTap\n");
        for (int f = 410; f < 830; f += 6) s.Append(f).Append(" click @Meter\n");
        return s.ToString();
    }
}
