using System.Numerics;
using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// One of the scene's shaders and where its view uniforms are: the ray through a pixel is the
/// view's axes (right and up reaching the view's edges at unit distance along forward) and its
/// normalised coordinates, and the light's direction is set once.
/// </summary>
internal readonly struct LitShader
{
    /// <summary>The light every round surface of the scene is shaded with, given its unit normal and the unit vector to the eye.</summary>
    public const string Light = """
        uniform vec3 lightDir;
        vec3 light(vec3 n, vec3 toEye, vec3 color)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(vec3(0.30, 0.29, 0.33), vec3(0.52, 0.56, 0.64), 0.5 + 0.5 * n.y);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.22;
            return color * (ambient + diffuse * vec3(0.78, 0.75, 0.70)) + vec3(rim);
        }
        """;

    // From above, a little from the left and behind a camera looking along +Z (game space).
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly int viewport, right, up, forward, squares;

    public LitShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // A failed compile hands back raylib's own default shader, which still shows the vertex colours.
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) return;
        viewport = Raylib.GetShaderLocation(Shader, "viewport");
        right = Raylib.GetShaderLocation(Shader, "rayRight");
        up = Raylib.GetShaderLocation(Shader, "rayUp");
        forward = Raylib.GetShaderLocation(Shader, "rayForward");
        squares = Raylib.GetShaderLocation(Shader, "raySquares");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDir"), ShapeMeshes.Mirror(LightDirection), ShaderUniformDataType.Vec3);
    }

    public Shader Shader { get; }
    public bool Valid { get; }

    public int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The frame's view: the viewport's origin and scale to NDC, the ray's axes through the pixels.</summary>
    public void See(Vector4 scale, Vector3 rayRight, Vector3 rayUp, Vector3 rayForward)
    {
        if (!Valid) return;
        // The traced shapes' shader has no viewport: their rays come from their quads' corners.
        if (viewport >= 0) Raylib.SetShaderValue(Shader, viewport, scale, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, right, rayRight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, up, rayUp, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, forward, rayForward, ShaderUniformDataType.Vec3);
        // Only the flat faces' shader has it.
        if (squares >= 0)
            Raylib.SetShaderValue(Shader, squares, new Vector3(rayRight.LengthSquared(), rayUp.LengthSquared(), rayForward.LengthSquared()), ShaderUniformDataType.Vec3);
    }
}
