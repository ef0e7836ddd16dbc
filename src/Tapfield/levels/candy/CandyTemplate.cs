/*
 * Assembles the carving level: camera, table and tin, one progress canvas, and four candies made
 * by the same generic method. Candies and canvas start inactive; CandyPicker brings out one candy,
 * which shows the canvas once taps count. Each outline is measured once, and those lengths place
 * the groove dots, the breakout piece and the needle, so that they agree on where a given fraction
 * lies. The clip's normalized time then drives the needle and the bar and decides the win.
 */
using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using static Tapfield.Levels.LevelKit;

namespace Tapfield.Levels.Candy;

/// <summary>
/// A round honey candy seen from above with one of four shapes pressed into it. Carving times (the
/// needle clips' lengths) grow with the outline: circle 6 s, triangle 7 s, star 9 s, umbrella 10 s
/// of held finger, so even the umbrella leaves most of the level's time spare.
/// </summary>
public static class CandyTemplate
{
    /// <summary>
    /// Has to stay larger than the outlines, which reach at most 1.25 from the middle (the top of
    /// the umbrella's canopy).
    /// </summary>
    private const float CandyRadius = 1.7f;
    private static readonly Color Honey = Color.FromHex(0xE8A93C);
    private static readonly Color HoneyRim = Color.FromHex(0xC9822A);
    private static readonly Color Groove = Color.FromHex(0x8A4E12);
    private static readonly Color Carved = Color.FromHex(0xFFF2C4);
    private static readonly Color Tin = Color.FromHex(0xB8C4CF);

    // Crumbs and the win sparkle are small and short-lived, close over the candy.
    private const float CrumbSpeed = 1.6f, CrumbLife = 0.6f, CrumbSize = 0.08f;

    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Candy level");

        var cam = world.CreateObject("Camera", root);
        cam.transform.position = new Vector3(0, 6.6f, -2.2f);
        cam.transform.LookAt(new Vector3(0, 0, 0.35f));
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex(0x5B3A7A);

        var table = Shape(world, root, "Table", ShapeKind.Box, new Vector3(9, 0.2f, 12), Color.FromHex(0x7A4E9C));
        table.transform.position = new Vector3(0, -0.3f, 1);
        var tin = Shape(world, root, "Tin", ShapeKind.Cylinder, new Vector3(2 * CandyRadius + 0.5f, 0.22f, 2 * CandyRadius + 0.5f), Tin);
        tin.transform.position = new Vector3(0, -0.1f, 0);

        // Comes before the candies because all four are handed this one slider and canvas.
        var (canvasObj, slider) = BuildCanvas(world, root);

        var picker = root.AddComponent<CandyPicker>();
        // CandyPicker draws an index from 0 to 3, so this array needs four entries. Each clip name
        // must equal the ClipName of its class, which is how Candy looks the clip up. The lambdas
        // differ because the field names do: effect is the win burst on the circle but the carving
        // crumbs on the other three.
        picker.candies =
        [
            BuildCandy<CircleCandy>(world, root, "KeoTron", "KimTron", CandyShapes.Circle(), 6f, slider, canvasObj, (c, win, carve) => { c.effect = win; c.effect1 = carve; }),
            BuildCandy<TriangleCandy>(world, root, "KeoTamGiac", "KimTamGiac", CandyShapes.Triangle(), 7f, slider, canvasObj, (c, win, carve) => { c.effectWin = win; c.effect = carve; }),
            BuildCandy<StarCandy>(world, root, "KeoNgoiSao", "KimNgoiSao", CandyShapes.Star(), 9f, slider, canvasObj, (c, win, carve) => { c.effectWin = win; c.effect = carve; }),
            BuildCandy<UmbrellaCandy>(world, root, "CaiO", "KimO", CandyShapes.Umbrella(), 10f, slider, canvasObj, (c, win, carve) => { c.effectWin = win; c.effect = carve; }),
        ];
        return root;
    }

    private static SceneObject BuildCandy<T>(World world, SceneObject root, string name, string clipName, Vector2[] outline, float seconds,
        Slider slider, SceneObject canvas, Action<T, SceneObject, SceneObject> effects) where T : Candy, new()
    {
        var candy = world.CreateObject(name, root);
        // Inactive before anything is added: Candy.OnEnable uses the animation and the slider,
        // which are only assigned at the end of this method.
        candy.SetActive(false);

        var disc = Shape(world, candy, "Disc", ShapeKind.Cylinder, new Vector3(2 * CandyRadius, 0.16f, 2 * CandyRadius), Honey);
        disc.transform.localPosition = new Vector3(0, 0.08f, 0);
        var rim = Shape(world, candy, "Rim", ShapeKind.Cylinder, new Vector3(2 * CandyRadius + 0.12f, 0.1f, 2 * CandyRadius + 0.12f), HoneyRim);
        rim.transform.localPosition = new Vector3(0, 0.03f, 0);

        // The pressable area, named so scripts and players find the candy that is out.
        var area = world.CreateObject("Candy", candy);
        var box = area.AddComponent<BoxCollider>();
        box.size = new Vector3(2 * CandyRadius, 0.3f, 2 * CandyRadius);
        box.center = new Vector3(0, 0.1f, 0);

        // The groove: dots along the outline that turn pale as the needle passes.
        var cumulative = CandyShapes.Cumulative(outline);
        // One dot per 0.07 of length, and at least 24, which also keeps dots - 1 above zero below.
        // The circle, about 6.28 long, gets 89.
        int dots = Math.Max(24, (int)(cumulative[^1] / 0.07f));
        var grooves = new ShapeRenderer[dots];
        for (int i = 0; i < dots; i++)
        {
            // Dividing by dots - 1 puts the first dot at fraction 0 and the last at 1; on a closed
            // outline those two coincide.
            var p = CandyShapes.At(outline, cumulative, i / (float)(dots - 1));
            var dot = Shape(world, candy, $"Groove{i}", ShapeKind.Cylinder, new Vector3(0.09f, 0.02f, 0.09f), Groove);
            // The outline's second coordinate becomes z, since the candy lies flat; 0.17 is just
            // above the disc's top at 0.16.
            dot.transform.localPosition = new Vector3(p.X, 0.17f, p.Y);
            grooves[i] = dot.GetComponent<ShapeRenderer>()!;
        }

        // The carved-out shape that breaks free at the win: a pale copy of the outline.
        var piece = world.CreateObject("Shape", candy);
        // ShapePop starts its lift from this same height of 0.25, so change both together or the
        // piece will jump.
        piece.transform.localPosition = new Vector3(0, 0.25f, 0);
        var outlineCopy = world.CreateObject("Outline", piece);
        // Every second dot is enough, as these bits are wider than the groove dots.
        for (int i = 0; i < dots; i += 2)
        {
            var p = CandyShapes.At(outline, cumulative, i / (float)(dots - 1));
            var bit = Shape(world, outlineCopy, $"Bit{i}", ShapeKind.Cylinder, new Vector3(0.16f, 0.1f, 0.16f), Carved);
            bit.transform.localPosition = new Vector3(p.X, 0, p.Y);
        }
        // ShapePop shows it once the animator is enabled. Candy.Start disables that animator, and
        // carving past 99 % enables it again.
        outlineCopy.SetActive(false);
        var animTor = piece.AddComponent<Animator>();
        var pop = piece.AddComponent<ShapePop>();
        pop.controller = animTor;
        pop.shape = outlineCopy;

        // The needle rides the outline; its tip sheds crumbs while the finger is down.
        var needle = world.CreateObject("kim", candy);
        var shaft = Shape(world, needle, "Shaft", ShapeKind.Cylinder, new Vector3(0.06f, 1.6f, 0.06f), Color.FromHex(0xD9DEE4));
        shaft.transform.localPosition = new Vector3(0.3f, 0.9f, -0.3f);
        // Leaning towards the head, so the lower end is the tip on the outline.
        shaft.transform.localEulerAngles = new Vector3(-20, 0, -20);
        var head = Shape(world, needle, "Head", ShapeKind.Sphere, new Vector3(0.22f), Color.FromHex(0xE23B4E));
        head.transform.localPosition = new Vector3(0.58f, 1.65f, -0.58f);
        needle.SetActive(false);
        // A child of the needle, so the crumbs travel with it; Candy switches them on at a press
        // and off at a lift.
        var crumbs = Particles(world, needle, "crumbs", new Vector3(0, 0.2f, 0), Honey, Carved, 10, CrumbSpeed, CrumbLife, CrumbSize, loop: true);

        var anim = candy.AddComponent<Animation>();
        // Sets the whole state from the time alone, so rewinding the clip also restores the
        // groove.
        anim.AddClip(new AnimationClip(clipName, seconds, time =>
        {
            float f = time / seconds;
            var p = CandyShapes.At(outline, cumulative, f);
            needle.transform.localPosition = new Vector3(p.X, 0.17f, p.Y);
            // Uses the same spacing as the dots, so colour and needle stay level: with 89 dots, f
            // = 0.5 gives 44, and dots 0 to 44 are pale.
            int carved = (int)(f * (grooves.Length - 1));
            // Without the f > 0 test the first dot would already be pale at time 0.
            for (int i = 0; i < grooves.Length; i++) grooves[i].color = i <= carved && f > 0 ? Carved : Groove;
        }));

        var win = Particles(world, candy, "win", new Vector3(0, 0.6f, 0), Color.FromHex(0xFFD23F), Color.FromHex(0xF0427A), 40, CrumbSpeed, CrumbLife, CrumbSize);
        // Replaces the crumb speed of 1.6 passed in above.
        win.GetComponent<ParticleSystem>()!.speed = 5;

        var c = candy.AddComponent<T>();
        c.needle = needle;
        c.anim = anim;
        c.animTor = animTor;
        c.slider = slider;
        c.canvas = canvas;
        // Type-specific step: stores the two effects in whichever fields T's WinEffect and
        // CarvingEffect read.
        effects(c, win, crumbs);
        return candy;
    }

    private static (SceneObject Canvas, Slider Slider) BuildCanvas(World world, SceneObject root)
    {
        var canvasObj = LevelCanvas(world, root);

        var (bar, fill) = FillBar(world, canvasObj, "Progress", "Fill", new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(760, 56),
            Color.FromHex(0x2B1E3A), "fill", Color.FromHex(0xFFC83D), 0);
        // Candy writes values from 0 to 1 here, and the slider shows them through the fill image.
        var slider = bar.AddComponent<Slider>();
        slider.fillImage = fill;

        // Candy.Update activates it when the hub's isTap is set.
        canvasObj.SetActive(false);
        return (canvasObj, slider);
    }

}
