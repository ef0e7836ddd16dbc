using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;

namespace Tapfield.Platform.Audio;

/// <summary>
/// The player's mute: all sound through the backend's master volume, so the channels keep their own
/// volumes and the game plays on exactly as it would with the sound on. The choice is kept in the settings.
/// </summary>
public sealed class SoundSwitch
{
    private readonly IAudioBackend backend;
    private readonly SettingsFile? settings;

    public SoundSwitch(IAudioBackend backend, SettingsFile? settings)
    {
        this.backend = backend;
        this.settings = settings;
        Apply(settings?.Current.Muted ?? false);
    }

    public bool Muted { get; private set; }

    /// <summary>Raised after every change, so a speaker icon can redraw.</summary>
    public event Action<bool>? Changed;

    public static SoundSwitch? Of(World world) => world.Services.Get<SoundSwitch>();

    public void Toggle() => Set(!Muted);

    public void Set(bool muted)
    {
        if (muted == Muted) return;
        Apply(muted);
        if (settings is not null) settings.Save(settings.Current with { Muted = muted });
        Changed?.Invoke(muted);
    }

    private void Apply(bool muted)
    {
        Muted = muted;
        backend.MasterVolume = muted ? 0f : 1f;
    }
}
