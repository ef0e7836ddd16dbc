using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// The scene's primitives, placed on the CPU into a few dynamic meshes per frame and drawn with a
/// small lit shader; opaque spheres and capsules are traced instead, a quad each (<see cref="TracedShapes"/>),
/// where they can be. Everything is drawn in raylib's right-handed space, which is the game's world
/// mirrored in X. Shapes out of view or smaller than a pixel are skipped; small ones get fewer facets.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            // Vertices arrive in world space, normals already through the inverse transpose.
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The direction to the eye is the pixel's own ray, rebuilt from its position on screen: the
    // same vector an interpolated surface position would give, without the driver setting up three
    // more inputs for every triangle.
    private const string FragmentShader = $$"""
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColor;
        uniform vec4 viewport;
        uniform vec3 rayRight;
        uniform vec3 rayUp;
        uniform vec3 rayForward;
        out vec4 finalColor;
        {{LitShader.Light}}
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) * viewport.zw - 1.0;
            vec3 ray = rayRight * ndc.x + rayUp * ndc.y + rayForward;
            finalColor = vec4(light(normalize(fragNormal), -normalize(ray), fragColor.rgb), fragColor.a);
        }
        """;

    // Boxes and planes are lit the same all over a face but for the rim, so the rest is worked out
    // once a vertex (every vertex of a face has its normal) and the face's normal is handed on
    // against the camera's axes: the dot with the pixel's ray is then linear on screen, and the
    // ray's length comes from its axes being at right angles. The same light as the shader above,
    // with much less to do for each of the large faces' many pixels.
    private const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 rayRight;
        uniform vec3 rayUp;
        uniform vec3 rayForward;
        flat out vec4 fragColor;
        flat out vec3 facing;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(vec3(0.30, 0.29, 0.33), vec3(0.52, 0.56, 0.64), 0.5 + 0.5 * n.y);
            fragColor = vec4(vertexColor.rgb * (ambient + diffuse * vec3(0.78, 0.75, 0.70)), vertexColor.a);
            facing = vec3(dot(n, rayRight), dot(n, rayUp), dot(n, rayForward));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentShader = """
        #version 330
        flat in vec4 fragColor;
        flat in vec3 facing;
        uniform vec4 viewport;
        uniform vec3 raySquares;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) * viewport.zw - 1.0;
            float toEye = -(facing.x * ndc.x + facing.y * ndc.y + facing.z) * inversesqrt(dot(vec3(ndc * ndc, 1.0), raySquares));
            float edge = 1.0 - max(toEye, 0.0);
            float rim = edge * edge * edge * 0.22;
            finalColor = vec4(fragColor.rgb + vec3(rim), fragColor.a);
        }
        """;

    // Radius on screen from which a shape counts as large.
    private const float LargePixels = 40f;

    // Facets around and along a round shape by its radius on screen. The software driver pays for
    // every triangle on the calling thread, so no more than keep the outline within about half a
    // pixel of the curve (see the templates for how far their polygons stray): each step starts
    // where the one below it would stray further.
    private static readonly (float MinPixels, int Slices, int Rings)[] SphereDetail =
        [(208f, 48, 24), (117f, 32, 16), (29f, 24, 12), (12.6f, 12, 6), (5f, 8, 4), (1.9f, 6, 3), (0f, 4, 2)];
    private static readonly (float MinPixels, int Slices, int Rings)[] TubeDetail =
        [(208f, 48, 24), (117f, 32, 16), (29f, 24, 12), (12.6f, 12, 6), (7f, 8, 4), (2.9f, 6, 3), (0f, 4, 2)];

    // From this share of the largest round shape on a transform, a shape takes that one's facets.
    private const float SharedFacets = 0.7f;

    // Shapes under this radius on screen cover too little of any pixel to be seen.
    private const float MinPixels = 0.25f;

    private readonly ShapeTemplate[] spheres = new ShapeTemplate[SphereDetail.Length];
    private readonly ShapeTemplate[] capsules = new ShapeTemplate[TubeDetail.Length];
    private readonly ShapeTemplate[] cylinderSides = new ShapeTemplate[TubeDetail.Length];
    private readonly ShapeTemplate[] cylinderEnds = new ShapeTemplate[TubeDetail.Length];
    private readonly ShapeTemplate box = ShapeTemplate.Box();
    private readonly ShapeTemplate plane = ShapeTemplate.Plane();
    private readonly ShapePoses poses = new();
    private readonly ShapeBatch largeBatch;
    private readonly ShapeBatch flatBatch;
    private readonly ShapeBatch opaque;
    private readonly ShapeBatch seeThrough;
    private readonly TracedShapes traced;
    private readonly LitShader shader;
    private readonly Material material;
    private readonly LitShader flatShader;
    private readonly Material flatMaterial;

    private readonly ShapeQueue large = new(64);
    private readonly ShapeQueue flat = new(64);
    private readonly ShapeQueue small = new(1024);
    private readonly ShapeQueue later = new(256);
    private ShapeView view;
    private Vector3 eye;

    public ShapeMeshes(DebugLog log)
    {
        for (int i = 0; i < SphereDetail.Length; i++) spheres[i] = ShapeTemplate.Sphere(SphereDetail[i].Slices, SphereDetail[i].Rings);
        for (int i = 0; i < TubeDetail.Length; i++)
        {
            capsules[i] = ShapeTemplate.Capsule(TubeDetail[i].Slices, TubeDetail[i].Rings);
            cylinderSides[i] = ShapeTemplate.CylinderSide(TubeDetail[i].Slices);
            cylinderEnds[i] = ShapeTemplate.CylinderEnds(TubeDetail[i].Slices);
        }

        material = Raylib.LoadMaterialDefault();
        shader = new LitShader(VertexShader, FragmentShader);
        if (shader.Valid) material.Shader = shader.Shader;
        else log.LogWarning("Shape shader did not compile; shapes are drawn unlit.");

        flatMaterial = Raylib.LoadMaterialDefault();
        if (shader.Valid) flatShader = new LitShader(FlatVertexShader, FlatFragmentShader);
        // Without it, faces go through the general shader.
        flatMaterial.Shader = flatShader.Valid ? flatShader.Shader : material.Shader;
        // Room for the busiest frame of a whole session at 1012x1800 (at most 1.3k vertices in the
        // large, flat and see-through batches, 7.2k in the small shapes' now that the round ones
        // are traced: boxes, cylinders, shapes near the eye), a little over, and never less than
        // the finest sphere or capsule (about 1.2k vertices, 6.9k indices); a frame with more
        // fills a second chunk.
        largeBatch = new ShapeBatch(material, 4096);
        flatBatch = new ShapeBatch(flatMaterial, 4096);
        opaque = new ShapeBatch(material, 8192);
        seeThrough = new ShapeBatch(material, 4096);
        traced = new TracedShapes();
        if (!traced.Valid) log.LogWarning("Traced shape shader did not compile; round shapes are drawn as meshes.");
    }

    /// <summary>Game space to raylib space (and back: the mirror is its own inverse).</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Starts a frame's scene, seen by the camera at its game-space placement through the viewport
    /// (framebuffer pixels, from the bottom left).
    /// </summary>
    public void Begin(in ShapeView camera, Vector4 viewport)
    {
        view = camera;
        eye = Mirror(camera.Position);
        largeBatch.Clear();
        flatBatch.Clear();
        opaque.Clear();
        seeThrough.Clear();
        large.Clear();
        flat.Clear();
        small.Clear();
        later.Clear();
        poses.Clear();
        // Opaque colours replace what is below them; blending them would only cost time.
        Rlgl.DisableColorBlend();
        var q = camera.Rotation;
        var scale = new Vector4(viewport.X, viewport.Y, 2f / viewport.Z, 2f / viewport.W);
        var right = Mirror(Vector3.Transform(Vector3.UnitX, q)) * camera.TanX;
        var up = Mirror(Vector3.Transform(Vector3.UnitY, q)) * camera.TanY;
        var forward = Mirror(Vector3.Transform(Vector3.UnitZ, q));
        shader.See(scale, right, up, forward);
        flatShader.See(scale, right, up, forward);
        traced.Begin(eye, right, up, forward, camera.TanX, camera.TanY, camera.Near, camera.Far);
    }

    /// <summary>Takes in a shape if it can show.</summary>
    public void Add(ShapeRenderer shape)
    {
        var tint = shape.color.ToRaylib();
        if (tint.A == 0) return;
        poses.Of(shape.transform, out var position, out var rotation, out var scale);
        var centre = position + Vector3.Transform(shape.offset * scale, rotation);
        var size = shape.size * scale;
        if (shape.shape == ShapeKind.Plane) size.Y = 0;
        if (!view.Sees(centre, 0.5f * size.Length(), out float depth)) return;
        float pixels = view.PixelsAcross(0.5f * Extent(size), depth);
        if (pixels < MinPixels) return;

        float round = 0;
        if (shape.shape is ShapeKind.Sphere or ShapeKind.Capsule or ShapeKind.Cylinder)
        {
            round = view.PixelsAcross(0.5f * Round(shape.shape, size), depth);
            poses.Widen(shape.transform, round);
        }

        var placement = new ShapePlacement(shape.transform, shape.shape, centre, rotation, size, Pack(tint), round);
        // See-through shapes go last, farthest first, so they cover what is behind them; opaque ones
        // nearest first, so the driver's depth test drops what they hide before shading it.
        if (tint.A < 255) later.Add(placement, -depth);
        else if (pixels < LargePixels) small.Add(placement, depth);
        else if (shape.shape is ShapeKind.Box or ShapeKind.Plane) flat.Add(placement, depth);
        else
        {
            large.Add(placement, depth);
            // A large cylinder's ends are flat faces, lit as those are; its side stays with the round shapes.
            if (shape.shape == ShapeKind.Cylinder) flat.Add(placement, depth);
        }
    }

    /// <summary>Draws the frame's shapes; call inside the 3D pass, as the adds were.</summary>
    /// <returns>Whether any shape was taken in to be drawn.</returns>
    public bool Draw()
    {
        if (small.Count + large.Count + flat.Count + later.Count == 0)
        {
            Rlgl.EnableColorBlend();
            return false;
        }
        // The small shapes (figures, props) stand in front of the large ones (floors, walls), which
        // are most of the pixels: drawn after them, the large ones are shaded only where they show.
        // Round large ones (a figure close up) mostly stand in front of the flat ones (floors, walls).
        Draw(small, opaque, Parts.Whole);
        Draw(large, largeBatch, Parts.Round);
        Draw(flat, flatBatch, Parts.Flat);
        Rlgl.EnableColorBlend();
        Draw(later, seeThrough, Parts.Whole);
        return true;
    }

    // Which faces of a shape a batch takes: a large cylinder is drawn in two, its side and its ends.
    private enum Parts { Whole, Round, Flat }

    private void Draw(ShapeQueue queue, ShapeBatch batch, Parts parts)
    {
        if (queue.Count == 0) return;
        queue.Sort();
        // See-through shapes blend in order, which quads drawn apart from the meshes would break.
        bool trace = batch != seeThrough;
        for (int i = 0; i < queue.Count; i++) Place(batch, queue[i], parts, trace);
        // Traced shapes first: their depth then spares the meshes behind them their shading.
        traced.Finish();
        batch.Finish();
    }

    private void Place(ShapeBatch batch, in ShapePlacement p, Parts parts, bool trace)
    {
        var (_, kind, centre, q, size, color, _) = p;
        // Conjugating by the mirror keeps the handedness of the mesh, so triangle winding survives.
        var turn = Matrix4x4.CreateFromQuaternion(new Quaternion(q.X, -q.Y, -q.Z, q.W));
        var at = Mirror(centre);
        switch (kind)
        {
            case ShapeKind.Box:
                Emit(batch, box, size, turn, at, Vector3.Zero, color);
                break;
            case ShapeKind.Sphere:
                if (trace && traced.Add(Scaled(turn, size.X, size.Y, size.Z), at, 0, color)) break;
                Emit(batch, spheres[Level(p, SphereDetail)], size, turn, at, Vector3.Zero, color);
                break;
            case ShapeKind.Cylinder:
                {
                    int level = Level(p, TubeDetail);
                    if (parts != Parts.Flat) Emit(batch, cylinderSides[level], size, turn, at, Vector3.Zero, color);
                    if (parts != Parts.Round) Emit(batch, cylinderEnds[level], size, turn, at, Vector3.Zero, color);
                    break;
                }
            case ShapeKind.Capsule:
                {
                    float capHeight = MathF.Min(size.X, size.Z);
                    float bodyHeight = MathF.Max(0, size.Y - capHeight);
                    if (trace && capHeight > 0 && traced.Add(Scaled(turn, size.X, capHeight, size.Z), at, bodyHeight / 2 / capHeight, color)) break;
                    var stretch = Vector3.TransformNormal(new Vector3(0, bodyHeight / 2, 0), turn);
                    var template = capsules[Level(p, TubeDetail)];
                    Emit(batch, template, new Vector3(size.X, capHeight, size.Z), turn, at, stretch, color);
                    break;
                }
            case ShapeKind.Plane:
                Emit(batch, plane, new Vector3(size.X, 1, size.Z), turn, at, Vector3.Zero, color);
                break;
        }
    }

    private void Emit(ShapeBatch batch, ShapeTemplate template, Vector3 size, in Matrix4x4 turn, Vector3 at, Vector3 stretch, uint color)
    {
        // Scaling before the turn scales the turn's rows; normals take the inverse scale.
        var place = Scaled(turn, size.X, size.Y, size.Z);
        var normals = Scaled(turn, Inverse(size.X), Inverse(size.Y), Inverse(size.Z));
        batch.Add(template, place, at, normals, stretch, color, eye);
    }

    private static Matrix4x4 Scaled(in Matrix4x4 m, float x, float y, float z) => new(
        m.M11 * x, m.M12 * x, m.M13 * x, 0,
        m.M21 * y, m.M22 * y, m.M23 * y, 0,
        m.M31 * z, m.M32 * z, m.M33 * z, 0,
        0, 0, 0, 1);

    // Shapes near the size of the largest round one on their transform take its facets, so a shell
    // over another (hair over a head) lines up with it instead of letting it poke through.
    private int Level(in ShapePlacement p, (float MinPixels, int Slices, int Rings)[] detail)
    {
        float largest = poses.Round(p.Owner);
        float pixels = p.Round >= SharedFacets * largest ? largest : p.Round;
        for (int i = 0; i < detail.Length; i++)
            if (pixels >= detail[i].MinPixels) return i;
        return detail.Length - 1;
    }

    private static float Extent(Vector3 size) => MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));

    // Across the round part: all of a sphere, the width of a cylinder or capsule.
    private static float Round(ShapeKind kind, Vector3 size) =>
        kind == ShapeKind.Sphere ? Extent(size) : MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));

    // A flat side's normal must not become infinite; the shape is invisible edge-on anyway.
    private static float Inverse(float s) => MathF.Abs(s) < 1e-6f ? (s < 0 ? -1e6f : 1e6f) : 1f / s;

    private static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public void Dispose()
    {
        largeBatch.Dispose();
        flatBatch.Dispose();
        opaque.Dispose();
        seeThrough.Dispose();
        traced.Dispose();
        // Also unloads the shader when it is ours.
        Raylib.UnloadMaterial(material);
        if (flatShader.Valid) Raylib.UnloadMaterial(flatMaterial);
        else
        {
            // It borrowed the general shader, which goes with its own material.
            var borrowed = flatMaterial;
            borrowed.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            Raylib.UnloadMaterial(borrowed);
        }
    }

    /// <summary>A frame's placements of one kind, drawn in order of a key (nearest or farthest first).</summary>
    private sealed class ShapeQueue(int room)
    {
        private ShapePlacement[] items = new ShapePlacement[room];
        private float[] keys = new float[room];

        public int Count { get; private set; }

        public ref readonly ShapePlacement this[int i] => ref items[i];

        public void Add(in ShapePlacement placement, float key)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref keys, items.Length);
            }
            keys[Count] = key;
            items[Count++] = placement;
        }

        public void Sort() => Array.Sort(keys, items, 0, Count);

        // Lets go of last frame's transforms.
        public void Clear()
        {
            Array.Clear(items, 0, Count);
            Count = 0;
        }
    }
}
