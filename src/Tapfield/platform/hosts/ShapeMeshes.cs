using System.Numerics;
using Raylib_cs;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;
using Color = Raylib_cs.Color;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// Unit meshes for the scene's primitives and a small lit shader they share. Everything is drawn in
/// raylib's right-handed space, which is the game's world mirrored in X.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Planes are drawn two-sided; light their underside as its own face.
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(vec3(0.30, 0.29, 0.33), vec3(0.52, 0.56, 0.64), 0.5 + 0.5 * n.y);
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 lit = colDiffuse.rgb * (ambient + diffuse * vec3(0.78, 0.75, 0.70)) + vec3(rim);
            finalColor = vec4(lit, colDiffuse.a);
        }
        """;

    // From above, a little from the left and behind a camera looking along +Z (game space).
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly Model box;
    private readonly Model sphere;
    private readonly Model cylinder;
    private readonly Model plane;
    private readonly Shader shader;
    private readonly bool lit;
    private readonly int viewPosLoc = -1;

    public ShapeMeshes(DebugLog log)
    {
        box = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
        sphere = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, 24, 32));
        cylinder = Raylib.LoadModelFromMesh(Raylib.GenMeshCylinder(0.5f, 1, 32));
        plane = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(1, 1, 1, 1));

        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // A failed compile hands back raylib's own default shader.
        lit = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!lit)
        {
            log.LogWarning("Shape shader did not compile; shapes are drawn unlit.");
            return;
        }
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        var light = Mirror(LightDirection);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        box.Materials[0].Shader = shader;
        sphere.Materials[0].Shader = shader;
        cylinder.Materials[0].Shader = shader;
        plane.Materials[0].Shader = shader;
    }

    /// <summary>Game space to raylib space (and back: the mirror is its own inverse).</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Call once per frame inside the 3D pass, with the camera's game-space position.</summary>
    public void SetViewPosition(Vector3 cameraPosition)
    {
        if (lit) Raylib.SetShaderValue(shader, viewPosLoc, Mirror(cameraPosition), ShaderUniformDataType.Vec3);
    }

    public void Draw(ShapeRenderer shape)
    {
        var t = shape.transform;
        var q = t.rotation;
        var centre = Mirror(t.TransformPoint(shape.offset));
        // Conjugating by the mirror keeps the handedness of the mesh, so triangle winding survives.
        var place = Matrix4x4.CreateFromQuaternion(new Quaternion(q.X, -q.Y, -q.Z, q.W)) * Matrix4x4.CreateTranslation(centre);
        var size = shape.size * t.lossyScale;
        var tint = shape.color.ToRaylib();

        switch (shape.shape)
        {
            case ShapeKind.Box:
                DrawUnit(box, Matrix4x4.CreateScale(size) * place, tint);
                break;
            case ShapeKind.Sphere:
                DrawUnit(sphere, Matrix4x4.CreateScale(size) * place, tint);
                break;
            case ShapeKind.Cylinder:
                DrawCylinder(size.X, size.Y, size.Z, place, tint);
                break;
            case ShapeKind.Capsule:
                DrawCapsule(size, place, tint);
                break;
            case ShapeKind.Plane:
                Rlgl.DisableBackfaceCulling();
                DrawUnit(plane, Matrix4x4.CreateScale(size.X, 1, size.Z) * place, tint);
                Rlgl.EnableBackfaceCulling();
                break;
        }
    }

    private void DrawCapsule(Vector3 size, Matrix4x4 place, Color tint)
    {
        float capHeight = MathF.Min(size.X, size.Z);
        float bodyHeight = MathF.Max(0, size.Y - capHeight);
        if (bodyHeight > 0) DrawCylinder(size.X, bodyHeight, size.Z, place, tint);
        var capScale = Matrix4x4.CreateScale(size.X, capHeight, size.Z);
        DrawUnit(sphere, capScale * Matrix4x4.CreateTranslation(0, bodyHeight / 2, 0) * place, tint);
        DrawUnit(sphere, capScale * Matrix4x4.CreateTranslation(0, -bodyHeight / 2, 0) * place, tint);
    }

    private void DrawCylinder(float dx, float height, float dz, Matrix4x4 place, Color tint)
    {
        // raylib's cylinder stands on its base; centre it on the object.
        var local = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(dx, height, dz);
        DrawUnit(cylinder, local * place, tint);
    }

    private static void DrawUnit(Model model, Matrix4x4 world, Color tint)
    {
        var material = model.Materials[0];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        // raylib stores matrices column-major: the transpose of System.Numerics' row-vector layout.
        Raylib.DrawMesh(model.Meshes[0], material, Matrix4x4.Transpose(world));
    }

    public void Dispose()
    {
        Raylib.UnloadModel(box);
        Raylib.UnloadModel(sphere);
        Raylib.UnloadModel(cylinder);
        Raylib.UnloadModel(plane);
        if (lit) Raylib.UnloadShader(shader);
    }
}
