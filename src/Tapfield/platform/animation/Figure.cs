/*
 * Assembles a jointed figure as a tree of pivot objects, each carrying coloured primitives, so
 * turning one pivot carries everything below it. Person and Doll both hand a callback to
 * World.Build that runs BuildPerson; Doll then wires a turning component onto the finished tree.
 * BuildPerson goes from root to body, hips and torso, and the Add helpers hang head, arms and legs
 * on those, so a parent has to exist before its children. Nothing is kept between calls: what
 * varies comes from the FigureStyle and the head scale, and the finished root is returned.
 */
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Platform.Animation;

/// <summary>
/// Builds toy-like people from primitives: a root (feet at its origin, facing +Z) with an
/// <see cref="Animator"/> and a <see cref="FigurePoser"/>, and named pivots the poser swings.
/// </summary>
public static class Figure
{
    /// <summary>
    /// These strings become the object names in the tree, and Doll finds its turning pivot by one
    /// of them, so code that looks a pivot up has to use the same constant.
    /// </summary>
    public const string BodyName = "Body";
    public const string HipsName = "Hips";
    public const string TorsoName = "Torso";
    public const string HeadName = "Head";
    public const string ArmLeftName = "ArmL";
    public const string ElbowLeftName = "ElbowL";
    public const string ArmRightName = "ArmR";
    public const string ElbowRightName = "ElbowR";
    public const string LegLeftName = "LegL";
    public const string KneeLeftName = "KneeL";
    public const string LegRightName = "LegR";
    public const string KneeRightName = "KneeR";

    /// <summary>The doll's <see cref="ParameterTurn"/> reads this parameter.</summary>
    public const string DollFacingParameter = "isFacing";

    // Unit-scale proportions; the poser's crouch and lying poses are worked out from these.
    internal const float HipHeight = 0.80f;
    /// <summary>
    /// Hip height less thigh and shin leaves 0.04. The shoe's centre is 0.01 above the shin's end,
    /// at 0.05, and the shoe is 0.10 high, so its sole rests at 0, the root's origin. Changing one
    /// of these lengths alone lifts the figure or sinks it into the ground.
    /// </summary>
    internal const float ThighLength = 0.40f;
    internal const float ShinLength = 0.36f;
    internal const float UpperArmLength = 0.26f;
    /// <summary>
    /// Shoulder and neck heights are measured from the torso pivot, which coincides with the hips,
    /// so the shoulders sit at 0.80 + 0.47 = 1.27 above the ground before scaling.
    /// </summary>
    internal const float ShoulderHeight = 0.47f;
    internal const float NeckHeight = 0.56f;
    internal const float HeadRadius = 0.23f;

    private static readonly Color Ink = Color.FromHex(0x1E1A22);
    private static readonly Color White = Color.FromHex(0xFAFAFA);
    private static readonly Color Blush = Color.FromHex(0xF59A9A);
    private static readonly Color Lips = Color.FromHex(0xB8324A);

    // Seven-segment masks for 0-9, bits a..g from the top clockwise, then the middle bar.
    private static readonly byte[] Segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    /// <summary>A person about 1.8 units tall (times <see cref="FigureStyle.scale"/>).</summary>
    public static SceneObject Person(World world, SceneObject? parent, string name, FigureStyle style) =>
        world.Build(() => BuildPerson(world, parent, name, style, headScale: 1f));

    /// <summary>
    /// The big watcher doll, about 4 units tall. Its whole body turns on the "Body" pivot through a
    /// <see cref="ParameterTurn"/> on the root: facing -Z while <see cref="DollFacingParameter"/> is
    /// true, back turned (looking along +Z) otherwise.
    /// </summary>
    public static SceneObject Doll(World world, SceneObject? parent, string name)
    {
        // With dress set, the pants colour paints the skirt and pinafore, and the legs take the
        // skin colour.
        var style = new FigureStyle(
            shirt: Color.FromHex(0xFFD23C),
            pants: Color.FromHex(0xF57A1F),
            skin: Color.FromHex(0xFFD9B8),
            hair: Color.FromHex(0x15131A))
        {
            scale = 2.1f,
            dress = true,
            pigtails = true,
            shoes = Color.FromHex(0x2A2430),
            ribbon = Color.FromHex(0xE8456B),
        };
        return world.Build(() =>
        {
            var root = BuildPerson(world, parent, name, style, headScale: 1.18f);
            var turn = root.AddComponent<ParameterTurn>();
            turn.animator = root.GetComponent<Animator>();
            turn.parameter = DollFacingParameter;
            // The lookup needs the tree BuildPerson has just made. Body holds every visible part,
            // so turning it turns the whole doll while the root keeps its own rotation.
            turn.pivot = root.transform.Find(BodyName);
            return root;
        });
    }

    /// <summary>
    /// The head scale multiplies only the head's radius; style.scale then enlarges the whole
    /// figure. For the doll the hair tops out near 1.92 units, and times 2.1 that gives about 4.
    /// </summary>
    private static SceneObject BuildPerson(World world, SceneObject? parent, string name, FigureStyle style, float headScale)
    {
        var root = world.CreateObject(name, parent);
        var animator = root.AddComponent<Animator>();
        root.AddComponent<FigurePoser>().animator = animator;

        var body = world.CreateObject(BodyName, root);
        // The scale sits on Body and not on the root, so the parts below can use unit-scale
        // numbers and the root's own scale stays untouched.
        body.transform.localScale = new Vector3(style.scale);

        var hips = world.CreateObject(HipsName, body);
        hips.transform.localPosition = new Vector3(0, HipHeight, 0);
        if (style.dress) AddSkirt(world, hips, style.pants);
        else Add(hips, ShapeKind.Sphere, new Vector3(0.38f, 0.27f, 0.28f), new Vector3(0, 0.03f, 0), style.pants);

        var torso = world.CreateObject(TorsoName, hips);
        Add(torso, ShapeKind.Capsule, new Vector3(0.42f, 0.58f, 0.30f), new Vector3(0, 0.30f, 0), style.shirt);
        // A dress carries on up the front and back of the shirt as a pinafore.
        if (style.dress) Add(torso, ShapeKind.Capsule, new Vector3(0.44f, 0.42f, 0.32f), new Vector3(0, 0.19f, 0), style.pants);
        Add(torso, ShapeKind.Cylinder, new Vector3(0.13f, 0.1f, 0.13f), new Vector3(0, 0.60f, 0), style.skin);
        // A null or empty number gives no bib; a text without any digits still gives a blank one.
        if (style.number is { Length: > 0 } number) AddBib(world, torso, number);

        AddHead(world, torso, style, headScale);

        AddArm(world, torso, ArmLeftName, ElbowLeftName, -1, style);
        AddArm(world, torso, ArmRightName, ElbowRightName, 1, style);
        AddLeg(world, hips, LegLeftName, KneeLeftName, -1, style);
        AddLeg(world, hips, LegRightName, KneeRightName, 1, style);
        return root;
    }

    private static void AddHead(World world, SceneObject torso, FigureStyle style, float headScale)
    {
        var head = world.CreateObject(HeadName, torso);
        head.transform.localPosition = new Vector3(0, NeckHeight, 0);
        // Every size and offset on the head is a multiple of r, so a larger head keeps its
        // proportions. The centre is 0.92 r above the neck pivot, which sinks the skull slightly
        // into the neck.
        float r = HeadRadius * headScale;
        var centre = new Vector3(0, r * 0.92f, 0);
        Add(head, ShapeKind.Sphere, new Vector3(2 * r), centre, style.skin);

        // Hair: a cap pushed up and back so the face shows in front, with a fringe over the brow.
        Add(head, ShapeKind.Sphere, new Vector3(2.08f * r, 2.0f * r, 2.06f * r), centre + new Vector3(0, 0.14f * r, -0.09f * r), style.hair);
        Add(head, ShapeKind.Sphere, new Vector3(1.5f * r, 0.7f * r, 1.0f * r), centre + OnHead(0, 38, r * 0.62f), style.hair);

        for (int side = -1; side <= 1; side += 2)
        {
            var eye = centre + OnHead(side * 23, 4, r * 0.96f);
            Add(head, ShapeKind.Sphere, new Vector3(0.26f * r, 0.36f * r, 0.16f * r), eye, Ink);
            // The glint is centred 0.07 r in front of the eye's centre with a radius of 0.05 r, so
            // it reaches 0.12 r and shows beyond the eye's own half depth of 0.08 r.
            Add(head, ShapeKind.Sphere, new Vector3(0.1f * r), eye + new Vector3(side * 0.03f * r, 0.07f * r, 0.07f * r), White);
            Add(head, ShapeKind.Sphere, new Vector3(0.32f * r, 0.18f * r, 0.1f * r), centre + OnHead(side * 40, -16, r * 0.97f), Blush);
        }
        Add(head, ShapeKind.Sphere, new Vector3(0.2f * r), centre + OnHead(0, -8, r * 0.97f), style.skin);
        // A smile: a flat oval with two shorter ones tilted up at the corners.
        AddFeature(world, head, "Smile", new Vector3(0.36f * r, 0.1f * r, 0.08f * r), centre, 0, -29, 0, r, Lips);
        // The tilt takes the sign of the side, which raises the outer end of each corner piece;
        // with one sign for both, one corner would droop.
        for (int side = -1; side <= 1; side += 2)
            AddFeature(world, head, "Smile", new Vector3(0.24f * r, 0.09f * r, 0.08f * r), centre, side * 12, -25.5f, side * 32, r, Lips);

        if (!style.pigtails) return;
        for (int side = -1; side <= 1; side += 2)
        {
            var tie = centre + new Vector3(side * 0.98f * r, 0.05f * r, -0.3f * r);
            Add(head, ShapeKind.Sphere, new Vector3(0.3f * r), tie, style.ribbon);
            var tail = world.CreateObject(side < 0 ? "PigtailL" : "PigtailR", head);
            // The pivot is at the tie and the capsule hangs below it, so the rotation swings the
            // tail outward and slightly back without pulling it off the ribbon.
            tail.transform.localPosition = tie + new Vector3(side * 0.08f * r, 0, 0);
            tail.transform.localEulerAngles = new Vector3(12, 0, side * 28);
            Add(tail, ShapeKind.Capsule, new Vector3(0.5f * r, 1.4f * r, 0.5f * r), new Vector3(0, -0.6f * r, 0), style.hair);
        }
    }

    /// <summary>An oval lying on the head's surface, turned by <paramref name="tilt"/> degrees in that surface.</summary>
    private static void AddFeature(World world, SceneObject head, string name, Vector3 size, Vector3 centre, float yaw, float pitch, float tilt, float r, Color colour)
    {
        var feature = world.CreateObject(name, head);
        // The centre lies just under the skin, at 0.985 r. A mouth piece 0.08 r deep therefore
        // reaches 1.025 r: half buried, with only a thin relief showing.
        feature.transform.localPosition = centre + OnHead(yaw, pitch, r * 0.985f);
        // Negating the pitch points the oval's thin Z axis straight out of the head, since a
        // positive turn about X would tip it downward.
        feature.transform.localEulerAngles = new Vector3(-pitch, yaw, tilt);
        Add(feature, ShapeKind.Sphere, size, Vector3.Zero, colour);
    }

    /// <summary>A point on the head's front at the given yaw and pitch (degrees), from its centre.</summary>
    private static Vector3 OnHead(float yaw, float pitch, float radius)
    {
        // Yaw 0 and pitch 0 give a point straight ahead on +Z; positive yaw moves it towards +X
        // and positive pitch upward. The distance from the centre stays equal to radius.
        float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        return radius * new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    private static void AddArm(World world, SceneObject torso, string armName, string elbowName, int side, FigureStyle style)
    {
        var arm = world.CreateObject(armName, torso);
        arm.transform.localPosition = new Vector3(side * 0.25f, ShoulderHeight, 0);
        Add(arm, ShapeKind.Sphere, new Vector3(0.16f), Vector3.Zero, style.shirt);
        // The sleeve ends 0.27 below the shoulder, just past the elbow pivot at 0.26, and the
        // forearm starts above that pivot, so the overlap hides the joint when it bends.
        Add(arm, ShapeKind.Capsule, new Vector3(0.13f, 0.30f, 0.13f), new Vector3(0, -0.12f, 0), style.shirt);

        var elbow = world.CreateObject(elbowName, arm);
        elbow.transform.localPosition = new Vector3(0, -UpperArmLength, 0);
        Add(elbow, ShapeKind.Capsule, new Vector3(0.11f, 0.26f, 0.11f), new Vector3(0, -0.10f, 0), style.skin);
        Add(elbow, ShapeKind.Sphere, new Vector3(0.14f, 0.14f, 0.12f), new Vector3(0, -0.25f, 0), style.skin);
    }

    private static void AddLeg(World world, SceneObject hips, string legName, string kneeName, int side, FigureStyle style)
    {
        var leg = world.CreateObject(legName, hips);
        leg.transform.localPosition = new Vector3(side * 0.10f, 0, 0);
        var legColour = style.dress ? style.skin : style.pants;
        Add(leg, ShapeKind.Capsule, new Vector3(0.16f, 0.46f, 0.16f), new Vector3(0, -0.19f, 0), legColour);

        var knee = world.CreateObject(kneeName, leg);
        // The knee is a child of the leg, so a swing at the hip carries shin and shoe along.
        knee.transform.localPosition = new Vector3(0, -ThighLength, 0);
        Add(knee, ShapeKind.Capsule, new Vector3(0.14f, 0.38f, 0.14f), new Vector3(0, -0.17f, 0), legColour);
        if (style.dress) Add(knee, ShapeKind.Cylinder, new Vector3(0.145f, 0.08f, 0.145f), new Vector3(0, -0.30f, 0), White);
        Add(knee, ShapeKind.Sphere, new Vector3(0.16f, 0.10f, 0.27f), new Vector3(0, -ShinLength + 0.01f, 0.045f), style.shoes);
    }

    private static void AddSkirt(World world, SceneObject hips, Color colour)
    {
        Add(hips, ShapeKind.Sphere, new Vector3(0.40f, 0.26f, 0.30f), new Vector3(0, 0.04f, 0), colour);
        // Panels hung from the waist and tilted outward make a pleated, flared skirt.
        const int panels = 12;
        for (int i = 0; i < panels; i++)
        {
            // Twelve panels stand 30 degrees apart, the first at the front. The yaw turns each to
            // face outward from the waist's oval, and the -24 degree tilt then pushes its lower
            // edge away from the legs.
            float yaw = i * 360f / panels;
            float a = yaw * MathF.PI / 180f;
            var panel = world.CreateObject("Pleat", hips);
            panel.transform.localPosition = new Vector3(0.17f * MathF.Sin(a), 0.06f, 0.13f * MathF.Cos(a));
            panel.transform.localEulerAngles = new Vector3(-24, yaw, 0);
            Add(panel, ShapeKind.Box, new Vector3(0.15f, 0.30f, 0.03f), new Vector3(0, -0.14f, 0), colour);
        }
    }

    private static void AddBib(World world, SceneObject torso, string number)
    {
        var bib = world.CreateObject("Bib", torso);
        // The figure faces +Z, so this negative Z puts the bib on its back, just outside the
        // torso's half depth of 0.15.
        bib.transform.localPosition = new Vector3(0, 0.34f, -0.152f);
        Add(bib, ShapeKind.Box, new Vector3(0.26f, 0.19f, 0.012f), Vector3.Zero, White);

        // Digits are counted before drawing because the row is centred on its full width. The
        // limit is three: they span 0.215 of the bib's 0.26, and a fourth would overrun it.
        int digits = 0;
        foreach (char ch in number)
            if (char.IsAsciiDigit(ch) && digits < 3) digits++;
        const float width = 0.055f, height = 0.11f, gap = 0.025f, bar = 0.016f;
        // This is the centre of the first digit. Two digits span 0.135, so they are centred at
        // -0.04 and 0.04; a single digit lands on 0.
        float x = -(digits * width + (digits - 1) * gap) / 2 + width / 2;
        int drawn = 0;
        foreach (char ch in number)
        {
            // Skipped characters do not advance x, so they leave no gap between the digits around
            // them.
            if (!char.IsAsciiDigit(ch) || drawn == digits) continue;
            int mask = Segments[ch - '0'];
            // Seen from behind, +X is the viewer's right, so digits run along +X.
            for (int s = 0; s < 7; s++)
            {
                if ((mask & (1 << s)) == 0) continue;
                var (centre, size) = s switch
                {
                    0 => (new Vector3(0, height / 2, 0), new Vector3(width, bar, 0)),
                    1 => (new Vector3(width / 2, height / 4, 0), new Vector3(bar, height / 2, 0)),
                    2 => (new Vector3(width / 2, -height / 4, 0), new Vector3(bar, height / 2, 0)),
                    3 => (new Vector3(0, -height / 2, 0), new Vector3(width, bar, 0)),
                    4 => (new Vector3(-width / 2, -height / 4, 0), new Vector3(bar, height / 2, 0)),
                    5 => (new Vector3(-width / 2, height / 4, 0), new Vector3(bar, height / 2, 0)),
                    _ => (Vector3.Zero, new Vector3(width, bar, 0)),
                };
                // The table leaves depth at zero and it is added here. The bar spans -0.011 to
                // -0.005 in Z against the bib's face at -0.006, so it stands out while its base
                // stays embedded.
                Add(bib, ShapeKind.Box, size + new Vector3(0, 0, 0.006f), centre + new Vector3(x, 0, -0.008f), Ink);
            }
            x += width + gap;
            drawn++;
        }
    }

    /// <summary>
    /// Each call adds another renderer to the same object, placed by an offset instead of a child
    /// object, so one pivot can carry several shapes that move together.
    /// </summary>
    private static void Add(SceneObject obj, ShapeKind kind, Vector3 size, Vector3 offset, Color colour)
    {
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.offset = offset;
        shape.color = colour;
    }
}
