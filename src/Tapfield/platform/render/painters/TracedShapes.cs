using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// Opaque spheres and capsules drawn as one quad each over their outline on screen, whose pixels
/// find the surface along their own ray and write its depth. A software driver pays for every
/// triangle on the calling thread, and a figure's small round parts were most of a level's
/// triangles, each covering a few pixels; a quad is two triangles whatever the size, and the
/// outline is the true curve. Shapes the eye is inside or too near for a quad are left to the meshes.
/// </summary>
internal sealed unsafe class TracedShapes : IDisposable
{
    // Corners arrive in the view's normalised coordinates. The ray through a pixel is linear on
    // screen, so it is handed on as is, in the world and in the shape's unit space (where the shape
    // is a sphere or capsule of diameter 1 round the Y axis) for the pixel to intersect.
    private const string VertexShader = """
        #version 330
        in vec2 corner;
        in vec3 shapeOrigin;
        in vec3 shapeRow0;
        in vec3 shapeRow1;
        in vec3 shapeRow2;
        in float shapeBody;
        in vec4 shapeColor;
        uniform vec3 rayRight;
        uniform vec3 rayUp;
        uniform vec3 rayForward;
        noperspective out vec3 ray;
        noperspective out vec3 unitRay;
        flat out vec3 origin;
        flat out vec3 row0;
        flat out vec3 row1;
        flat out vec3 row2;
        flat out float body;
        flat out vec4 fragColor;
        void main()
        {
            ray = rayRight * corner.x + rayUp * corner.y + rayForward;
            unitRay = vec3(dot(shapeRow0, ray), dot(shapeRow1, ray), dot(shapeRow2, ray));
            origin = shapeOrigin;
            row0 = shapeRow0;
            row1 = shapeRow1;
            row2 = shapeRow2;
            body = shapeBody;
            fragColor = shapeColor;
            gl_Position = vec4(corner, 0.0, 1.0);
        }
        """;

    // The ray's length along the view is 1, so the distance along it is the pixel's depth.
    private const string FragmentShader = $$"""
        #version 330
        noperspective in vec3 ray;
        noperspective in vec3 unitRay;
        flat in vec3 origin;
        flat in vec3 row0;
        flat in vec3 row1;
        flat in vec3 row2;
        flat in float body;
        flat in vec4 fragColor;
        uniform vec2 depthMap;
        out vec4 finalColor;
        {{LitShader.Light}}
        void main()
        {
            // Each hit is found from the ray's nearest point to the axis or centre, which keeps its
            // precision for a small shape far off, where the plain quadratic's terms cancel.
            float t = -1.0;
            vec3 end = vec3(0.0);
            if (body > 0.0)
            {
                // The tube round the body holds the whole capsule: a ray that misses it misses.
                float a = dot(unitRay.xz, unitRay.xz);
                if (a > 1e-12)
                {
                    float nearest = -dot(origin.xz, unitRay.xz) / a;
                    vec2 m = origin.xz + nearest * unitRay.xz;
                    float h = 0.25 - dot(m, m);
                    if (h < 0.0) discard;
                    t = nearest - sqrt(h / a);
                    float y = origin.y + t * unitRay.y;
                    if (abs(y) > body) { end.y = sign(y) * body; t = -1.0; }
                }
                else end.y = -sign(unitRay.y) * body;
            }
            if (t < 0.0)
            {
                vec3 o = origin - end;
                float a = dot(unitRay, unitRay);
                float nearest = -dot(o, unitRay) / a;
                vec3 m = o + nearest * unitRay;
                float h = 0.25 - dot(m, m);
                if (h < 0.0) discard;
                t = nearest - sqrt(h / a);
            }
            vec3 p = origin + t * unitRay;
            vec3 u = p - vec3(0.0, clamp(p.y, -body, body), 0.0);
            vec3 n = normalize(u.x * row0 + u.y * row1 + u.z * row2);
            finalColor = vec4(light(n, -normalize(ray), fragColor.rgb), fragColor.a);
            gl_FragDepth = 0.5 + 0.5 * (depthMap.x + depthMap.y / t);
        }
        """;

    [StructLayout(LayoutKind.Sequential)]
    private struct Corner
    {
        public Vector2 At;
        public Vector3 Origin, Row0, Row1, Row2;
        public float Body;
        public uint Color;
    }

    private const int MaxQuads = 1024;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly LitShader shader;
    private readonly int depthMap;
    private readonly uint vao, vbo, ebo;
    private readonly Corner* corners;
    private int count;
    private Vector3 eye;
    private TraceView view;
    private (Vector3 Right, Vector3 Up, Vector3 Forward) rays;
    private Vector2 depths;
    private bool viewGiven;
    private bool disposed;

    public TracedShapes()
    {
        shader = new LitShader(VertexShader, FragmentShader);
        if (!Valid) return;
        depthMap = shader.Location("depthMap");

        corners = (Corner*)NativeMemory.AllocZeroed(MaxQuads * 4, (nuint)sizeof(Corner));
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(corners, MaxQuads * 4 * sizeof(Corner), true);
        int stride = sizeof(Corner);
        Corner probe = default;
        byte* start = (byte*)&probe;
        Attribute("corner", 2, GlFloat, false, stride, (int)((byte*)&probe.At - start));
        Attribute("shapeOrigin", 3, GlFloat, false, stride, (int)((byte*)&probe.Origin - start));
        Attribute("shapeRow0", 3, GlFloat, false, stride, (int)((byte*)&probe.Row0 - start));
        Attribute("shapeRow1", 3, GlFloat, false, stride, (int)((byte*)&probe.Row1 - start));
        Attribute("shapeRow2", 3, GlFloat, false, stride, (int)((byte*)&probe.Row2 - start));
        Attribute("shapeBody", 1, GlFloat, false, stride, (int)((byte*)&probe.Body - start));
        Attribute("shapeColor", 4, GlUnsignedByte, true, stride, (int)((byte*)&probe.Color - start));
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Whether the shader compiled; without it every shape goes to the meshes.</summary>
    public bool Valid => shader.Valid;

    private void Attribute(string name, int components, int type, bool normalized, int stride, int offset)
    {
        int location = Raylib.GetShaderLocationAttrib(shader.Shader, name);
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>
    /// Starts a frame: the eye and the view's axes in raylib space (<paramref name="rayRight"/> and
    /// <paramref name="rayUp"/> reach the view's edges at unit distance along <paramref name="rayForward"/>).
    /// </summary>
    public void Begin(Vector3 eyePosition, Vector3 rayRight, Vector3 rayUp, Vector3 rayForward, float tanRight, float tanUp, float nearPlane, float farPlane)
    {
        count = 0;
        if (!Valid) return;
        eye = eyePosition;
        view = new TraceView(eyePosition, rayRight / tanRight, rayUp / tanUp, rayForward, tanRight, tanUp, nearPlane);
        rays = (rayRight, rayUp, rayForward);
        // The projection's depth, n and f its planes: (f + n) / (f - n) - 2 f n / ((f - n) z).
        double n = nearPlane, f = farPlane;
        depths = new Vector2((float)((f + n) / (f - n)), (float)(-2 * f * n / (f - n)));
        // Handed to the shader with the frame's first quads: a frame with none (a card over an
        // empty scene) changes no program's uniforms.
        viewGiven = false;
    }

    /// <summary>
    /// Takes in a shape placed as the meshes place it (<paramref name="place"/>'s rows are the
    /// unit shape's axes in the world, <paramref name="centre"/> its middle), with a capsule's body
    /// <paramref name="body"/> long in the unit shape's Y. False when a mesh must draw it.
    /// </summary>
    public bool Add(in Matrix4x4 place, Vector3 centre, float body, uint color)
    {
        if (!Valid) return false;
        Vector3 x = new(place.M11, place.M12, place.M13), y = new(place.M21, place.M22, place.M23), z = new(place.M31, place.M32, place.M33);
        float xx = x.LengthSquared(), yy = y.LengthSquared(), zz = z.LengthSquared();
        // A shape flat in some direction has no unit shape to go back to.
        if (xx < 1e-12f || yy < 1e-12f || zz < 1e-12f) return false;
        float radius = 0.5f * MathF.Sqrt(MathF.Max(xx, MathF.Max(yy, zz)));
        var axis = y * body;

        // A capsule lies within the hull of its ends' spheres, so their outlines bound its own.
        var box = ScreenBox.Empty;
        if (!view.Widen(centre + axis, radius, ref box)) return false;
        if (body > 0 && !view.Widen(centre - axis, radius, ref box)) return false;
        // What lies outside the view is never drawn.
        float left = MathF.Max(box.Left, -1f), bottom = MathF.Max(box.Bottom, -1f);
        float rightEdge = MathF.Min(box.Right, 1f), top = MathF.Min(box.Top, 1f);
        if (left >= rightEdge || bottom >= top) return true;

        if (count == MaxQuads) Finish();
        var row0 = x / xx;
        var row1 = y / yy;
        var row2 = z / zz;
        var from = eye - centre;
        var origin = new Vector3(Vector3.Dot(row0, from), Vector3.Dot(row1, from), Vector3.Dot(row2, from));
        var c = corners + count * 4;
        c[0] = new Corner { At = new(left, bottom), Origin = origin, Row0 = row0, Row1 = row1, Row2 = row2, Body = body, Color = color };
        c[1] = c[0];
        c[1].At = new(rightEdge, bottom);
        c[2] = c[0];
        c[2].At = new(rightEdge, top);
        c[3] = c[0];
        c[3].At = new(left, top);
        count++;
        return true;
    }

    /// <summary>Draws what was taken in since the last call.</summary>
    public void Finish()
    {
        if (count == 0) return;
        if (!viewGiven)
        {
            shader.See(Vector4.Zero, rays.Right, rays.Up, rays.Forward);
            Raylib.SetShaderValue(shader.Shader, depthMap, depths, ShaderUniformDataType.Vec2);
            viewGiven = true;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Shader.Id);
        Rlgl.EnableVertexArray(vao);
        Rlgl.UpdateVertexBuffer(vbo, corners, count * 4 * sizeof(Corner), 0);
        Rlgl.DrawVertexArrayElements(0, count * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        count = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Valid) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        NativeMemory.Free(corners);
        Raylib.UnloadShader(shader.Shader);
    }
}

/// <summary>A box on screen in the view's normalised coordinates, -1 to 1 across and up.</summary>
internal struct ScreenBox
{
    public float Left, Bottom, Right, Top;

    public static ScreenBox Empty => new() { Left = float.MaxValue, Bottom = float.MaxValue, Right = float.MinValue, Top = float.MinValue };
}

/// <summary>
/// A perspective view as the traced shapes bound them: the eye, its unit axes, half the view's
/// width and height at unit distance and the near plane.
/// </summary>
internal readonly struct TraceView(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY, float near)
{
    /// <summary>
    /// Widens the box by a sphere's outline: for each axis, the two lines from the eye that touch
    /// the sphere. False when the sphere comes near the near plane, where its outline has no bound.
    /// </summary>
    public bool Widen(Vector3 centre, float radius, ref ScreenBox box)
    {
        var p = centre - eye;
        float depth = Vector3.Dot(p, forward);
        // A little room, so no pixel's depth comes near the plane's.
        if (depth - radius <= near * 1.01f) return false;
        float across = Vector3.Dot(p, right), along = Vector3.Dot(p, up);
        // The slopes k of the touching lines: (a - k z)^2 = r^2 (1 + k^2), a across and z along the view.
        float d2 = depth * depth - radius * radius;
        float sx = radius * MathF.Sqrt(across * across + d2), sy = radius * MathF.Sqrt(along * along + d2);
        box.Left = MathF.Min(box.Left, (across * depth - sx) / d2 / tanX);
        box.Right = MathF.Max(box.Right, (across * depth + sx) / d2 / tanX);
        box.Bottom = MathF.Min(box.Bottom, (along * depth - sy) / d2 / tanY);
        box.Top = MathF.Max(box.Top, (along * depth + sy) / d2 / tanY);
        return true;
    }
}
