/*
 * Keeps one shared Sprite for each picture, created once and reused by the layouts. Most shapes
 * are white, and the layouts pass a colour beside them, as with Panel and Palette.Card. The slot
 * sprites carry their own colour because the start screen places them without one.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Scene;

/// <summary>The scene's pictures, all drawn as shapes.</summary>
public static class Sprites
{
    /// <summary>
    /// The three slot sprites share shape and proportion and differ in colour, so swapping one for
    /// another leaves the slot's outline as it was.
    /// </summary>
    public static readonly Sprite SlotDone = new("xanh", SpriteShape.RoundedRect, Color.FromHex(0x3DBE5A), 0.35f);
    public static readonly Sprite SlotCurrent = new("Cam", SpriteShape.RoundedRect, Color.FromHex(0xF59A23), 0.35f);
    public static readonly Sprite SlotAhead = new("Xam", SpriteShape.RoundedRect, Color.FromHex(0x9A9CA3), 0.35f);
    public static readonly Sprite Tick = new("tick", SpriteShape.Tick, Color.white);
    public static readonly Sprite Hand = new("hand", SpriteShape.Hand, Color.FromHex(0xFFE0C2));
    public static readonly Sprite Panel = new("panel", SpriteShape.RoundedRect, Color.white, 0.2f);
    /// <summary>
    /// The same shape as Panel, set apart by its last number: 1 here, 0.2 there.
    /// </summary>
    public static readonly Sprite Pill = new("pill", SpriteShape.RoundedRect, Color.white, 1f);
    public static readonly Sprite Circle = new("circle", SpriteShape.Circle, Color.white);
    public static readonly Sprite Cross = new("cross", SpriteShape.Cross, Color.white);
    public static readonly Sprite Clock = new("clock", SpriteShape.Clock, Color.white);
    public static readonly Sprite Ring = new("ring", SpriteShape.Ring, Color.white);
    public static readonly Sprite Arrow = new("arrow", SpriteShape.Arrow, Color.white);
    public static readonly Sprite Video = new("video", SpriteShape.Video, Color.white);
    public static readonly Sprite Star = new("star", SpriteShape.Star, Color.FromHex(0xFFD23F));
    public static readonly Sprite SoundOn = new("soundOn", SpriteShape.Speaker, Color.white);
    public static readonly Sprite Gear = new("gear", SpriteShape.Gear, Color.white);
    public static readonly Sprite SoundOff = new("soundOff", SpriteShape.SpeakerMuted, Color.white);
}
