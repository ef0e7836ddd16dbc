using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;

namespace Tapfield.Platform.Audio;

/// <summary>
/// The player's sound choices: the mute, all sound through the backend's master volume, and the music
/// and effects volumes through its two buses. The channels keep their own volumes, so the game plays
/// on exactly as it would at full sound. The choices are kept in the settings.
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
        backend.SetBusVolume(SoundBus.Music, settings?.Current.MusicVolume ?? 1f);
        backend.SetBusVolume(SoundBus.Effects, settings?.Current.EffectsVolume ?? 1f);
    }

    public bool Muted { get; private set; }

    /// <summary>Raised after every change of the mute, so a speaker icon can redraw.</summary>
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

    public float Volume(SoundBus bus) => backend.BusVolume(bus);

    /// <summary>Heard at once, on what sounds now too; kept in the settings.</summary>
    public void SetVolume(SoundBus bus, float volume)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        backend.SetBusVolume(bus, volume);
        if (settings is null) return;
        settings.Save(bus == SoundBus.Music ? settings.Current with { MusicVolume = volume } : settings.Current with { EffectsVolume = volume });
    }

    private void Apply(bool muted)
    {
        Muted = muted;
        backend.MasterVolume = muted ? 0f : 1f;
    }
}
