namespace Tapfield.Platform.Audio;

/// <summary>Where sounds are played. Game code reaches it only through audio components.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device and everything is silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a new voice at once, scaled by its bus's volume; voices of one clip may overlap.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop, SoundBus bus = SoundBus.Effects);

    /// <summary>Scales every voice of <paramref name="bus"/>, playing or to come (the player's volume for it).</summary>
    void SetBusVolume(SoundBus bus, float volume);

    float BusVolume(SoundBus bus);

    /// <summary>
    /// The caller has stopped <paramref name="voice"/> or let it finish and will not touch it again,
    /// so a later <see cref="Play"/> may hand out the same handle instead of a new one.
    /// </summary>
    void Release(IAudioVoice voice)
    {
    }

    /// <summary>Scales every voice, playing or to come: 0 mutes the game, 1 plays it as mixed.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// While true every voice sounding when it was set holds where it is; false goes on from there.
    /// A voice started while paused plays (a menu's sample of a volume).
    /// </summary>
    bool Paused { get; set; }

    /// <summary>Called once a frame on the main thread: refills streams and reclaims finished voices.</summary>
    void Update();
}
