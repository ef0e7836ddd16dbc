using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Duel;

/// <summary>An enemy: advances along its facing every physics step, faces the player when near, swings on contact.</summary>
public sealed class DuelEnemy : Component
{
    public float lookRadius;
    public SceneObject? player;

    /// <summary>This enemy's own controller.</summary>
    public Animator? playerAnimator;

    public SceneObject? effect;

    /// <summary>Advance per physics step, not scaled by time.</summary>
    public float y;

    protected override void FixedUpdate() => MoveWeaponsEnemy();

    public void MoveWeaponsEnemy()
    {
        transform.Translate(0, 0, y);
        var target = player!.transform.position;
        if (Vector3.Distance(target, transform.position) < lookRadius) transform.LookAt(target);
        SetAttack(false);
        playerAnimator!.SetBool("isRun", true);
    }

    protected override void OnTriggerEnter(SceneObject other) => SetAttack(true);

    // "isAttack" is the name the figure poser shows.
    private void SetAttack(bool on)
    {
        playerAnimator!.SetBool("isDao", on);
        playerAnimator.SetBool("isAttack", on);
    }
}
