using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Platform.Animation;

/// <summary>
/// A burst of small shapes thrown up from the object's origin (along its local +Y), pulled down by
/// gravity, shrinking and fading out. Particles are child objects made once and reused.
/// </summary>
public sealed class ParticleSystem : Component
{
    // The last part of each life is spent shrinking and fading.
    private const float FadeFrom = 0.7f;

    private SceneObject[] objects = [];
    private ShapeRenderer[] renderers = [];
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private Vector3[] axes = [];
    private float[] ages = [];
    private float[] lives = [];
    private float[] spins = [];
    private Color[] colours = [];
    private int burst;
    private int alive;
    private bool playing;
    private bool playPending;

    public int count { get; set; } = 24;

    /// <summary>Launch speed in units per second; each particle gets 65-100% of it.</summary>
    public float speed { get; set; } = 4f;

    /// <summary>0 throws straight up, 1 anywhere over the upper hemisphere.</summary>
    public float spread { get; set; } = 1f;

    /// <summary>Longest life in seconds; each particle lives 70-100% of it.</summary>
    public float lifetime { get; set; } = 1.2f;

    public float gravity { get; set; } = 9.81f;

    public float size { get; set; } = 0.15f;

    /// <summary>Per-axis proportions of a particle; (1, 0.2, 1) with a cylinder makes a coin.</summary>
    public Vector3 aspect { get; set; } = Vector3.One;

    /// <summary>Fastest tumble in degrees per second, about a random axis per particle.</summary>
    public float tumble { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>When set, each particle takes a random mix of the two colours.</summary>
    public Color? color2 { get; set; }

    public ShapeKind shape { get; set; } = ShapeKind.Sphere;

    /// <summary>Bursts on the first update after being enabled, once every field is set.</summary>
    public bool playOnEnable { get; set; } = true;

    /// <summary>Bursts again as soon as every particle of the last burst has died.</summary>
    public bool loop { get; set; }

    public bool isPlaying => playing;

    public int aliveCount => alive;

    /// <summary>The pooled particles, shown or not.</summary>
    public IReadOnlyList<ShapeRenderer> particles => renderers;

    /// <summary>Starts a new burst, taking back any particles still flying.</summary>
    public void Play()
    {
        playPending = false;
        int n = Math.Max(0, count);
        EnsurePool(n);
        burst = n;
        alive = n;
        playing = true;
        for (int i = 0; i < n; i++) Emit(i);
        for (int i = n; i < renderers.Length; i++) renderers[i].enabled = false;
    }

    /// <summary>Makes the particles of a burst of <see cref="count"/> now, so the first burst in play allocates nothing.</summary>
    public void Prepare() => EnsurePool(Math.Max(0, count));

    /// <summary>Hides every particle and stops looping.</summary>
    public void Stop()
    {
        playPending = false;
        playing = false;
        alive = 0;
        for (int i = 0; i < renderers.Length; i++) renderers[i].enabled = false;
    }

    protected override void OnEnable()
    {
        if (playOnEnable) playPending = true;
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        if (playPending) Play();
        if (!playing) return;

        float dt = Time.deltaTime;
        var fall = LocalGravity();
        alive = 0;
        for (int i = 0; i < burst; i++)
        {
            var r = renderers[i];
            if (!r.enabled) continue;
            float age = ages[i] + dt;
            ages[i] = age;
            if (age >= lives[i])
            {
                r.enabled = false;
                continue;
            }
            alive++;
            velocities[i] += fall * dt;
            positions[i] += velocities[i] * dt;
            Place(i, age / lives[i]);
        }
        if (alive > 0) return;
        if (loop) Play();
        else playing = false;
    }

    private void Emit(int i)
    {
        var rng = World.Random;
        float cosMax = MathF.Cos(Math.Clamp(spread, 0f, 1f) * MathF.PI / 2);
        float cosTheta = rng.Range(cosMax, 1f);
        float sinTheta = MathF.Sqrt(MathF.Max(0, 1 - cosTheta * cosTheta));
        float phi = rng.Range(0f, MathF.PI * 2);
        var dir = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
        velocities[i] = dir * (speed * rng.Range(0.65f, 1f));
        positions[i] = Vector3.Zero;
        ages[i] = 0;
        lives[i] = MathF.Max(1e-3f, lifetime * rng.Range(0.7f, 1f));
        colours[i] = color2 is { } other ? Color.Lerp(color, other, rng.value) : color;

        var axis = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
        axes[i] = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitX;
        spins[i] = tumble * rng.Range(0.5f, 1f) * MathF.PI / 180f;

        var r = renderers[i];
        r.shape = shape;
        r.enabled = true;
        Place(i, 0);
    }

    private void Place(int i, float lifeFraction)
    {
        var t = objects[i].transform;
        t.localPosition = positions[i];
        if (spins[i] != 0) t.localRotation = Quaternion.CreateFromAxisAngle(axes[i], spins[i] * ages[i]);
        float fade = lifeFraction <= FadeFrom ? 1f : 1f - (lifeFraction - FadeFrom) / (1f - FadeFrom);
        var r = renderers[i];
        r.size = aspect * (size * fade);
        var c = colours[i];
        r.color = c.WithAlpha(c.a * fade);
    }

    /// <summary>World gravity in the emitter's own axes, so a tilted or scaled emitter still falls down.</summary>
    private Vector3 LocalGravity()
    {
        var local = Vector3.Transform(new Vector3(0, -gravity, 0), Quaternion.Inverse(transform.rotation));
        var s = transform.lossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    private void EnsurePool(int n)
    {
        int have = renderers.Length;
        if (n <= have) return;
        Array.Resize(ref objects, n);
        Array.Resize(ref renderers, n);
        Array.Resize(ref positions, n);
        Array.Resize(ref velocities, n);
        Array.Resize(ref axes, n);
        Array.Resize(ref ages, n);
        Array.Resize(ref lives, n);
        Array.Resize(ref spins, n);
        Array.Resize(ref colours, n);
        for (int i = have; i < n; i++)
        {
            var obj = World.CreateObject($"Particle{i}", gameObject);
            objects[i] = obj;
            var r = obj.AddComponent<ShapeRenderer>();
            r.enabled = false;
            renderers[i] = r;
        }
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
