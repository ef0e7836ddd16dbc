/*
 * Supplies the palette, sprites and small builders from which the house adverts assemble their
 * scene objects. A caller makes a root with Canvas, then hangs pieces under it; Image and Text go
 * through Node for placement, and Button, Shadow and AdTag build on Image. The builders keep no
 * state of their own: each call creates new objects in the given world under the given parent, and
 * the caller holds what it needs to change later.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>The house adverts' colours, shapes and layout builders, kept beside them so the platform needs no scene code.</summary>
internal static class HouseAdArt
{
    public static readonly Color Ink = Color.FromHex(0x1E2233);
    public static readonly Color Night = Color.FromHex(0x141729);
    public static readonly Color Cream = Color.FromHex(0xFFF8EC);
    public static readonly Color Pink = Color.FromHex(0xF0427A);
    public static readonly Color Teal = Color.FromHex(0x1FB5A6);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color Orange = Color.FromHex(0xF59A23);
    public static readonly Color Green = Color.FromHex(0x3DBE5A);
    public static readonly Color Sky = Color.FromHex(0x6EC6FF);
    public static readonly Color Violet = Color.FromHex(0x7B5CFF);
    public static readonly Color Grey = Color.FromHex(0x8D93A3);

    /// <summary>Grey for text on a white card (5.9:1 there, where <see cref="Grey"/> is 3:1).</summary>
    public static readonly Color InkSoft = Color.FromHex(0x5A6072);
    /// <summary>
    /// Black at 28% opacity, so what lies under a shadow still shows through.
    /// </summary>
    public static readonly Color Shade = new(0, 0, 0, 0.28f);

    /// <summary>
    /// The shapes are white and shared; each Image brings its own colour. The banner, for example,
    /// uses Tile once in white for the icon's rim and again in the creative's backdrop colour.
    /// </summary>
    public static readonly Sprite Panel = new("adPanel", SpriteShape.RoundedRect, Color.white, 0.12f);
    public static readonly Sprite Pill = new("adPill", SpriteShape.RoundedRect, Color.white, 1f);
    public static readonly Sprite Tile = new("adTile", SpriteShape.RoundedRect, Color.white, 0.35f);
    public static readonly Sprite Circle = new("adCircle", SpriteShape.Circle, Color.white);
    public static readonly Sprite Ring = new("adRing", SpriteShape.Ring, Color.white);
    public static readonly Sprite Cross = new("adCross", SpriteShape.Cross, Color.white);
    public static readonly Sprite Star = new("adStar", SpriteShape.Star, Color.white);
    public static readonly Sprite Triangle = new("adTriangle", SpriteShape.Triangle, Color.white);
    public static readonly Sprite Tick = new("adTick", SpriteShape.Tick, Color.white);
    public static readonly Sprite Hand = new("adHand", SpriteShape.Hand, Color.white);

    /// <summary>A root canvas over the whole reference canvas.</summary>
    public static SceneObject Canvas(World world, SceneObject parent, string name, int sortingOrder)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Fill();
        // The caller chooses the layer; the banner passes its SortingOrder of 90.
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, with y growing downwards, and the offset leads from
    /// there to the piece's centre. A top banner 160 high uses anchor y 0 and offset 80, so it
    /// spans 0 to 160; a bottom one uses anchor y 1 and offset -80.
    /// </summary>
    public static SceneObject Node(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        return o;
    }

    /// <summary>
    /// Stretches over the parent and sets no sprite, leaving a plain area of colour. The raycast
    /// argument has no default, so each caller must decide whether the area takes the pointer.
    /// </summary>
    public static Image Fill(World world, SceneObject parent, string name, Color color, bool raycast)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Fill();
        var img = o.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Decoration ignores the pointer unless asked otherwise, so it does not take clicks meant for
    /// a button. A null sprite is allowed; the banner's strip passes one.
    /// </summary>
    public static Image Image(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        Sprite? sprite, Color color, bool raycast = false)
    {
        var img = Node(world, parent, name, anchor, offset, size).AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// The offset places the centre of the text box, even for left-aligned text, where alignment
    /// acts inside the box. The banner's lines are 760 wide and centred at 180 + 380 = 560, so they
    /// begin at 180.
    /// </summary>
    public static Text Text(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        string text, float fontSize, Color color, bool outline = false, TextAnchor alignment = TextAnchor.Center)
    {
        var t = Node(world, parent, name, anchor, offset, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.outline = outline;
        t.alignment = alignment;
        return t;
    }

    public static Button Button(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size,
        Sprite? sprite, Color color)
    {
        // The image must take the pointer here, unlike the default, because it is the button's
        // clickable area.
        var img = Image(world, parent, name, anchor, offset, size, sprite, color, raycast: true);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // Returned without a click listener; the caller adds its own to onClick.
        return b;
    }

    /// <summary>A drop shadow under a shape: the same shape, darker, nudged down.</summary>
    public static void Shadow(World world, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Sprite sprite, float drop = 14) =>
        Image(world, parent, name, anchor, offset + new Vector2(0, drop), size, sprite, Shade);

    /// <summary>The small "AD" tag every advert carries, so it is never mistaken for the game.</summary>
    public static void AdTag(World world, SceneObject parent, Vector2 anchor, Vector2 offset, float scale = 1f)
    {
        // Its word as big as any text of the game, whatever the tag's size.
        var size = new Vector2(112, 64) * Math.Max(1f, scale);
        // Scales below 1 leave the tag at 112 by 64, as with the banner's 0.9, while 1.5 gives 168
        // by 96.
        var tag = Image(world, parent, "adTag", anchor, offset, size, Pill, Gold).gameObject;
        // Parented to the tag and centred in it, so the word follows wherever the tag is placed.
        Text(world, tag, "adTagText", new Vector2(0.5f, 0.5f), Vector2.Zero, size, "AD", 50, Ink);
    }
}
