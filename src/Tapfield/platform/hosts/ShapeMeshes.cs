using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// The scene's primitives, placed on the CPU into a couple of dynamic meshes per frame and drawn with
/// a small lit shader. Everything is drawn in raylib's right-handed space, which is the game's world
/// mirrored in X. Shapes out of view are skipped; small ones get fewer facets.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // Vertices arrive in world space, normals already through the inverse transpose.
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(vec3(0.30, 0.29, 0.33), vec3(0.52, 0.56, 0.64), 0.5 + 0.5 * n.y);
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec4 albedo = fragColor * colDiffuse;
            vec3 lit = albedo.rgb * (ambient + diffuse * vec3(0.78, 0.75, 0.70)) + vec3(rim);
            finalColor = vec4(lit, albedo.a);
        }
        """;

    // From above, a little from the left and behind a camera looking along +Z (game space).
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    // Facets around a round shape by its radius on screen, so no edge strays half a pixel from the curve.
    private static readonly (float MinPixels, int Slices)[] Detail = [(100f, 48), (40f, 32), (14f, 20), (5f, 12), (1.5f, 8), (0f, 6)];

    private readonly ShapeTemplate[] spheres = new ShapeTemplate[Detail.Length];
    private readonly ShapeTemplate[] capsules = new ShapeTemplate[Detail.Length];
    private readonly ShapeTemplate[] cylinders = new ShapeTemplate[Detail.Length];
    private readonly ShapeTemplate box = ShapeTemplate.Box();
    private readonly ShapeTemplate plane = ShapeTemplate.Plane();
    private readonly ShapeBatch opaque = new();
    private readonly ShapeBatch seeThrough = new();
    private readonly Shader shader;
    private readonly Material material;
    private readonly bool lit;
    private readonly int viewPosLoc = -1;

    private ShapeRenderer[] later = new ShapeRenderer[16];
    private float[] laterDepth = new float[16];
    private int laterCount;
    private ShapeView view;

    public ShapeMeshes(DebugLog log)
    {
        for (int i = 0; i < Detail.Length; i++)
        {
            int slices = Detail[i].Slices;
            int rings = Math.Max(3, slices / 2);
            spheres[i] = ShapeTemplate.Sphere(slices, rings);
            capsules[i] = ShapeTemplate.Capsule(slices, rings);
            cylinders[i] = ShapeTemplate.Cylinder(slices);
        }

        material = Raylib.LoadMaterialDefault();
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // A failed compile hands back raylib's own default shader, which still shows the vertex colours.
        lit = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!lit)
        {
            log.LogWarning("Shape shader did not compile; shapes are drawn unlit.");
            return;
        }
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        var light = Mirror(LightDirection);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        material.Shader = shader;
    }

    /// <summary>Game space to raylib space (and back: the mirror is its own inverse).</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Starts a frame's scene, seen by the camera at its game-space placement.</summary>
    public void Begin(in ShapeView camera)
    {
        view = camera;
        opaque.Clear();
        seeThrough.Clear();
        Array.Clear(later, 0, laterCount);
        laterCount = 0;
        if (lit) Raylib.SetShaderValue(shader, viewPosLoc, Mirror(camera.Position), ShaderUniformDataType.Vec3);
    }

    public void Add(ShapeRenderer shape)
    {
        var tint = shape.color.ToRaylib();
        if (tint.A == 0) return;
        var t = shape.transform;
        var rotation = t.rotation;
        var scale = t.lossyScale;
        var centre = t.position + Vector3.Transform(shape.offset * scale, rotation);
        var size = shape.size * scale;
        if (shape.shape == ShapeKind.Plane) size.Y = 0;
        if (!view.Sees(centre, 0.5f * size.Length(), out float depth)) return;

        if (tint.A == 255)
        {
            Place(opaque, shape.shape, centre, rotation, size, Pack(tint), depth);
            return;
        }
        // See-through shapes go last, farthest first, so they cover what is behind them.
        if (laterCount == later.Length)
        {
            Array.Resize(ref later, later.Length * 2);
            Array.Resize(ref laterDepth, later.Length);
        }
        later[laterCount] = shape;
        laterDepth[laterCount] = -depth;
        laterCount++;
    }

    /// <summary>Draws the frame's shapes; call inside the 3D pass.</summary>
    public void Draw()
    {
        opaque.Draw(material);
        if (laterCount == 0) return;
        Array.Sort(laterDepth, later, 0, laterCount);
        for (int i = 0; i < laterCount; i++)
        {
            var shape = later[i];
            var t = shape.transform;
            var rotation = t.rotation;
            var scale = t.lossyScale;
            var centre = t.position + Vector3.Transform(shape.offset * scale, rotation);
            var size = shape.size * scale;
            if (shape.shape == ShapeKind.Plane) size.Y = 0;
            Place(seeThrough, shape.shape, centre, rotation, size, Pack(shape.color.ToRaylib()), -laterDepth[i]);
        }
        seeThrough.Draw(material);
    }

    private void Place(ShapeBatch batch, ShapeKind kind, Vector3 centre, Quaternion q, Vector3 size, uint color, float depth)
    {
        // Conjugating by the mirror keeps the handedness of the mesh, so triangle winding survives.
        var turn = Matrix4x4.CreateFromQuaternion(new Quaternion(q.X, -q.Y, -q.Z, q.W));
        var at = Mirror(centre);
        switch (kind)
        {
            case ShapeKind.Box:
                Emit(batch, box, size, turn, at, Vector3.Zero, color);
                break;
            case ShapeKind.Sphere:
                Emit(batch, spheres[Level(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), depth)], size, turn, at, Vector3.Zero, color);
                break;
            case ShapeKind.Cylinder:
                Emit(batch, cylinders[Level(MathF.Max(size.X, size.Z), depth)], size, turn, at, Vector3.Zero, color);
                break;
            case ShapeKind.Capsule:
                {
                    float capHeight = MathF.Min(size.X, size.Z);
                    float bodyHeight = MathF.Max(0, size.Y - capHeight);
                    var stretch = Vector3.TransformNormal(new Vector3(0, bodyHeight / 2, 0), turn);
                    var template = capsules[Level(MathF.Max(size.X, MathF.Max(capHeight, size.Z)), depth)];
                    Emit(batch, template, new Vector3(size.X, capHeight, size.Z), turn, at, stretch, color);
                    break;
                }
            case ShapeKind.Plane:
                Emit(batch, plane, new Vector3(size.X, 1, size.Z), turn, at, Vector3.Zero, color);
                break;
        }
    }

    private static void Emit(ShapeBatch batch, ShapeTemplate template, Vector3 size, in Matrix4x4 turn, Vector3 at, Vector3 stretch, uint color)
    {
        var place = Matrix4x4.CreateScale(size) * turn;
        var normals = Matrix4x4.CreateScale(Inverse(size.X), Inverse(size.Y), Inverse(size.Z)) * turn;
        batch.Add(template, place, at, normals, stretch, color);
    }

    private int Level(float diameter, float depth)
    {
        float pixels = view.PixelsAcross(diameter * 0.5f, depth);
        for (int i = 0; i < Detail.Length; i++)
            if (pixels >= Detail[i].MinPixels) return i;
        return Detail.Length - 1;
    }

    // A flat side's normal must not become infinite; the shape is invisible edge-on anyway.
    private static float Inverse(float s) => MathF.Abs(s) < 1e-6f ? (s < 0 ? -1e6f : 1e6f) : 1f / s;

    private static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public void Dispose()
    {
        opaque.Dispose();
        seeThrough.Dispose();
        // Also unloads the shader when it is ours.
        Raylib.UnloadMaterial(material);
    }
}
