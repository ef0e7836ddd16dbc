using Tapfield.Flow;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>
/// The watcher at the far end of the field: turns at fixed intervals, publishes whether her back is
/// turned, and catches a player whose finger is down when she turns.
/// </summary>
public sealed class Watcher : Component
{
    public Animator? animGirl;
    public string eventParam = "";
    public Animator? animPlayer;

    /// <summary>True while her back is turned: runners may move.</summary>
    public static bool isBack { get => back.Value; set => back.Value = value; }

    private static readonly WorldSlot<bool> back = new();

    public SceneObject? effect;
    public SceneObject? effectGun1;
    public SceneObject? effectGun2;
    public SceneObject? laser;
    public SceneObject? point;

    /// <summary>Her first turn comes this long after the tap, and each later one this long after the last.</summary>
    public const float FirstTurn = 3.2f, TurnPeriod = 3.5f;

    /// <summary>Turns she has made since the tap; the first run phase is the shorter one.</summary>
    public int turns;

    private static LevelFlow Hub => LevelFlow.Instance!;

    /// <summary>Seconds until her next turn, read from the turn's own schedule; null before the tap and after the level is decided.</summary>
    public double? SecondsToTurn => SecondsUntilInvoke(nameof(Open_Panel));

    /// <summary>How long the phase she is in lasts, turn to turn.</summary>
    public float PhaseLength => turns == 0 ? FirstTurn : TurnPeriod;

    /// <summary>The race's start hook: the tap's signal, which she takes on her next frame to start turning.</summary>
    public static void StartOnTap(LevelFlow hub) => hub.isLv1 = true;

    protected override void Start()
    {
        Hub.isLv1 = false;
        isBack = true;
        point!.SetActive(true);
    }

    protected override void Update()
    {
        var hub = Hub;
        if (!hub.isLv1) return;
        InvokeRepeating(nameof(Open_Panel), FirstTurn, TurnPeriod);
        hub.isLv1 = false;
        hub.sounds!.PlaySoundGirl(hub.sounds.girl, true);
    }

    /// <summary>One turn of the watcher.</summary>
    public void Open_Panel()
    {
        var hub = Hub;
        if (!hub.isTap || animGirl == null) return;
        turns++;
        bool wasFacing = animGirl.GetBool(eventParam);
        isBack = wasFacing;
        animGirl.SetBool(eventParam, !wasFacing);
        bool facing = !isBack;
        effectGun1!.SetActive(facing);
        effectGun2!.SetActive(facing);
        laser!.SetActive(facing);
        var sound = hub.sounds!;
        sound.PlaySoundGirl(sound.girl, isBack);
        sound.PlaySoundRun(sound.shooting, !isBack);

        // Caught with the finger down at the moment of the turn, in either direction.
        if (!RacePlayer.isPress) return;
        RacePlayer.isOver = false;
        RacePlayer.isPress = false;
        sound.PlaySoundGlass(sound.humanDie, true);
        point!.SetActive(false);
        Invoke(nameof(Wait), 0.2f);
    }

    public void Wait()
    {
        animPlayer!.SetBool("isDie", true);
        effect!.SetActive(true);
        Invoke(nameof(WaitLose), 2.5f);
    }

    public void WaitLose() => LevelEnd.Finish(this, HeldChannels.Run, win: false, RaceTemplate.CaughtReason);
}
