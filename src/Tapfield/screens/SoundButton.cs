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

    protected override void OnEnable()
    {
        sound = SoundSwitch.Of(World);
        if (sound is not null) sound.Changed += Show;
        Show(sound?.Muted ?? false);
    }

    protected override void OnDisable()
    {
        if (sound is not null) sound.Changed -= Show;
    }

    /// <summary>Bound to the speaker button.</summary>
    public void Toggle() => sound?.Toggle();

    private void Show(bool muted)
    {
        if (icon is not null) icon.sprite = muted ? soundOff : soundOn;
    }
}
