using Tapfield.Platform.Core;

namespace Tapfield.Platform.Animation;

/// <summary>
/// Named clip animations. A playing clip advances by frame time × speed and is sampled every frame;
/// at its end it holds the last frame, so its progress reaches 1 and stays there.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationState> states = [];

    /// <summary>The clip <see cref="Play()"/> and <see cref="Rewind()"/> act on.</summary>
    public string? defaultClip { get; set; }

    public bool playAutomatically { get; set; }

    public void AddClip(AnimationClip clip)
    {
        if (states.Exists(s => s.name == clip.name)) throw new ArgumentException($"A clip named '{clip.name}' is already here.");
        states.Add(new AnimationState(clip));
        defaultClip ??= clip.name;
    }

    public AnimationState this[string name]
    {
        get
        {
            // A loop, not a search with a lambda: levels look their clip up every frame.
            foreach (var s in states)
                if (s.name == name) return s;
            throw new KeyNotFoundException($"No clip named '{name}' on '{gameObject.Path}'.");
        }
    }

    public bool isPlaying => states.Exists(static s => s.enabled);

    public void Play() => Play(defaultClip ?? throw new InvalidOperationException("No clip to play."));

    /// <summary>Plays the clip from where it stands (rewind first to start over); others stop.</summary>
    public void Play(string name)
    {
        var target = this[name];
        foreach (var s in states) s.enabled = ReferenceEquals(s, target);
        target.clip.Sample(target.time);
    }

    public void Rewind() => Rewind(defaultClip ?? throw new InvalidOperationException("No clip to rewind."));

    public void Rewind(string name)
    {
        var s = this[name];
        s.time = 0;
        s.clip.Sample(0);
    }

    public void Stop()
    {
        foreach (var s in states) s.enabled = false;
    }

    protected override void Start()
    {
        if (playAutomatically && defaultClip is not null) Play();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            s.clip.Sample(s.time);
        }
    }
}
