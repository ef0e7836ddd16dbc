namespace Tapfield.Platform.Animation;

/// <summary>Playback of one clip: its time, speed and progress.</summary>
public sealed class AnimationState
{
    private float t;

    internal AnimationState(AnimationClip clip) => this.clip = clip;

    internal AnimationClip clip { get; }

    public string name => clip.name;

    public float length => clip.length;

    /// <summary>Seconds into the clip; kept within 0..length (a finished clip holds its last frame).</summary>
    public float time
    {
        get => t;
        set => t = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, clip.length);
    }

    public float speed { get; set; } = 1f;

    /// <summary>0 at the start, 1 at the end.</summary>
    public float normalizedTime
    {
        get => t / clip.length;
        set => time = value * clip.length;
    }

    /// <summary>The clip advances and is sampled each frame while enabled.</summary>
    public bool enabled { get; set; }
}
