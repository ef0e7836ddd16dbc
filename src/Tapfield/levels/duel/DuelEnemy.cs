using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Duel;

/// <summary>
/// An enemy: advances along its facing every physics step, faces the player when near, swings on
/// contact. It never steps into another figure's body, and once cut down it is thrown aside, off
/// the player's way, instead of sliding on under the player's feet.
/// </summary>
public sealed class DuelEnemy : Component
{
    public float lookRadius;
    public SceneObject? player;

    /// <summary>This enemy's own controller.</summary>
    public Animator? playerAnimator;

    public SceneObject? effect;

    /// <summary>Advance per physics step, not scaled by time.</summary>
    public float y;

    /// <summary>The level's enemies, this one among them, so each keeps out of the others' way.</summary>
    public DuelEnemy[] crowd = [];

    /// <summary>Least distance between two standing figures' middles: two bodies side by side.</summary>
    public const float KeepApart = 2 * LevelKit.FigureRadius + 0.1f;

    /// <summary>How far a cut-down enemy is thrown from the player's way, and over how many physics steps.</summary>
    public const float ThrowDistance = 1.8f;
    public const int ThrowSteps = 15;

    /// <summary>Keeps a thrown enemy on the floor.</summary>
    public float floorHalfWidth = float.PositiveInfinity;

    private Vector3 thrown;
    private int throwLeft = -1;

    public bool IsDown => playerAnimator is { } a && a.GetBool("isDie");

    protected override void FixedUpdate() => MoveWeaponsEnemy();

    public void MoveWeaponsEnemy()
    {
        if (IsDown)
        {
            BeThrown();
            return;
        }
        var from = transform.position;
        transform.Translate(0, 0, y);
        if (Crowded(from, transform.position)) transform.position = from;
        var target = player!.transform.position;
        if (Vector3.Distance(target, transform.position) < lookRadius) transform.LookAt(target);
        SetAttack(false);
        playerAnimator!.SetBool("isRun", true);
    }

    // A step that would bring this body into another's is not taken; one already too close (the
    // player walked into it) may still step away.
    private bool Crowded(Vector3 from, Vector3 to)
    {
        if (Closing(from, to, player!.transform.position)) return true;
        foreach (var other in crowd)
        {
            if (other == this || !other || other.IsDown) continue;
            if (Closing(from, to, other.transform.position)) return true;
        }
        return false;

        static bool Closing(Vector3 from, Vector3 to, Vector3 other)
        {
            float after = Flat(to - other);
            return after < KeepApart * KeepApart && after < Flat(from - other);
        }

        static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;
    }

    // Off to the side of the player's heading it is on, a little each step, then lying still.
    private void BeThrown()
    {
        if (throwLeft < 0)
        {
            var p = player!.transform;
            float side = Vector3.Dot(transform.position - p.position, p.right) < 0 ? -1f : 1f;
            thrown = p.right * side * (ThrowDistance / ThrowSteps);
            thrown.Y = 0;
            throwLeft = ThrowSteps;
        }
        if (throwLeft == 0) return;
        throwLeft--;
        var next = transform.position + thrown;
        next.X = Math.Clamp(next.X, -floorHalfWidth, floorHalfWidth);
        transform.position = next;
    }

    protected override void OnTriggerEnter(SceneObject other) => SetAttack(true);

    // "isAttack" is the name the figure poser shows.
    private void SetAttack(bool on)
    {
        playerAnimator!.SetBool("isDao", on);
        playerAnimator.SetBool("isAttack", on);
    }
}
