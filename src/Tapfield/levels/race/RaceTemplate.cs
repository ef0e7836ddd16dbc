using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using static Tapfield.Levels.LevelKit;

namespace Tapfield.Levels.Race;

/// <summary>
/// The race: a sandy field, the player and 19 numbered runners at the start line, the watcher doll
/// beyond the finish. The finish stands 36 units ahead: at 4.5 units/s that is 8 s of running, so a
/// careful player who holds only while her back is turned (3.2 s, then 3.5 s phases) finishes in the
/// third run phase, about 19 s in, well inside the level's time.
/// </summary>
public static class RaceTemplate
{
    public const float FinishZ = 36f;

    /// <summary>The lose card's line when the watcher catches the player moving.</summary>
    public const string CaughtReason = "Caught! She saw you move.\nLet go whenever she turns.";
    private const float WatcherZ = 47f;

    /// <summary>How long the player holds the stop pose after letting go before standing.</summary>
    public const float PlayerSettleSeconds = 0.4f;

    // High enough that, seen from the following camera, the banner stays above the watcher's head
    // all the way from the start line to the finish.
    private const float ArchHeight = 6.5f;
    private const float FieldHalfWidth = 12f;
    private const float RunnerSpeed = 3f;

    private static readonly Color Sand = Color.FromHex(0xEBD39A);
    private static readonly Color Wall = Color.FromHex(0xF2A0B8);
    private static readonly Color WallTop = Color.FromHex(0x7FD3C7);
    private static readonly Color Tracksuit = Color.FromHex(0x2F9E8F);
    private static readonly Color PlayerShirt = Color.FromHex(0xFFB627);
    private static readonly Color PlayerPants = Color.FromHex(0x2E3A59);
    private static readonly Color Laser = new(1f, 0.1f, 0.15f, 0.85f);

    // Shots and hits fly fast and far over the open field.
    private const float BurstSpeed = 3.5f, BurstLife = 0.9f;

    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Race");
        BuildField(world, root);

        var player = BuildPlayer(world, root);
        var playerAnim = player.GetComponent<Animator>()!;
        var effect = Particles(world, player, "effect", new Vector3(0, 1f, 0), Color.FromHex(0xD7263D), Color.FromHex(0x8C1022), 40, BurstSpeed, BurstLife);

        var watcher = world.CreateObject("Watcher", root);
        watcher.transform.position = new Vector3(0, 0, WatcherZ);
        var stand = Shape(world, watcher, "Stand", ShapeKind.Cylinder, new Vector3(5, 0.6f, 5), Color.FromHex(0xC9A66B));
        stand.transform.localPosition = new Vector3(0, 0.3f, 0);
        var doll = Figure.Doll(world, watcher, "Doll");
        doll.transform.localPosition = new Vector3(0, 0.6f, 0);

        var manager = watcher.AddComponent<Watcher>();
        manager.animGirl = doll.GetComponent<Animator>();
        manager.eventParam = Figure.DollFacingParameter;
        manager.animPlayer = playerAnim;
        manager.effect = effect;
        manager.effectGun1 = Gun(world, root, "effectGun1", new Vector3(-7, 0, WatcherZ - 2));
        manager.effectGun2 = Gun(world, root, "effectGun2", new Vector3(7, 0, WatcherZ - 2));
        manager.point = Marker(world, player);
        player.GetComponent<RacePlayer>()!.effect = effect;

        var runners = BuildRunners(world, root);
        manager.laser = LaserBeams(world, root, doll, player.GetComponent<RacePlayer>()!, runners);
        BuildSongMeter(world, root, manager, player.GetComponent<RacePlayer>()!);

        var spawner = world.CreateObject("SpawnTien", root).AddComponent<CoinSpawner>();
        spawner.effectDie = CoinBurst;
        spawner.prepared = ShotRunners;

        var cam = world.CreateObject("Camera", root);
        cam.transform.position = player.transform.position + new Vector3(0, 8f, -9f);
        cam.transform.LookAt(player.transform.position + new Vector3(0, 0, 9));
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex(0x8CCBF0);
        camera.fieldOfView = 62;
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = player;
        // Held back from the arch, so neither its banner nor the player running on under it hides
        // the watcher or the win pose.
        follow.targetStopZ = FinishZ - 5f;
        return root;
    }

    private static void BuildField(World world, SceneObject root)
    {
        var ground = Shape(world, root, "Ground", ShapeKind.Plane, new Vector3(2 * FieldHalfWidth + 2, 1, 80), Sand);
        ground.transform.position = new Vector3(0, 0, 26);
        foreach (int side in new[] { -1, 1 })
        {
            var wall = Shape(world, root, side < 0 ? "WallLeft" : "WallRight", ShapeKind.Box, new Vector3(1, 3, 80), Wall);
            wall.transform.position = new Vector3(side * (FieldHalfWidth + 1), 1.5f, 26);
            var top = Shape(world, root, side < 0 ? "WallLeftTop" : "WallRightTop", ShapeKind.Box, new Vector3(1.3f, 0.3f, 80), WallTop);
            top.transform.position = new Vector3(side * (FieldHalfWidth + 1), 3.1f, 26);
        }
        var start = Shape(world, root, "StartLine", ShapeKind.Box, new Vector3(2 * FieldHalfWidth, 0.03f, 0.25f), Color.white);
        start.transform.position = new Vector3(0, 0.015f, 1.2f);

        // The finish: a painted line, an arch, and the trigger every runner and the player touch.
        var finish = world.CreateObject("Finish", root);
        finish.tag = "Box";
        finish.transform.position = new Vector3(0, 0, FinishZ);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2 * FieldHalfWidth + 2, 4, 1);
        trigger.center = new Vector3(0, 2, 0);
        for (int i = 0; i < 12; i++)
        {
            var tile = Shape(world, finish, $"Tile{i}", ShapeKind.Box, new Vector3(2, 0.04f, 0.8f), i % 2 == 0 ? Color.FromHex(0xE23B4E) : Color.white);
            tile.transform.localPosition = new Vector3(-FieldHalfWidth + 1 + 2 * i, 0.02f, 0);
        }
        foreach (int side in new[] { -1, 1 })
        {
            var post = Shape(world, finish, side < 0 ? "PostLeft" : "PostRight", ShapeKind.Cylinder, new Vector3(0.5f, ArchHeight, 0.5f), Color.FromHex(0xE23B4E));
            post.transform.localPosition = new Vector3(side * FieldHalfWidth, ArchHeight / 2, 0);
        }
        var banner = Shape(world, finish, "Banner", ShapeKind.Box, new Vector3(2 * FieldHalfWidth + 0.5f, 0.9f, 0.2f), Color.FromHex(0xFFD23F));
        banner.transform.localPosition = new Vector3(0, ArchHeight, 0);
        var label = world.CreateObject("FinishLabel", finish);
        label.transform.localPosition = new Vector3(0, ArchHeight, 0);
        var text = label.AddComponent<Label3D>();
        text.text = "FINISH";
        text.fontSize = 60;
        text.color = Color.FromHex(0xE23B4E);
    }

    private static SceneObject BuildPlayer(World world, SceneObject root)
    {
        // The player stands out from the crowd in gold.
        var style = new FigureStyle(PlayerShirt, PlayerPants, Color.FromHex(0xF2C9A0), Color.FromHex(0x2B2118)) { number = "1" };
        var player = Figure.Person(world, root, "Player", style);
        player.transform.position = new Vector3(0, 0, 0);
        // Let go, the player stops dead for a moment, then stands: a still player reads as safe.
        player.GetComponent<FigurePoser>()!.stopSettleSeconds = PlayerSettleSeconds;
        var p = player.AddComponent<RacePlayer>();
        p.anim = player.GetComponent<Animator>();
        p.minY = -20;
        p.maxY = 20;
        AddBody(player);
        return player;
    }

    // The runners the watcher can shoot (RaceRunner's shot set).
    private const int ShotRunners = 8;

    private static RaceRunner[] BuildRunners(World world, SceneObject root)
    {
        // Two staggered rows level with and just ahead of the player, leaving the player's lane free so
        // the camera behind sees the player; numbers mixed so the shot ones are spread out.
        int[] order = [7, 3, 12, 0, 15, 9, 18, 5, 1, 10, 14, 4, 16, 8, 2, 11, 17, 6, 13];
        var all = new RaceRunner[order.Length];
        Color[] shirts = [Tracksuit, Color.FromHex(0x3FA7D6), Color.FromHex(0xF29E4C), Color.FromHex(0x9B6BD3), Color.FromHex(0xEF5D8A)];
        for (int slot = 0; slot < 19; slot++)
        {
            int id = order[slot];
            bool front = slot < 10;
            float x = front ? -10.5f + 2.1f * slot + (slot >= 5 ? 2.1f : 0f) : -8.8f + 2.2f * (slot - 10) + (slot - 10 >= 4 ? 2.2f : 0f);
            float z = front ? 0f : 1.8f;
            var shirt = shirts[slot % shirts.Length];
            var style = new FigureStyle(shirt, shirt, Color.FromHex(slot % 3 == 0 ? 0xE0AC80u : 0xF2C9A0u), Color.FromHex(0x2B2118))
            {
                number = (id + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
                scale = 0.94f + 0.02f * (slot % 4),
            };
            var runner = Figure.Person(world, root, $"Runner{id}", style);
            runner.transform.position = new Vector3(x, 0, z);
            var ai = runner.AddComponent<RaceRunner>();
            ai.anim = runner.GetComponent<Animator>();
            ai.speed = RunnerSpeed;
            ai.id = id;
            ai.gunPar1 = Particles(world, runner, "gunPar1", new Vector3(0, 1.2f, 0), Color.FromHex(0xD7263D), null, 18, BurstSpeed, BurstLife, playOnEnable: false).GetComponent<ParticleSystem>();
            ai.gunPar2 = Particles(world, runner, "gunPar2", new Vector3(0, 1.4f, 0), Color.FromHex(0xFFB627), Color.FromHex(0xFF6B35), 12, BurstSpeed, BurstLife, playOnEnable: false).GetComponent<ParticleSystem>();
            AddBody(runner);
            all[slot] = ai;
        }
        return all;
    }

    private static SceneObject Gun(World world, SceneObject root, string name, Vector3 at)
    {
        var gun = world.CreateObject(name, root);
        gun.transform.position = at;
        gun.transform.LookAt(new Vector3(0, 1, 10));
        var stand = Shape(world, gun, "Base", ShapeKind.Cylinder, new Vector3(1.2f, 1.6f, 1.2f), Color.FromHex(0x3A3F4B));
        stand.transform.localPosition = new Vector3(0, 0.8f, 0);
        var body = Shape(world, gun, "Body", ShapeKind.Box, new Vector3(0.9f, 0.7f, 1.4f), Color.FromHex(0x23262E));
        body.transform.localPosition = new Vector3(0, 1.9f, 0);
        var barrel = Shape(world, gun, "Barrel", ShapeKind.Cylinder, new Vector3(0.25f, 1.6f, 0.25f), Color.FromHex(0x15171C));
        barrel.transform.localPosition = new Vector3(0, 1.95f, 1.3f);
        barrel.transform.localEulerAngles = new Vector3(90, 0, 0);
        var flash = Particles(world, gun, "Flash", new Vector3(0, 1.95f, 2.2f), Color.FromHex(0xFFE066), Color.FromHex(0xFF8C42), 10, BurstSpeed, BurstLife, loop: true);
        flash.GetComponent<ParticleSystem>()!.speed = 6;
        flash.AddComponent<FlashGuard>();
        gun.SetActive(false);
        return gun;
    }

    // Red beams from the doll's eyes, one to each figure she shoots (placed while she faces the field).
    private static SceneObject LaserBeams(World world, SceneObject root, SceneObject doll, RacePlayer player, RaceRunner[] runners)
    {
        var lasers = world.CreateObject("lazer", root);
        var sight = lasers.AddComponent<LaserSight>();
        sight.eyes = doll.FindDescendant(Figure.HeadName)!.transform;
        sight.player = player;
        sight.runners = runners;
        sight.beams = new ShapeRenderer[runners.Length + 1];
        for (int i = 0; i < sight.beams.Length; i++)
        {
            var beam = Shape(world, lasers, $"Beam{i}", ShapeKind.Box, new Vector3(0.08f, 0.08f, 1), Laser);
            beam.SetActive(false);
            sight.beams[i] = beam.GetComponent<ShapeRenderer>()!;
        }
        lasers.SetActive(false);
        return lasers;
    }

    // Under the countdown's rule, in the sky above the finish banner, so it hides neither the
    // watcher nor a runner from the start line to the finish.
    private static void BuildSongMeter(World world, SceneObject root, Watcher watcher, RacePlayer player)
    {
        var canvas = LevelCanvas(world, root);
        var (bar, fill) = FillBar(world, canvas, "Song", "SongFill", new Vector2(0.5f, 0), new Vector2(0, 258), new Vector2(680, 48),
            Color.white, "songBar", Color.white, 0);
        var note = world.CreateObject("Note", bar);
        note.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(36, 44));
        NotePart(world, note, "Head", SpriteShape.Circle, new Vector2(-5, 11), new Vector2(22, 18));
        NotePart(world, note, "Stem", SpriteShape.Rect, new Vector2(5, -5), new Vector2(5, 34));
        NotePart(world, note, "Flag", SpriteShape.RoundedRect, new Vector2(11, -18), new Vector2(14, 8));
        var label = world.CreateObject("SongLine", bar);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(612, 56));
        var text = label.AddComponent<Text>();
        text.text = SongMeter.SingingLine;
        text.fontSize = 50;
        text.outline = true;
        bar.SetActive(false);

        var meter = canvas.AddComponent<SongMeter>();
        meter.watcher = watcher;
        meter.player = player;
        meter.bar = bar;
        meter.back = bar.GetComponent<Image>();
        meter.fill = fill;
        meter.label = text;
    }

    private static void NotePart(World world, SceneObject note, string name, SpriteShape shape, Vector2 at, Vector2 size)
    {
        var part = world.CreateObject(name, note);
        part.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, size);
        var img = part.AddComponent<Image>();
        img.sprite = new Sprite("note", shape, Color.white, 1f);
        img.raycastTarget = false;
    }

    /// <summary>The burst of coins a shot runner leaves behind.</summary>
    public static SceneObject CoinBurst(World world)
    {
        var coins = world.CreateObject("Coins");
        var burst = coins.AddComponent<ParticleSystem>();
        burst.count = 16;
        burst.speed = 4.5f;
        burst.spread = 0.6f;
        burst.lifetime = 1.4f;
        burst.size = 0.22f;
        burst.shape = ShapeKind.Box;
        burst.color = Color.FromHex(0xFFD23F);
        burst.color2 = Color.FromHex(0xF5A623);
        burst.Prepare();
        for (int i = 0; i < 5; i++)
        {
            var coin = Shape(world, coins, $"Coin{i}", ShapeKind.Cylinder, new Vector3(0.34f, 0.06f, 0.34f), Color.FromHex(0xFFC83D));
            float a = i * 1.3f;
            coin.transform.localPosition = new Vector3(MathF.Cos(a) * 0.5f * (i % 3), 0.03f + 0.06f * (i % 2), MathF.Sin(a) * 0.5f);
        }
        return coins;
    }

}
