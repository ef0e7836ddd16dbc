using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Duel;

/// <summary>The player's reaction to the gate: the win pose.</summary>
public sealed class Player5 : Component
{
    public Animator? anim;

    // The desktop host keeps the cursor free; the flag records the request.
    protected override void Start() => Input.cursorLocked = true;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Box")) return;
        anim!.SetBool("isRun", false);
        anim.SetBool("isWin", true);
    }
}
