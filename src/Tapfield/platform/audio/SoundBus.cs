namespace Tapfield.Platform.Audio;

/// <summary>Which of the player's two volumes a voice follows.</summary>
public enum SoundBus
{
    Effects,
    Music,
}
