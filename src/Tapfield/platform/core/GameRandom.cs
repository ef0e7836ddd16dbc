namespace Tapfield.Platform.Core;

/// <summary>
/// A seeded random stream: a seed plus an input script replays a session. The world's own stream
/// serves levels, screens and adverts; <see cref="Derive"/> gives a service a stream of its own.
/// </summary>
public sealed class GameRandom(int seed)
{
    private readonly System.Random rng = new(seed);

    public int Seed { get; } = seed;

    /// <summary>
    /// The seed of the stream named <paramref name="stream"/> under <paramref name="seed"/>: the same
    /// in every run and on every machine, and unrelated to the seed itself or to other names.
    /// </summary>
    public static int Derive(int seed, string stream)
    {
        // FNV-1a over the name: string.GetHashCode changes from one process to the next.
        ulong h = 14695981039346656037UL;
        foreach (char c in stream)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        // SplitMix64's finaliser, so seeds 1 and 2 do not give neighbouring streams.
        ulong z = h ^ (uint)seed;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & int.MaxValue);
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by the next representable step lets max be drawn.
        double t = Math.Min(1.0, rng.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float value => Range(0f, 1f);
}
