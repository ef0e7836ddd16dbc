using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Levels.Race;

/// <summary>
/// The watcher's song on screen, for a player who cannot hear it: while she sings the bar fills
/// towards her turn, turns red a moment before it, and says she is watching while she faces the
/// field. It only reads her turn's own schedule, so the race keeps its timings.
/// </summary>
public sealed class SongMeter : Component
{
    /// <summary>How long before her turn the bar warns; a hand lets go in well under that.</summary>
    public const float TellLead = 0.5f;

    public const string SingingLine = "She sings - run now";
    public const string TellLine = "LET GO - she turns!";
    public const string WatchingLine = "Watching - keep still";

    public static readonly Color SongColor = Color.FromHex(0xFFC83D);
    public static readonly Color TellColor = Color.FromHex(0xE23B4E);
    private static readonly Color CalmBack = new(0.05f, 0.06f, 0.1f, 0.6f);
    private static readonly Color WatchBack = new(0.55f, 0.06f, 0.13f, 0.8f);

    public Watcher? watcher;
    public RacePlayer? player;
    public SceneObject? bar;
    public Image? back;
    public Image? fill;
    public Text? label;

    /// <summary>The bar is up and warns that she turns within <see cref="TellLead"/>.</summary>
    public bool isTell;

    /// <summary>The bar is up and she sings (her back is turned).</summary>
    public bool isSinging;

    // After the frame's delayed calls, so the bar never shows a turn a frame late.
    protected override void LateUpdate()
    {
        double? left = watcher ? watcher!.SecondsToTurn : null;
        bool inPlay = LevelFlow.Instance!.isTap && RacePlayer.isOver && player && !player!.reachedFinish;
        bool shown = inPlay && left is not null;
        isSinging = shown && Watcher.isBack;
        isTell = isSinging && left <= TellLead;
        if (bar!.activeSelf != shown) bar.SetActive(shown);
        if (!shown) return;

        if (isSinging)
        {
            fill!.fillAmount = 1f - (float)(left!.Value / watcher!.PhaseLength);
            fill.color = isTell ? TellColor : SongColor;
            back!.color = CalmBack;
            label!.text = isTell ? TellLine : SingingLine;
        }
        else
        {
            fill!.fillAmount = 0;
            back!.color = WatchBack;
            label!.text = WatchingLine;
        }
    }
}
