using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Levels.Tug;

/// <summary>
/// The tug of war: every tap pulls the meter up a little, it sinks while the finger is off; full
/// drags the other team off their platform and wins, a quarter or less drags ours and loses.
/// </summary>
public sealed class TugOfWar : Component
{
    public Image? meterFill;
    public bool isPull;
    public SceneObject? A;
    public SceneObject? B;
    public bool isWin;
    public SceneObject? pointA;
    public Slider? slide;
    public SceneObject? canvas;

    protected override void Start()
    {
        LevelFlow.Instance!.isTap = false;
        isWin = false;
        canvas!.SetActive(false);
    }

    protected override void Update()
    {
        var hub = LevelFlow.Instance!;
        float dt = Time.deltaTime;
        if (hub.isTap) Play(hub, dt);
        if (isWin) B!.transform.Translate(0, 0, -9 * dt, Space.World);
    }

    private void Play(LevelFlow hub, float dt)
    {
        canvas!.SetActive(true);
        float r = Random.Range(0.8f, 1.2f);
        var meter = meterFill!;
        if (Input.GetMouseButtonDown(0))
        {
            isPull = true;
            meter.fillAmount += r * dt;
            slide!.value = meter.fillAmount;
            // Compared in double: a float 0.89 sits just below the double 0.89 and does not count.
            if ((double)meter.fillAmount > 0.89) B!.transform.Translate(0, 0, -9 * dt, Space.World);
            if (meter.fillAmount == 1f)
            {
                hub.isTap = false;
                isWin = true;
                hub.sounds!.PlaySoundFall(hub.sounds.fall, true);
                pointA!.SetActive(true);
                Invoke(nameof(WaitWin), 2f);
            }
        }
        if (Input.GetMouseButtonUp(0)) isPull = false;
        else if (isPull) return;

        if (meter.fillAmount > 0)
        {
            meter.fillAmount += dt * -0.1f;
            slide!.value = meter.fillAmount;
        }
        // Every losing frame schedules its own end; the first to run ends the level and cancels the rest.
        if (meter.fillAmount <= 0.25f)
        {
            A!.transform.Translate(0, 0, 9 * dt, Space.World);
            Invoke(nameof(WaitLose), 2f);
        }
    }

    public void WaitWin() => LevelEnd.Finish(this, HeldChannels.Run, win: true);

    public void WaitLose()
    {
        LevelFlow.Instance!.isTap = false;
        LevelEnd.Finish(this, HeldChannels.Run, win: false, "Your team was pulled off.\nTap faster!");
    }
}
