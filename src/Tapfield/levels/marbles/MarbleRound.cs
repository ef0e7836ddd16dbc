using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Levels.Marbles;

/// <summary>Brings out the marbles and the power canvas once the level runs.</summary>
public sealed class MarbleRound : Component
{
    public SceneObject? marbleGroup;
    public SceneObject? canvas;

    /// <summary>The five marbles, to tell whether one waits to be shot.</summary>
    public MarbleShooter[] marbles = [];

    /// <summary>The first marble's dot in the queue row, which goes when that marble comes out, as each later one's does.</summary>
    public SceneObject? firstIcon;

    public Text? txtStatus;
    public Text? txtCount;

    public const string ReadyLine = "Ready - hold to charge, let go to shoot";
    public const string WaitLine = "Wait - the next marble is coming...";

    private int shownCount;

    // Entries are what count, so a marble that rolls through the zone and on still counts: "reached", not "in".
    public static string CountLine(int entries) =>
        entries >= 0 && entries < CountLines.Length ? CountLines[entries] : MakeCountLine(entries);

    // Each count a round can reach, made with the type (as the level is built), so a new count in play makes no string.
    private static readonly string[] CountLines = [.. Enumerable.Range(0, 8).Select(MakeCountLine)];

    // With a static constructor of its own, the type's tables are made when its first component is,
    // not left for the first read of one, which would be in play.
    static MarbleRound()
    {
    }

    private static string MakeCountLine(int entries) => $"Reached the pink zone: {entries}   (need exactly 1)";

    protected override void Start()
    {
        canvas!.SetActive(false);
        // A new attempt counts only its own marbles' entries.
        MarbleShooter.count = 0;
    }

    protected override void Update()
    {
        if (!LevelFlow.Instance!.isTap) return;
        marbleGroup!.SetActive(true);
        canvas!.SetActive(true);
        if (firstIcon is not null && firstIcon.activeSelf) firstIcon.SetActive(false);
        if (txtCount is not null && shownCount != MarbleShooter.count)
        {
            shownCount = MarbleShooter.count;
            txtCount.text = CountLine(shownCount);
        }
        if (txtStatus is null) return;
        bool ready = marbles.Any(static m => m && m.gameObject.activeSelf && m.isDrag);
        // One still out of play (not yet brought in) is one still to come.
        bool left = marbles.Any(static m => m && (!m.gameObject.activeSelf || m.isDrag));
        txtStatus.text = ready ? ReadyLine : left ? WaitLine : "";
    }
}
