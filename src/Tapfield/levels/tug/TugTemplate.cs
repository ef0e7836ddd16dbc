using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;
using Tapfield.Platform.UI;
using static Tapfield.Levels.LevelKit;

namespace Tapfield.Levels.Tug;

/// <summary>
/// Two teams of four on two platforms over a gap, a rope between them. The meter starts at 0.6:
/// tapping about five times a second gains on the sink (0.1 a second) and wins in roughly ten
/// seconds; doing nothing for about three and a half seconds loses.
/// </summary>
public static class TugTemplate
{
    public const float MeterStart = 0.6f;
    private const float GapHalf = 2.2f;
    private static readonly Color Ours = Color.FromHex(0xFFB627);
    private static readonly Color Theirs = Color.FromHex(0x3FA7D6);

    public static SceneObject Build(World world)
    {
        var root = world.CreateObject("Tug of war");

        var cam = world.CreateObject("Camera", root);
        // Far and low enough to keep both teams of four in the narrow portrait frame.
        cam.transform.position = new Vector3(7f, 10f, -11f);
        cam.transform.LookAt(new Vector3(0, 0, -1.5f));
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x1C2541);

        var chasm = Shape(world, root, "Gap", ShapeKind.Box, new Vector3(14, 0.2f, 2 * GapHalf), Color.FromHex(0x0B0F1E));
        chasm.transform.position = new Vector3(0, -6, 0);
        foreach (int side in new[] { -1, 1 })
        {
            var platform = Shape(world, root, side < 0 ? "PlatformA" : "PlatformB", ShapeKind.Box, new Vector3(6, 8, 9), side < 0 ? Color.FromHex(0x5BC0BE) : Color.FromHex(0xE76F51));
            platform.transform.position = new Vector3(0, -4, side * (GapHalf + 4.5f));
        }

        var a = Team(world, root, "A", Ours, -1);
        var b = Team(world, root, "B", Theirs, 1);
        const float ropeLength = 2 * GapHalf + 6.5f;
        var rope = Shape(world, b, "Rope", ShapeKind.Cylinder, new Vector3(0.09f, ropeLength, 0.09f), Color.FromHex(0xC8A26B));
        rope.transform.localPosition = new Vector3(0, 1.05f, -GapHalf - 2.2f);
        rope.transform.localEulerAngles = new Vector3(90, 0, 0);
        var flag = Shape(world, rope, "Flag", ShapeKind.Box, new Vector3(0.5f, 0.05f, 0.35f), Color.FromHex(0xE23B4E));
        flag.transform.localPosition = new Vector3(0, 0, 0);

        var pointA = world.CreateObject("pointA", root);
        pointA.transform.position = new Vector3(0, 2.5f, -GapHalf - 3);
        var confetti = pointA.AddComponent<ParticleSystem>();
        confetti.count = 60;
        confetti.speed = 6;
        confetti.color = Color.FromHex(0xFFD23F);
        confetti.color2 = Color.FromHex(0xF0427A);
        confetti.size = 0.14f;
        confetti.Prepare();
        pointA.SetActive(false);

        var (canvas, meter, slider) = BuildCanvas(world, root);
        var pull = root.AddComponent<TugOfWar>();
        pull.meterFill = meter;
        pull.A = a;
        pull.B = b;
        pull.pointA = pointA;
        pull.slide = slider;
        pull.canvas = canvas;

        var stretch = root.AddComponent<TugRope>();
        stretch.pull = pull;
        stretch.ours = a;
        stretch.theirs = b;
        stretch.rope = rope.GetComponent<ShapeRenderer>();
        stretch.oursDrop = a.GetComponent<TeamDrop>();
        stretch.theirsDrop = b.GetComponent<TeamDrop>();
        // The grips where the rope's ends lie at the start, from each team's origin.
        var ropeCentre = b.transform.position + rope.transform.localPosition;
        stretch.theirsGrip = ropeCentre + new Vector3(0, 0, ropeLength / 2) - b.transform.position;
        stretch.oursGrip = ropeCentre - new Vector3(0, 0, ropeLength / 2) - a.transform.position;
        return root;
    }

    private static SceneObject Team(World world, SceneObject root, string name, Color shirt, int side)
    {
        var team = world.CreateObject(name, root);
        // The team's origin is its front member: it drops once that member is past its platform's edge.
        var drop = team.AddComponent<TeamDrop>();
        drop.edgeZ = side * GapHalf;
        drop.farZ = -side * GapHalf;
        var members = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var style = new FigureStyle(shirt, Color.FromHex(0x2E3A59), Color.FromHex(i % 2 == 0 ? 0xF2C9A0u : 0xE0AC80u), Color.FromHex(0x2B2118));
            var member = Figure.Person(world, team, $"{name}{i + 1}", style);
            member.transform.localPosition = new Vector3(i % 2 == 0 ? -0.35f : 0.35f, 0, side * 1.2f * i);
            member.transform.localEulerAngles = new Vector3(0, side < 0 ? 0 : 180, 0);
            // Leaning back into the rope, arms forward.
            member.GetComponent<Animator>()!.SetBool("isStop3", true);
            members[i] = member.transform;
        }
        team.transform.position = new Vector3(0, 0, side * (GapHalf + 1.2f));
        drop.Hold(members);
        return team;
    }

    private static (SceneObject Canvas, Image Meter, Slider Slider) BuildCanvas(World world, SceneObject root)
    {
        var canvasObj = LevelCanvas(world, root);

        var (bar, fill) = FillBar(world, canvasObj, "Meter", "imgFit", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(820, 70),
            Color.FromHex(0x3FA7D6), "fill", Ours, MeterStart);
        var quarter = world.CreateObject("Quarter", bar);
        quarter.AddComponent<RectTransform>().Place(new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(6, 90));
        quarter.AddComponent<Image>().color = Color.FromHex(0xE23B4E);

        // The slider follows the meter for the code that reads it; a second bar on screen only
        // puzzled players, so it draws nothing.
        var sliderObj = world.CreateObject("slide", canvasObj);
        sliderObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(820, 24));
        var track = sliderObj.AddComponent<Image>();
        track.color = Color.clear;
        track.raycastTarget = false;
        var knobFill = world.CreateObject("Fill", sliderObj);
        knobFill.AddComponent<RectTransform>().Fill();
        var sliderFill = knobFill.AddComponent<Image>();
        sliderFill.type = ImageType.Filled;
        sliderFill.color = Color.clear;
        sliderFill.raycastTarget = false;
        var slider = sliderObj.AddComponent<Slider>();
        slider.fillImage = sliderFill;
        slider.value = MeterStart;

        Hint(world, canvasObj, new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(900, 100), "TAP FAST TO PULL!", 72);
        Hint(world, canvasObj, new Vector2(0.5f, 1), new Vector2(0, -255), new Vector2(1000, 60), "Keep the orange past the red line!", 50).gameObject.name = "MeterCaption";
        canvasObj.SetActive(false);
        return (canvasObj, fill, slider);
    }
}
