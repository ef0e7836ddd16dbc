using Tapfield.Platform.Audio;

namespace Tapfield.Scene;

/// <summary>The game's sounds, one property a clip.</summary>
public sealed record GameClips(
    AudioClip Background,
    AudioClip Girl,
    AudioClip Clock,
    AudioClip BackgroundLevel3,
    AudioClip BackgroundLevel4,
    AudioClip Run,
    AudioClip Shooting,
    AudioClip HumanDie,
    AudioClip Carving,
    AudioClip Fall,
    AudioClip Glasses,
    AudioClip Win,
    AudioClip Lose)
{
    /// <summary>Every clip, in the order above.</summary>
    public IReadOnlyList<AudioClip> All =>
    [
        Background, Girl, Clock, BackgroundLevel3, BackgroundLevel4, Run, Shooting,
        HumanDie, Carving, Fall, Glasses, Win, Lose,
    ];
}
