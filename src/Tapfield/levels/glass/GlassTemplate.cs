using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using static Tapfield.Levels.LevelKit;

namespace Tapfield.Levels.Glass;

/// <summary>
/// The glass bridge: six rows of two panels at y 6, rows 3 units apart from z 3 to z 18, panels
/// 1.6 x 1.6 with their centres 2.2 apart. A jump runs at speed 1: the smooth step would reach the
/// point at one second, and since each frame closes a growing share of the rest it lands (within a
/// millionth) after about 38 frames at 60 fps, 0.63 s. The player's box meets the next panel's
/// trigger well before that, so a breaking panel drops while the jump into it is still running. The holding sides are right, left, left,
/// right, left, right. A fall drops about 20 units in the two seconds before the level ends.
/// </summary>
public static class GlassTemplate
{
    public const int Rows = 6;
    public const float BridgeY = 6f;
    public const float RowSpacing = 3f;
    public const float PanelHalfGap = 1.1f;
    private const float PanelSize = 1.6f;
    private const float PanelThickness = 0.08f;

    private static readonly Color Glass = new(0.62f, 0.85f, 0.97f, 0.55f);
    private static readonly Color FrameColor = Color.FromHex(0x3A4A5C);
    private static readonly Color Void = Color.FromHex(0x0B0F1E);

    /// <summary>Whether the left panel of a row (1..6) is the one that breaks; fixed, so every attempt meets the same bridge.</summary>
    public static bool LeftBreaks(int row) => row is 1 or 4 or 6;

    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Glass bridge");
        BuildScenery(world, root);

        var style = new FigureStyle(Color.FromHex(0xFFB627), Color.FromHex(0x2E3A59), Color.FromHex(0xF2C9A0), Color.FromHex(0x2B2118)) { number = "1" };
        var player = Figure.Person(world, root, "Player", style);
        player.transform.position = new Vector3(0, BridgeY, 0);
        var body = player.AddComponent<BoxCollider>();
        body.size = new Vector3(0.5f, 1.7f, 0.5f);
        body.center = new Vector3(0, 0.85f, 0);
        var rb = player.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;

        var jump = player.AddComponent<GlassJumper>();
        jump.anim = player.GetComponent<Animator>();
        jump.rb = rb;
        jump.point = Marker(world, player);
        for (int row = 1; row <= Rows; row++) BuildRow(world, root, jump, row);
        jump.canvas = BuildCanvas(world, root, jump);

        var cam = world.CreateObject("Camera", root);
        cam.transform.position = player.transform.position + new Vector3(0, 4.5f, -6.5f);
        cam.transform.LookAt(player.transform.position + new Vector3(0, 0, 6));
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex(0x1C2541);
        camera.fieldOfView = 62;
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = player;
        follow.watchFalls = true;
        return root;
    }

    private static void BuildScenery(World world, SceneObject root)
    {
        var ground = Shape(world, root, "Void", ShapeKind.Box, new Vector3(60, 0.2f, 80), Void);
        ground.transform.position = new Vector3(0, -30, 10);
        var start = Shape(world, root, "StartPlatform", ShapeKind.Box, new Vector3(5, 1, 4), Color.FromHex(0x5BC0BE));
        start.transform.position = new Vector3(0, BridgeY - 0.5f, -0.8f);
        float endZ = RowSpacing * Rows + 4.2f;
        var end = Shape(world, root, "EndPlatform", ShapeKind.Box, new Vector3(5, 1, 4), Color.FromHex(0xE76F51));
        end.transform.position = new Vector3(0, BridgeY - 0.5f, endZ);
        foreach (int side in new[] { -1, 1 })
        {
            // Two rails along the bridge hold the rows' frames.
            var rail = Shape(world, root, side < 0 ? "RailLeft" : "RailRight", ShapeKind.Box, new Vector3(0.15f, 0.15f, endZ - 2), FrameColor);
            rail.transform.position = new Vector3(side * (PanelHalfGap + PanelSize / 2 + 0.1f), BridgeY - 0.1f, endZ / 2);
        }
    }

    private static void BuildRow(World world, SceneObject root, GlassJumper jump, int row)
    {
        float z = RowSpacing * row;
        var left = Panel(world, root, $"GlassL{row}", new Vector3(-PanelHalfGap, BridgeY, z), LeftBreaks(row));
        var right = Panel(world, root, $"GlassR{row}", new Vector3(PanelHalfGap, BridgeY, z), !LeftBreaks(row));
        var broken = LeftBreaks(row) ? left : right;
        var boxes = broken.Select(p => p.GetComponent<BoxCollider>()!).ToArray();
        var bodies = broken.Select(p => p.GetComponent<Rigidbody>()!).ToArray();
        var panel = broken[0].Parent!;
        var shards = Particles(world, panel, "Shards", Vector3.Zero, Glass.WithAlpha(0.85f), Color.FromHex(0xE8F7FF), 36, 3.5f, 1.6f, 0.22f, playOnEnable: false)
            .GetComponent<ParticleSystem>()!;
        shards.shape = ShapeKind.Box;
        shards.aspect = new Vector3(1f, 0.15f, 0.7f);
        shards.tumble = 540f;
        var shatter = panel.AddComponent<Shatter>();
        shatter.pieces = bodies;
        shatter.shards = shards;
        var pointL = LandingPoint(world, root, $"pointL{row}", new Vector3(-PanelHalfGap, BridgeY, z));
        var pointR = LandingPoint(world, root, $"pointR{row}", new Vector3(PanelHalfGap, BridgeY, z));
        switch (row)
        {
            case 1: (jump.pointL1, jump.pointR1, jump.boxR1, jump.rbR1) = (pointL, pointR, boxes, bodies); break;
            case 2: (jump.pointL2, jump.pointR2, jump.boxR2, jump.rbR2) = (pointL, pointR, boxes, bodies); break;
            case 3: (jump.pointL3, jump.pointR3, jump.boxR3, jump.rbR3) = (pointL, pointR, boxes, bodies); break;
            case 4: (jump.pointL4, jump.pointR4, jump.boxR4, jump.rbR4) = (pointL, pointR, boxes, bodies); break;
            case 5: (jump.pointL5, jump.pointR5, jump.boxR5, jump.rbR5) = (pointL, pointR, boxes, bodies); break;
            default: (jump.pointL6, jump.pointR6, jump.boxR6, jump.rbR6) = (pointL, pointR, boxes, bodies); break;
        }
    }

    /// <summary>A framed panel of four glass pieces under one trigger volume tagged by whether it breaks; returns the pieces.</summary>
    private static List<SceneObject> Panel(World world, SceneObject root, string name, Vector3 top, bool breaks)
    {
        var panel = world.CreateObject(name, root);
        panel.tag = breaks ? "Tam" : "Tam2";
        panel.transform.position = top;
        var trigger = panel.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(PanelSize, 0.6f, PanelSize);
        trigger.center = new Vector3(0, 0.2f, 0);

        var pieces = new List<SceneObject>();
        float half = PanelSize / 4;
        for (int i = 0; i < 4; i++)
        {
            var piece = Shape(world, panel, $"{name}Piece{i}", ShapeKind.Box, new Vector3(PanelSize / 2 - 0.02f, PanelThickness, PanelSize / 2 - 0.02f), Glass);
            piece.transform.localPosition = new Vector3(i % 2 == 0 ? -half : half, -PanelThickness / 2, i < 2 ? -half : half);
            var box = piece.AddComponent<BoxCollider>();
            box.size = new Vector3(PanelSize / 2 - 0.02f, PanelThickness, PanelSize / 2 - 0.02f);
            // A trigger until its row drops, so the player walks the glass without being pushed.
            box.isTrigger = true;
            var rb = piece.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.mass = 0.4f;
            pieces.Add(piece);
        }
        foreach (var (size, at) in new[]
        {
            (new Vector3(PanelSize + 0.12f, 0.1f, 0.06f), new Vector3(0, -0.05f, -PanelSize / 2)),
            (new Vector3(PanelSize + 0.12f, 0.1f, 0.06f), new Vector3(0, -0.05f, PanelSize / 2)),
            (new Vector3(0.06f, 0.1f, PanelSize), new Vector3(-PanelSize / 2, -0.05f, 0)),
            (new Vector3(0.06f, 0.1f, PanelSize), new Vector3(PanelSize / 2, -0.05f, 0)),
        })
        {
            var bar = Shape(world, panel, $"{name}Frame", ShapeKind.Box, size, FrameColor);
            bar.transform.localPosition = at;
        }
        return pieces;
    }

    private static SceneObject LandingPoint(World world, SceneObject root, string name, Vector3 at)
    {
        var point = world.CreateObject(name, root);
        point.transform.position = at;
        return point;
    }

    private static SceneObject BuildCanvas(World world, SceneObject root, GlassJumper jump)
    {
        var canvasObj = LevelCanvas(world, root);
        var round = new Sprite("round", SpriteShape.Circle, Color.white);
        // Low in the corners, under the panels nearest the player and clear of the banner below 1760.
        var left = UiKit.Button(world, canvasObj, "btnLeft", new Vector2(0, 0), new Vector2(190, 1620), new Vector2(220, 220), round, Color.FromHex(0x3FA7D6), "<", 130);
        left.onClick.AddListener(jump.LeftButton);
        var right = UiKit.Button(world, canvasObj, "btnRight", new Vector2(0, 0), new Vector2(890, 1620), new Vector2(220, 220), round, Color.FromHex(0x3FA7D6), ">", 130);
        right.onClick.AddListener(jump.RightButton);
        canvasObj.SetActive(false);
        return canvasObj;
    }
}
