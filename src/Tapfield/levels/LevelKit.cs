using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;

namespace Tapfield.Levels;

/// <summary>The small pieces every level template is built from: shapes, figure bodies, particle bursts and its HUD canvas.</summary>
internal static class LevelKit
{
    public static SceneObject Shape(World world, SceneObject parent, string name, ShapeKind kind, Vector3 size, Color color)
    {
        var obj = world.CreateObject(name, parent);
        var s = obj.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.size = size;
        s.color = color;
        return obj;
    }

    /// <summary>A particle burst, built inactive; <paramref name="size"/> null keeps the system's own.</summary>
    public static SceneObject Particles(World world, SceneObject parent, string name, Vector3 at, Color color, Color? color2, int count,
        float speed, float lifetime, float? size = null, bool loop = false, bool playOnEnable = true)
    {
        var obj = world.CreateObject(name, parent);
        obj.transform.localPosition = at;
        var p = obj.AddComponent<ParticleSystem>();
        p.count = count;
        p.color = color;
        p.color2 = color2;
        p.playOnEnable = playOnEnable;
        p.loop = loop;
        if (size is { } s) p.size = s;
        p.speed = speed;
        p.lifetime = lifetime;
        p.Prepare();
        obj.SetActive(false);
        return obj;
    }

    /// <summary>How far a figure's body reaches from its middle.</summary>
    public const float FigureRadius = 0.35f;

    /// <summary>A figure's body. Figures move by their transforms, so a collider is all the triggers need.</summary>
    public static void AddBody(SceneObject person)
    {
        var body = person.AddComponent<CapsuleCollider>();
        body.radius = FigureRadius;
        body.height = 1.8f;
        body.center = new Vector3(0, 0.9f, 0);
    }

    /// <summary>The green point over the player's head, built hidden.</summary>
    public static SceneObject Marker(World world, SceneObject player)
    {
        var point = Shape(world, player, "point", ShapeKind.Sphere, new Vector3(0.28f), Color.FromHex(0x39D98A));
        point.transform.localPosition = new Vector3(0, 2.35f, 0);
        point.SetActive(false);
        return point;
    }

    /// <summary>The level's own canvas, over the scene and under the screens.</summary>
    public static SceneObject LevelCanvas(World world, SceneObject root)
    {
        var canvasObj = world.CreateObject("canvas", root);
        canvasObj.AddComponent<RectTransform>().Fill();
        canvasObj.AddComponent<Canvas>().sortingOrder = 1;
        return canvasObj;
    }

    /// <summary>A rounded bar with a horizontal fill inside it; returns the bar and its fill.</summary>
    public static (SceneObject Bar, Image Fill) FillBar(World world, SceneObject canvas, string name, string fillName, Vector2 anchor,
        Vector2 at, Vector2 size, Color back, string fillSprite, Color fillColor, float fillAmount)
    {
        var bar = world.CreateObject(name, canvas);
        bar.AddComponent<RectTransform>().Place(anchor, at, size);
        var backImage = bar.AddComponent<Image>();
        backImage.sprite = new Sprite("bar", SpriteShape.RoundedRect, back, 1f);
        backImage.raycastTarget = false;
        var fillObj = world.CreateObject(fillName, bar);
        fillObj.AddComponent<RectTransform>().Fill(8);
        var fill = fillObj.AddComponent<Image>();
        fill.sprite = new Sprite(fillSprite, SpriteShape.RoundedRect, fillColor, 1f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = fillAmount;
        fill.raycastTarget = false;
        return (bar, fill);
    }

    /// <summary>The outlined hint line under or over the level's bar.</summary>
    public static Text Hint(World world, SceneObject canvas, Vector2 anchor, Vector2 at, Vector2 size, string line, float fontSize)
    {
        var hint = world.CreateObject("Hint", canvas);
        hint.AddComponent<RectTransform>().Place(anchor, at, size);
        var text = hint.AddComponent<Text>();
        text.text = line;
        text.fontSize = fontSize;
        text.outline = true;
        return text;
    }
}
