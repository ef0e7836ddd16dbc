using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Navigation;

namespace Tapfield.Levels.Duel;

/// <summary>The player's reaction to the gate: the win pose.</summary>
public sealed class GateReaction : Component
{
    public Animator? anim;

    /// <summary>Held at the gate, so the win pose is seen in front of it rather than behind its lintel.</summary>
    public NavMeshAgent? agent;

    // The desktop host keeps the cursor free; the flag records the request.
    protected override void Start() => Input.cursorLocked = true;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Box")) return;
        anim!.SetBool("isRun", false);
        anim.SetBool("isWin", true);
        if (agent is not null) agent.isStopped = true;
    }
}
