namespace Tapfield.Platform.Audio;

/// <summary>Where sounds are played. Game code reaches it only through audio components.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device and everything is silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a new voice at once; voices of one clip may overlap.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>
    /// The caller has stopped <paramref name="voice"/> or let it finish and will not touch it again,
    /// so a later <see cref="Play"/> may hand out the same handle instead of a new one.
    /// </summary>
    void Release(IAudioVoice voice)
    {
    }

    /// <summary>Scales every voice, playing or to come: 0 mutes the game, 1 plays it as mixed.</summary>
    float MasterVolume { get; set; }

    /// <summary>While true every voice holds where it is; false goes on from there.</summary>
    bool Paused { get; set; }

    /// <summary>Called once a frame on the main thread: refills streams and reclaims finished voices.</summary>
    void Update();
}
