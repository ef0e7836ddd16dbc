using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;
using Tapfield.Screens;

namespace Tapfield.Scene;

/// <summary>The in-level screen: the countdown, big at the top, and the level's rule under it, taking no taps from the level.</summary>
public static class LevelCountdownLayout
{
    public static LevelCountdown Build(World world, SceneObject canvas)
    {
        var root = UiKit.FullNode(world, canvas, "InGame");
        var pill = UiKit.Image(world, root, "TimerBack", new Vector2(0.5f, 0), new Vector2(0, 105), new Vector2(460, 120), Sprites.Pill, Palette.Dim);
        UiKit.Image(world, pill.gameObject, "ClockIcon", new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(78, 78), Sprites.Clock, Palette.Gold);
        var txt = UiKit.Text(world, pill.gameObject, "txtTimer", new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(320, 120), LevelCountdown.Label(LevelCountdown.TimeLimitSeconds), 82, Color.white, outline: true);
        var rule = UiKit.Text(world, root, "txtRule", new Vector2(0.5f, 0), new Vector2(0, 212), new Vector2(1040, 80), "", 50, Color.white, outline: true);
        // Low, above the banner, clear of the finish and the timer: the hold assist's finger, kept down.
        var latched = UiKit.Image(world, root, "HoldLatched", new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(640, 96), Sprites.Pill, Palette.Dim);
        UiKit.Text(world, latched.gameObject, "txtHoldLatched", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 96), "HOLDING - tap to let go", 50, Palette.Gold, outline: true);
        root.AddComponent<HoldBadge>().badge = latched.gameObject;
        var inGame = root.AddComponent<LevelCountdown>();
        inGame.txt = txt;
        inGame.txtRule = rule;
        root.SetActive(false);
        return inGame;
    }
}
