using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Navigation;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using static Tapfield.Levels.LevelKit;

namespace Tapfield.Levels.Duel;

/// <summary>
/// The final duel: a 16 x 48 floor (x -8..8, z -4..44) with four box obstacles, the player at the
/// origin and five enemies between z 12 and 28 walking towards -z at 0.02 per physics step (1 unit/s)
/// that turn to the player within 7 units. The walkable surface is the floor minus the obstacles grown
/// by the player's radius, cut into rectangles on the grid of their edges. The player walks at 4 units/s,
/// so the gate, full width at z 34, is about 9 s away. The win: touching the gate (tag "Box") plays the
/// win pose, and when that pose has played (1.5 s, <see cref="WinPoseEvent"/>) it sets
/// <see cref="StrikeZone.isWin"/>, so the win sequence runs from the strike zone's next frame.
/// </summary>
public static class DuelTemplate
{
    public const float FloorHalfWidth = 8f;
    public const float FloorStartZ = -4f;
    public const float FloorEndZ = 44f;
    public const float GateZ = 34f;
    public const float PlayerSpeed = 4f;
    public const float PlayerRadius = FigureRadius;
    public const float EnemyStep = 0.02f;
    public const float EnemyLookRadius = 7f;
    private const float ObstacleHeight = 1.5f;

    /// <summary>Obstacles as (min x, min z, max x, max z); the first stands across the straight line to the gate.</summary>
    public static readonly (float x0, float z0, float x1, float z1)[] Obstacles =
    [
        (-1.5f, 8f, 1.5f, 10f),
        (-8f, 16f, -4f, 18f),
        (3f, 21f, 6f, 23f),
        (-5f, 27f, -2.5f, 29f),
    ];

    public static readonly Vector3[] EnemyStarts =
    [
        new(-4f, 0, 13f),
        new(3.5f, 0, 15f),
        new(0f, 0, 20f),
        new(-2f, 0, 24f),
        new(4.5f, 0, 28f),
    ];

    private static readonly Color Stone = Color.FromHex(0xC8B8A0);
    private static readonly Color Crate = Color.FromHex(0x8A5A3B);
    private static readonly Color Steel = Color.FromHex(0xD9DEE5);
    private static readonly Color GateRed = Color.FromHex(0xB3262E);

    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Duel");
        var mesh = new NavMesh(WalkableRects(), 0f);
        BuildArena(world, root);
        BuildGate(world, root);

        var style = new FigureStyle(Color.FromHex(0x2F6FD6), Color.FromHex(0x1F2A44), Color.FromHex(0xF2C9A0), Color.FromHex(0x2B2118)) { number = "1" };
        var player = Figure.Person(world, root, "Player", style);
        var anim = player.GetComponent<Animator>()!;
        AddBody(player);
        Sword(world, player);
        var agent = player.AddComponent<NavMeshAgent>();
        agent.navMesh = mesh;
        agent.speed = PlayerSpeed;
        agent.angularSpeed = 360f;
        agent.acceleration = 12f;
        agent.stoppingDistance = 0.3f;

        var zone = world.CreateObject("StrikeZone", player);
        zone.transform.localPosition = new Vector3(0, 0.9f, 0.9f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.isTrigger = true;
        zoneBox.size = new Vector3(1.6f, 1.4f, 1.2f);
        zone.AddComponent<StrikeZone>().playerAnimator = anim;

        var cam = world.CreateObject("Camera", root);
        cam.transform.position = player.transform.position + new Vector3(0, 9f, -9f);
        cam.transform.LookAt(player.transform.position + new Vector3(0, 0, 8f));
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex(0x9CC7E8);
        camera.fieldOfView = 62;
        cam.AddComponent<CameraFollow>().target = player;

        var move = player.AddComponent<DuelWalker>();
        move.playerNavAgent = agent;
        move.playerAnimator = anim;
        move.playerCamera = camera;
        var hero = player.AddComponent<GateReaction>();
        hero.anim = anim;
        hero.agent = agent;
        player.AddComponent<WinPoseEvent>().anim = anim;

        var crowd = new DuelEnemy[EnemyStarts.Length];
        for (int i = 0; i < crowd.Length; i++) crowd[i] = BuildEnemy(world, root, player, i);
        foreach (var enemy in crowd) enemy.crowd = crowd;
        return root;
    }

    /// <summary>The floor minus the grown obstacles, as rectangles on the grid of all their edges, so neighbours share whole edges.</summary>
    public static List<Vector2[]> WalkableRects()
    {
        var xs = new SortedSet<float> { -FloorHalfWidth, FloorHalfWidth };
        var zs = new SortedSet<float> { FloorStartZ, FloorEndZ };
        foreach (var o in Obstacles)
        {
            xs.Add(Math.Max(-FloorHalfWidth, o.x0 - PlayerRadius));
            xs.Add(Math.Min(FloorHalfWidth, o.x1 + PlayerRadius));
            zs.Add(o.z0 - PlayerRadius);
            zs.Add(o.z1 + PlayerRadius);
        }
        float[] gx = [.. xs];
        float[] gz = [.. zs];
        var rects = new List<Vector2[]>();
        for (int i = 0; i + 1 < gx.Length; i++)
        {
            for (int j = 0; j + 1 < gz.Length; j++)
            {
                float cx = (gx[i] + gx[i + 1]) / 2, cz = (gz[j] + gz[j + 1]) / 2;
                if (Obstacles.Any(o => cx > o.x0 - PlayerRadius && cx < o.x1 + PlayerRadius && cz > o.z0 - PlayerRadius && cz < o.z1 + PlayerRadius))
                    continue;
                rects.Add([new(gx[i], gz[j]), new(gx[i + 1], gz[j]), new(gx[i + 1], gz[j + 1]), new(gx[i], gz[j + 1])]);
            }
        }
        return rects;
    }

    private static void BuildArena(World world, SceneObject root)
    {
        float length = FloorEndZ - FloorStartZ;
        var floor = Shape(world, root, "Floor", ShapeKind.Plane, new Vector3(2 * FloorHalfWidth, 1, length), Stone);
        floor.transform.position = new Vector3(0, 0, (FloorStartZ + FloorEndZ) / 2);
        var ground = floor.AddComponent<BoxCollider>();
        ground.size = new Vector3(2 * FloorHalfWidth, 1, length);
        ground.center = new Vector3(0, -0.5f, 0);
        // Paving behind the start, for looks only (nothing to walk on or aim at): a player who
        // walks back sees ground under the camera, not sky below the floor's edge.
        const float apronLength = 30f;
        var apron = Shape(world, root, "Apron", ShapeKind.Plane, new Vector3(2 * FloorHalfWidth, 1, apronLength), Color.Lerp(Stone, Crate, 0.25f));
        apron.transform.position = new Vector3(0, -0.01f, FloorStartZ - apronLength / 2);
        for (int i = 0; i < Obstacles.Length; i++)
        {
            var o = Obstacles[i];
            var size = new Vector3(o.x1 - o.x0, ObstacleHeight, o.z1 - o.z0);
            var box = Shape(world, root, $"Obstacle{i}", ShapeKind.Box, size, Crate);
            box.transform.position = new Vector3((o.x0 + o.x1) / 2, ObstacleHeight / 2, (o.z0 + o.z1) / 2);
            box.AddComponent<BoxCollider>().size = size;
        }
    }

    private static void BuildGate(World world, SceneObject root)
    {
        var gate = world.CreateObject("Gate", root);
        gate.tag = "Box";
        gate.transform.position = new Vector3(0, 0, GateZ);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2 * FloorHalfWidth, 4, 1);
        trigger.center = new Vector3(0, 2, 0);
        foreach (int side in new[] { -1, 1 })
        {
            var post = Shape(world, gate, side < 0 ? "PostLeft" : "PostRight", ShapeKind.Box, new Vector3(0.6f, 4.5f, 0.6f), GateRed);
            post.transform.localPosition = new Vector3(side * (FloorHalfWidth - 0.5f), 2.25f, 0);
        }
        var lintel = Shape(world, gate, "Lintel", ShapeKind.Box, new Vector3(2 * FloorHalfWidth, 0.6f, 0.7f), GateRed);
        lintel.transform.localPosition = new Vector3(0, 4.6f, 0);
    }

    private static DuelEnemy BuildEnemy(World world, SceneObject root, SceneObject player, int index)
    {
        var style = new FigureStyle(Color.FromHex(0x2B2B2B), Color.FromHex(0x1A1A1A), Color.FromHex(0xE0AC80), Color.FromHex(0x111111))
        {
            scale = 0.95f + 0.03f * (index % 3),
        };
        var enemy = Figure.Person(world, root, $"Enemy{index}", style);
        enemy.transform.position = EnemyStarts[index];
        enemy.transform.eulerAngles = new Vector3(0, 180, 0);
        AddBody(enemy);
        Sword(world, enemy);
        var effect = world.CreateObject("effect", enemy);
        effect.transform.localPosition = new Vector3(0, 1f, 0);
        var burst = effect.AddComponent<ParticleSystem>();
        burst.count = 30;
        burst.color = Color.FromHex(0xD7263D);
        burst.color2 = Color.FromHex(0x8C1022);
        burst.lifetime = 0.9f;
        burst.speed = 3.5f;
        burst.Prepare();
        effect.SetActive(false);

        var ai = enemy.AddComponent<DuelEnemy>();
        ai.lookRadius = EnemyLookRadius;
        ai.player = player;
        ai.playerAnimator = enemy.GetComponent<Animator>();
        ai.effect = effect;
        ai.y = EnemyStep;
        ai.floorHalfWidth = FloorHalfWidth - 0.6f;
        return ai;
    }

    private static void Sword(World world, SceneObject person)
    {
        var blade = Shape(world, person, "Sword", ShapeKind.Box, new Vector3(0.06f, 0.06f, 1.0f), Steel);
        blade.transform.localPosition = new Vector3(0.38f, 0.95f, 0.45f);
        var hilt = Shape(world, blade, "Hilt", ShapeKind.Box, new Vector3(0.22f, 0.05f, 0.05f), Color.FromHex(0x5A3A22));
        hilt.transform.localPosition = new Vector3(0, 0, -0.35f);
    }
}
