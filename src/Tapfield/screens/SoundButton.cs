using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The start screen's speaker: mutes and unmutes all sound, and shows which it is (M does the same).</summary>
public sealed class SoundButton : Component
{
    public Image? icon;
    public Sprite? soundOn;
    public Sprite? soundOff;

    private SoundSwitch? sound;

    // Listening from the first showing to the end, so the start screen coming and going allocates nothing.
    protected override void OnEnable()
    {
        if (sound is null)
        {
            sound = SoundSwitch.Of(World);
            if (sound is not null) sound.Changed += Changed;
        }
        Show(sound?.Muted ?? false);
    }

    protected override void OnDestroy()
    {
        if (sound is not null) sound.Changed -= Changed;
    }

    private void Changed(bool muted)
    {
        if (isActiveAndEnabled) Show(muted);
    }

    /// <summary>Bound to the speaker button.</summary>
    public void Toggle() => sound?.Toggle();

    private void Show(bool muted)
    {
        if (icon is not null) icon.sprite = muted ? soundOff : soundOn;
    }
}
