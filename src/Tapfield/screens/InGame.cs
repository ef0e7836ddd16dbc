using System.Globalization;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The in-level screen: a 40-second countdown that loses the level when it runs out.</summary>
public sealed class InGame : Dialog
{
    // "00:-1" to "00:59", made once: the label changes every frame it is shown.
    private static readonly string[] Labels = [.. Enumerable.Range(-1, 61).Select(static n => "00:" + n.ToString(CultureInfo.InvariantCulture))];

    public float timer = 40f;
    public int seconds;
    public Text? txt;
    public bool isLose;

    protected override void OnEnable()
    {
        timer = 40f;
        isLose = false;
    }

    protected override void Update()
    {
        if (isLose) return;
        timer -= Time.deltaTime;
        // The remainder keeps the sign of the timer and the cast truncates toward zero, so the label
        // holds "00:0" for the last two seconds and the level is lost when it reaches -1.
        seconds = (int)(timer % 60f);
        txt!.text = seconds is >= -1 and <= 59 ? Labels[seconds + 1] : "00:" + seconds.ToString(CultureInfo.InvariantCulture);
        if (seconds == -1)
        {
            isLose = true;
            WaitLose();
        }
    }

    public void WaitLose()
    {
        var hub = RootManager.Instance!;
        hub.inGameManager!.Hide();
        hub.EndLevel(win: false);
        CancelInvoke();
    }
}
