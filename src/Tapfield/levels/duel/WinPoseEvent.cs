using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Duel;

/// <summary>
/// Stands in for the win clip's closing event: once the win pose shows, raises the level's win hook
/// when the clip would have finished.
/// </summary>
public sealed class WinPoseEvent : Component
{
    public const float ClipLength = 1.5f;

    public Animator? anim;
    private bool seen;

    protected override void Update()
    {
        if (seen || anim is null || !anim.GetBool("isWin")) return;
        seen = true;
        Invoke(nameof(ClipEnded), ClipLength);
    }

    public void ClipEnded() => StrikeZone.isWin = true;
}
