namespace Tapfield.Platform.Animation;

/// <summary>
/// A named clip of a given length: <see cref="Sample"/> poses the animated object at a time in
/// seconds (0 to <see cref="length"/>). Clips are code, so a template writes the motion it wants.
/// </summary>
public sealed class AnimationClip(string name, float length, Action<float> sample)
{
    public string name { get; } = name;

    public float length { get; } = length > 0 ? length : throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a length above zero.");

    public Action<float> Sample { get; } = sample;
}
