using Tapfield.Platform.Core;

namespace Tapfield.Platform.Animation;

/// <summary>How a person built by <see cref="Figure"/> looks.</summary>
public sealed record FigureStyle(Color shirt, Color pants, Color skin, Color hair)
{
    /// <summary>1 is about 1.8 units tall.</summary>
    public float scale { get; init; } = 1f;

    /// <summary>Digits printed on a bib on the back (up to three are shown).</summary>
    public string? number { get; init; }

    /// <summary>A flared skirt in the pants colour instead of trousers.</summary>
    public bool dress { get; init; }

    public bool pigtails { get; init; }

    public Color shoes { get; init; } = Color.FromHex(0xF4F4F6);

    /// <summary>Hair ties of pigtails.</summary>
    public Color ribbon { get; init; } = Color.FromHex(0xE8456B);
}
