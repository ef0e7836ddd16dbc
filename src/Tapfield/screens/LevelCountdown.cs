using System.Globalization;
using Tapfield.Flow;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The in-level screen: a countdown of <see cref="TimeLimitSeconds"/> that loses the level when it runs out.</summary>
public sealed class LevelCountdown : Dialog
{
    // "00:00" to "00:59", made once: the label changes every frame it is shown. The frame that
    // loses the level (-1) still reads "00:00".
    private static readonly string[] Labels = [.. Enumerable.Range(-1, 61).Select(static n => "00:" + Math.Max(0, n).ToString("00", CultureInfo.InvariantCulture))];

    /// <summary>
    /// How long every level may take. The adverts, the lose card and the label are written from it;
    /// the label shows seconds only, so it stays under a minute.
    /// </summary>
    public const int TimeLimitSeconds = 40;

    public float timer = TimeLimitSeconds;
    public int seconds;
    public Text? txt;
    public bool isLose;

    /// <summary>The level's rule, kept in sight while it is played.</summary>
    public Text? txtRule;

    public static readonly string TimeUpReason = $"Time's up!\nFinish within {TimeLimitSeconds} seconds.";

    /// <summary>What the label reads with that many whole seconds left.</summary>
    public static string Label(int seconds) =>
        seconds is >= -1 and <= 59 ? Labels[seconds + 1] : "00:" + seconds.ToString("00", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        timer = TimeLimitSeconds;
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
        txt!.text = Label(seconds);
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
