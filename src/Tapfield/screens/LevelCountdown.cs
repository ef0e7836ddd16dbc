using System.Globalization;
using Tapfield.Flow;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The in-level screen: a 40-second countdown that loses the level when it runs out.</summary>
public sealed class LevelCountdown : Dialog
{
    // "00:00" to "00:59", made once: the label changes every frame it is shown. The frame that
    // loses the level (-1) still reads "00:00".
    private static readonly string[] Labels = [.. Enumerable.Range(-1, 61).Select(static n => "00:" + Math.Max(0, n).ToString("00", CultureInfo.InvariantCulture))];

    public float timer = 40f;
    public int seconds;
    public Text? txt;
    public bool isLose;

    /// <summary>The level's rule, kept in sight while it is played.</summary>
    public Text? txtRule;

    public const string TimeUpReason = "Time's up!\nFinish within 40 seconds.";

    protected override void OnEnable()
    {
        timer = 40f;
        isLose = false;
        if (txtRule is not null) txtRule.text = LevelFlow.Instance!.CurrentRule();
    }

    protected override void Update()
    {
        if (isLose) return;
        timer -= Time.deltaTime;
        // The remainder keeps the sign of the timer and the cast truncates toward zero, so the label
        // holds "00:00" for the last two seconds and the level is lost when it reaches -1.
        seconds = (int)(timer % 60f);
        txt!.text = seconds is >= -1 and <= 59 ? Labels[seconds + 1] : "00:" + seconds.ToString("00", CultureInfo.InvariantCulture);
        if (seconds == -1)
        {
            isLose = true;
            WaitLose();
        }
    }

    public void WaitLose()
    {
        LevelFlow.Instance!.countdown!.Hide();
        // Whatever the level left sounding (its loop, a fall) stops with it, as at any other ending.
        LevelEnd.Finish(this, HeldChannels.All, win: false, TimeUpReason);
    }
}
