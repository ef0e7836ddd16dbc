namespace Tapfield.Platform.Animation;

/// <summary>Playback of one clip: its time, speed and progress.</summary>
public sealed class AnimationState
{
    private float seconds;

    // Progress exactly as last set, until the clip moves: seconds / length does not give back a
    // value that was multiplied by length (0.99 on a 7 s clip reads 0.99000007), and rules compare
    // progress against thresholds.
    private float? setProgress;

    internal AnimationState(AnimationClip clip) => this.clip = clip;

    internal AnimationClip clip { get; }

    public string name => clip.name;

    public float length => clip.length;

    /// <summary>Seconds into the clip; kept within 0..length (a finished clip holds its last frame).</summary>
    public float time
    {
        get => seconds;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, clip.length);
            if (v == seconds) return;
            seconds = v;
            setProgress = null;
        }
    }

    public float speed { get; set; } = 1f;

    /// <summary>0 at the start, 1 at the end.</summary>
    public float normalizedTime
    {
        get => setProgress ?? seconds / clip.length;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            seconds = v * clip.length;
            setProgress = v;
        }
    }

    /// <summary>The clip advances and is sampled each frame while enabled.</summary>
    public bool enabled { get; set; }
}
