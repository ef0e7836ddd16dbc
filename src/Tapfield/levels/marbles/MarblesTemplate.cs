/*
 * Builds the marble level's object tree under one root: camera, ground, trigger zone, canvas and
 * five marbles. Build makes the canvas before the marbles, because each MarbleShooter needs the
 * gauge and icons that BuildCanvas returns. The shooters share one gauge, one icon array and one
 * marble array, which is how a finished marble can bring out the next. Marble group and canvas are
 * left inactive and handed to the MarbleRound on the root.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using static Tapfield.Levels.LevelKit;

namespace Tapfield.Levels.Marbles;

/// <summary>
/// A dirt patch with a small square zone 6 units ahead. A shot gives the marble a velocity of
/// about speed × power × 0.02 (one physics step of force on a 1 kg marble); with speed 500 and a
/// drag of 0.8 a full gauge rolls well past the zone and about half a gauge (2.5 s of holding)
/// stops in it.
/// </summary>
public static class MarblesTemplate
{
    public const float ZoneZ = 6f;
    /// <summary>
    /// Multiplied by the gauge fill to give the shot's force. Half a gauge gives about 500 × 0.5 ×
    /// 0.02 = 5 units/s, and drag 0.8 lets that roll roughly 5 / 0.8 = 6.25 units, inside the
    /// zone's depth of z 5.2 to 6.8.
    /// </summary>
    public const float Speed = 500f;
    private const float Radius = 0.15f;
    /// <summary>
    /// Indexed by marble number for both the marble and its icon, so it needs five entries.
    /// </summary>
    private static readonly Color[] MarbleColours =
        [Color.FromHex(0xE23B4E), Color.FromHex(0x3FA7D6), Color.FromHex(0xFFC83D), Color.FromHex(0x39D98A), Color.FromHex(0x9B6BD3)];

    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Marbles");

        var cam = world.CreateObject("Camera", root);
        cam.transform.position = new Vector3(0, 3.4f, -3.6f);
        cam.transform.LookAt(new Vector3(0, 0, 4.2f));
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x9BD3F0);

        var ground = Shape(world, root, "Ground", ShapeKind.Box, new Vector3(10, 1, 30), Color.FromHex(0xB88B5A));
        ground.transform.position = new Vector3(0, -0.5f, 10);
        // MarbleShooter compares this tag on collision to start its three-second wait; a different
        // tag would leave the round stuck on the first marble.
        ground.tag = "Nen";
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 30);

        var zone = world.CreateObject("Zone", root);
        zone.tag = "Sque";
        zone.transform.position = new Vector3(0, 0.5f, ZoneZ);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.6f, 1, 1.6f);
        var mark = Shape(world, zone, "Mark", ShapeKind.Box, new Vector3(1.6f, 0.02f, 1.6f), Color.FromHex(0xF0427A));
        mark.transform.localPosition = new Vector3(0, -0.49f, 0);
        // Its top is 0.0025 above the mark's, so it covers the middle and leaves a pink border
        // 0.15 wide.
        var inner = Shape(world, zone, "Inner", ShapeKind.Box, new Vector3(1.3f, 0.025f, 1.3f), Color.FromHex(0xB88B5A));
        inner.transform.localPosition = new Vector3(0, -0.49f, 0);
        var start = Shape(world, root, "Line", ShapeKind.Box, new Vector3(2.4f, 0.02f, 0.06f), Color.white);
        start.transform.position = new Vector3(0, 0.01f, -0.3f);

        var (canvas, icons, gauge, status, tally) = BuildCanvas(world, root);

        var group = world.CreateObject("bi", root);
        var marbles = new SceneObject[5];
        var components = new MarbleShooter[5];
        for (int k = 0; k < 5; k++)
        {
            var m = Shape(world, group, $"Marble{k + 1}", ShapeKind.Sphere, new Vector3(2 * Radius), MarbleColours[k]);
            // The 0.005 gap, with gravity off, keeps a waiting marble clear of the ground, so the
            // landing collision comes only after its shot.
            m.transform.position = new Vector3(-0.6f + 0.3f * k, Radius + 0.005f, 0);
            // Needs the position set first. The shot follows the marble's forward axis, so this
            // aims the outer marbles inward at the zone's centre.
            m.transform.LookAt(new Vector3(0, Radius, ZoneZ));
            var body = m.AddComponent<SphereCollider>();
            body.radius = Radius;
            var rb = m.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.drag = 0.8f;
            var b = m.AddComponent<MarbleShooter>();
            b.rb = rb;
            b.speed = Speed;
            b.imgFill = gauge;
            b.marbleIcons = icons;
            // Still being filled here; the shooters hold the same array, so they see all five once
            // the loop ends.
            b.marbles = marbles;
            switch (k)
            {
                case 0: b.isMarble1 = true; break;
                case 1: b.isMarble2 = true; break;
                case 2: b.isMarble3 = true; break;
                case 3: b.isMarble4 = true; break;
                // The fifth marble brings out no successor; its flag makes the shooter judge the
                // count instead.
                default: b.isMarble5 = true; break;
            }
            if (k > 0) m.SetActive(false);
            marbles[k] = m;
            components[k] = b;
        }
        group.SetActive(false);

        var manager = root.AddComponent<MarbleRound>();
        manager.marbleGroup = group;
        manager.canvas = canvas;
        manager.marbles = components;
        manager.txtStatus = status;
        manager.txtCount = tally;
        // Shooters hide only icons 1 to 4 as they bring marbles in, so the first icon is passed on
        // separately.
        manager.firstIcon = icons[0];
        return root;
    }

    private static (SceneObject Canvas, SceneObject[] Icons, Image Gauge, Text Status, Text Count) BuildCanvas(World world, SceneObject root)
    {
        var canvasObj = LevelCanvas(world, root);

        var icons = new SceneObject[5];
        for (int k = 0; k < 5; k++)
        {
            var icon = world.CreateObject($"Icon{k + 1}", canvasObj);
            // Centres the row: k = 0 to 4 gives x from -220 to 220.
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2((k - 2) * 110, 360), new Vector2(80, 80));
            var img = icon.AddComponent<Image>();
            img.sprite = new Sprite("marble", SpriteShape.Circle, MarbleColours[k]);
            img.raycastTarget = false;
            icons[k] = icon;
        }

        // Gauge, readiness and the zone count sit under the marble icons (the level's rule is above
        // them), all in the sky: a marble that rolls on past the zone, however far, stays in sight
        // on the floor below them.
        var (_, fill) = FillBar(world, canvasObj, "Gauge", "imgFill", new Vector2(0.5f, 0), new Vector2(0, 440), new Vector2(700, 56),
            Color.FromHex(0x2B2F4A), "power", Color.FromHex(0xFF6B35), 0);
        // Hides the fill only; a shooter shows it on press and hides it again on release.
        fill.gameObject.SetActive(false);

        var status = Hint(world, canvasObj, new Vector2(0.5f, 0), new Vector2(0, 496), new Vector2(1040, 60), MarbleRound.ReadyLine, 50);
        var tally = Hint(world, canvasObj, new Vector2(0.5f, 0), new Vector2(0, 558), new Vector2(1040, 60), MarbleRound.CountLine(0), 50);
        tally.gameObject.name = "ZoneCount";
        tally.color = Color.FromHex(0xFFE3EE);
        canvasObj.SetActive(false);
        return (canvasObj, icons, fill, status, tally);
    }
}
