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
        var txt = UiKit.Text(world, pill.gameObject, "txtTimer", new Vector2(0.5f, 0.5f), new Vector2(45, 0), new Vector2(320, 120), "00:40", 82, Color.white, outline: true);
        var rule = UiKit.Text(world, root, "txtRule", new Vector2(0.5f, 0), new Vector2(0, 212), new Vector2(1000, 80), "", 42, Color.white, outline: true);
        var inGame = root.AddComponent<LevelCountdown>();
        inGame.txt = txt;
        inGame.txtRule = rule;
        root.SetActive(false);
        return inGame;
    }
}
