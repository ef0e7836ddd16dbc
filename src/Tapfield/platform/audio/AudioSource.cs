using Tapfield.Platform.Core;

namespace Tapfield.Platform.Audio;

/// <summary>
/// One audio channel: a main clip (play, stop, loop) plus one-shots sounding on top. The volume and
/// mute apply to every voice still sounding, one-shots included.
/// </summary>
public sealed class AudioSource : Component
{
    // Room for the one-shots a channel sounds at once, so playing one grows nothing.
    private readonly List<(AudioClip Clip, IAudioVoice Voice)> oneShots = new(8);
    private IAudioVoice? main;
    private float vol = 1f;
    private bool muted;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>Which of the player's volumes this channel follows.</summary>
    public SoundBus bus { get; set; }

    /// <summary>Start the main clip when the object wakes (scene music).</summary>
    public bool playOnAwake { get; set; }

    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>The main clip is sounding (one-shots do not count).</summary>
    public bool isPlaying => main is { IsPlaying: true };

    /// <summary>Clips of the one-shots still sounding, oldest first.</summary>
    public IEnumerable<AudioClip> SoundingOneShots
    {
        get
        {
            foreach (var (c, v) in oneShots)
                if (v.IsPlaying) yield return c;
        }
    }

    /// <summary>Volume a listener hears from this channel now.</summary>
    public float EffectiveVolume => muted ? 0f : vol;

    private IAudioBackend Backend => AudioBackends.Of(World);

    protected override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>Starts the main clip from its beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        Stop();
        main = clip is null ? null : Backend.Play(clip, EffectiveVolume, loop, bus);
    }

    /// <summary>Plays a clip once on top of whatever sounds on this channel.</summary>
    public void PlayOneShot(AudioClip? shot)
    {
        if (shot is null) return;
        var backend = Backend;
        // Finished voices go back to the backend, which hands them out again rather than making new ones.
        int kept = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            if (s.Voice.IsPlaying) oneShots[kept++] = s;
            else backend.Release(s.Voice);
        }
        oneShots.RemoveRange(kept, oneShots.Count - kept);
        oneShots.Add((shot, backend.Play(shot, EffectiveVolume, loop: false, bus)));
    }

    /// <summary>Stops the main clip; one-shots play out.</summary>
    public void Stop()
    {
        if (main is null) return;
        main.Stop();
        Backend.Release(main);
        main = null;
    }

    private void ApplyVolume()
    {
        float v = EffectiveVolume;
        main?.SetVolume(v);
        foreach (var (_, voice) in oneShots) voice.SetVolume(v);
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var (_, voice) in oneShots)
        {
            voice.Stop();
            Backend.Release(voice);
        }
        oneShots.Clear();
    }
}
