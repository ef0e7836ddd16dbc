namespace Tapfield.Platform.Audio;

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    /// <summary>Volume in 0..1; values outside are clamped.</summary>
    void SetVolume(float volume);

    /// <summary>Stops the voice; stopping again does nothing.</summary>
    void Stop();
}
