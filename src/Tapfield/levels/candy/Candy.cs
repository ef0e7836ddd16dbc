using Tapfield.Flow;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;
using Tapfield.Platform.UI;

namespace Tapfield.Levels.Candy;

/// <summary>
/// A candy to carve: while the finger is held on it, the needle's clip runs and the bar fills;
/// lifting pauses both. Past 99 % the shape breaks out and the level is won two seconds later.
/// The four shapes share this behaviour and keep their own field names for the two effects.
/// </summary>
public abstract class Candy : Component
{
    public SceneObject? needle;
    public Animation? anim;
    public Animator? animTor;

    public Slider? slider;
    public SceneObject? canvas;

    /// <summary>Name of this shape's needle clip.</summary>
    protected abstract string ClipName { get; }

    protected abstract SceneObject? WinEffect { get; }

    protected abstract SceneObject? CarvingEffect { get; }

    private AnimationState Clip => anim![ClipName];

    private static LevelFlow Hub => LevelFlow.Instance!;

    protected override void OnEnable()
    {
        var c = Clip;
        anim!.Rewind(ClipName);
        anim.Play(ClipName);
        c.speed = 0;
        c.time = 0;
        slider!.value = 0;
    }

    protected override void Start()
    {
        canvas!.SetActive(false);
        animTor!.enabled = false;
    }

    protected override void Update()
    {
        if (Hub.isTap) canvas!.SetActive(true);
    }

    protected override void OnPointerDown(PointerEventData e)
    {
        var hub = Hub;
        if (!hub.isTap) return;
        hub.sounds!.PlaySoundRun(hub.sounds.carving, true);
        needle!.SetActive(true);
        Clip.speed = 1;
        CarvingEffect!.SetActive(true);
    }

    protected override void OnPointerDrag(PointerEventData e)
    {
        var hub = Hub;
        if (!hub.isTap) return;
        if (Clip.normalizedTime > 0.99f)
        {
            WinEffect!.SetActive(true);
            animTor!.enabled = true;
            Invoke(nameof(WaitWin), 2f);
            slider!.value = 1;
            hub.sounds!.PlaySoundRun(hub.sounds.carving, false);
            hub.isTap = false;
        }
        else slider!.value = Clip.normalizedTime;
    }

    protected override void OnPointerUp(PointerEventData e)
    {
        var hub = Hub;
        if (!hub.isTap) return;
        hub.sounds!.PlaySoundRun(hub.sounds.carving, false);
        CarvingEffect!.SetActive(false);
        Clip.speed = 0;
    }

    public void WaitWin() => LevelEnd.Finish(this, HeldChannels.Run, win: true);

    public void WaitLose() => LevelEnd.Finish(this, HeldChannels.Run, win: false);
}
