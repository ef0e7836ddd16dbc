using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>
/// The player's runner: holding runs, dragging sideways from where the finger went down steers,
/// releasing stops. Moving while the watcher faces the field is fatal; the finish wins.
/// </summary>
public sealed class RacePlayer : Component
{
    private const float RunSpeed = 4.5f;
    private const float TurnRate = 30f;

    public Animator? anim;
    public float minY;
    public float maxY;

    /// <summary>The finger is held and the runner moves this frame.</summary>
    public static bool isPress { get => press.Value; set => press.Value = value; }

    private static readonly WorldSlot<bool> press = new();

    /// <summary>The player can still act (cleared when the watcher catches them).</summary>
    public static bool isOver { get => over.Value; set => over.Value = value; }

    private static readonly WorldSlot<bool> over = new();

    public SceneObject? effect;
    public Vector2 firstPressPos;
    public Vector2 secondPressPos;
    public Vector2 currentSwipe;

    /// <summary>Touched the finish; the win follows.</summary>
    public bool reachedFinish;

    protected override void Start()
    {
        isPress = false;
        isOver = true;
    }

    protected override void Update() => Swipe();

    public void Swipe()
    {
        var hub = LevelFlow.Instance!;
        var sound = hub.sounds!;
        if (!hub.isTap)
        {
            sound.PlaySoundRun(sound.run, false);
            return;
        }
        if (!isOver) return;

        if (Input.GetMouseButtonDown(0))
        {
            firstPressPos = Input.mousePosition;
            sound.PlaySoundRun(sound.run, true);
        }

        if (Input.GetMouseButton(0))
        {
            float dt = Time.deltaTime;
            transform.position += transform.forward * dt * RunSpeed;
            secondPressPos = Input.mousePosition;
            var drag = secondPressPos - firstPressPos;
            currentSwipe = drag == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(drag);
            // Within 30 degrees of horizontal only: the band on y of a unit vector.
            bool level = currentSwipe.Y > -0.5f && currentSwipe.Y < 0.5f;
            if (currentSwipe.X < 0 && level) transform.Rotate(0, -TurnRate * dt, 0);
            else if (currentSwipe.X > 0 && level) transform.Rotate(0, TurnRate * dt, 0);

            if (Watcher.isBack)
            {
                RunPose.Run(anim!);
            }
            else
            {
                anim!.SetBool("isDie", true);
                hub.isTap = false;
                effect!.SetActive(true);
                Invoke(nameof(WaitLose), 2.5f);
            }
            isPress = true;
        }

        if (Input.GetMouseButtonUp(0))
        {
            RunPose.Stop(anim!, Random);
            isPress = false;
            sound.PlaySoundRun(sound.run, false);
        }

        Limit();
    }

    /// <summary>Keeps the yaw within [minY, maxY].</summary>
    public void Limit() => Heading.ClampYaw(transform, minY, maxY);

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Box")) return;
        var sound = LevelFlow.Instance!.sounds!;
        sound.PlaySoundRun(sound.run, false);
        sound.PlaySoundRun(sound.shooting, false);
        sound.PlaySoundGirl(sound.girl, false);
        reachedFinish = true;
        anim!.SetBool("isRun", false);
        anim.SetBool("isWin", true);
        Invoke(nameof(WaitWin), 2.5f);
    }

    public void WaitWin() => LevelEnd.Finish(this, HeldChannels.Run, win: true);

    public void WaitLose() => LevelEnd.Finish(this, HeldChannels.Run, win: false, RaceTemplate.CaughtReason);
}
