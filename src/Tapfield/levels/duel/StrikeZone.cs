using System.Collections;
using Tapfield.Flow;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Duel;

/// <summary>The strike zone in front of the player: cuts down every enemy that enters; holds the level's win hook.</summary>
public sealed class StrikeZone : Component
{
    public const float DestroyDelay = 2.5f;
    public const float StrikeLength = 1f;

    public Animator? playerAnimator;

    /// <summary>The win hook, polled every frame.</summary>
    public static bool isWin { get => won.Value; set => won.Value = value; }

    private static readonly WorldSlot<bool> won = new();

    protected override void Start() => isWin = false;

    protected override void Update()
    {
        if (!isWin) return;
        WaitWin();
        isWin = false;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        // The player's own body, the floor and the gate are never cut down.
        var enemy = other.GetComponent<DuelEnemy>();
        if (enemy is null) return;
        SetStrike(true);
        enemy.playerAnimator!.SetBool("isDie", true);
        if (enemy.effect != null) enemy.effect.SetActive(true);
        StartRoutine(DestroyLater(other));
        Invoke(nameof(Wait), StrikeLength);
    }

    public void Wait() => SetStrike(false);

    public void WaitWin() => LevelEnd.Finish(this, HeldChannels.Run, win: true);

    private static IEnumerator DestroyLater(SceneObject enemy)
    {
        yield return Platform.Core.Wait.Seconds(DestroyDelay);
        if (enemy) enemy.Destroy();
    }

    // "isAttack" is the name the figure poser shows.
    private void SetStrike(bool on)
    {
        playerAnimator!.SetBool("isDao", on);
        playerAnimator.SetBool("isAttack", on);
    }
}
