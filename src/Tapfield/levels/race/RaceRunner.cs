using Tapfield.Flow;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Race;

/// <summary>A computer runner: runs while the watcher's back is turned, then freezes or is shot by its number.</summary>
public sealed class RaceRunner : Component
{
    // Speeds of ids 1..18 (index 0 unused: id 0 keeps the template's speed).
    private static readonly float[] TableSpeed = [0f, 3.2f, 3.0f, 3.2f, 2.2f, 2.0f, 2.5f, 4.0f, 4.1f, 3.6f, 3.2f, 2.4f, 1.8f, 3.8f, 2.8f, 3.1f, 1.7f, 2.7f, 2.6f];

    public Animator? anim;
    public float speed;
    public int id;
    public SceneObject? effect;
    public ParticleSystem? gunPar1;
    public ParticleSystem? gunPar2;
    public bool isRunAi;
    public bool isDie;

    protected override void Start()
    {
        isRunAi = true;
        isDie = false;
        if (LevelFlow.Instance!.isTap) Idle();
    }

    protected override void Update()
    {
        if (!LevelFlow.Instance!.isTap) return;
        if (Watcher.isBack)
        {
            if (!isRunAi) return;
            CheckSpeed(id);
            Run();
            transform.Translate(0, 0, speed * Time.deltaTime, Space.World);
        }
        else if (!isDie)
        {
            CheckId(id);
        }
    }

    private static bool IsShotSet(int id) => id is 0 or 3 or 8 or 10 or 12 or 14 or 16 or 18;

    private void CheckId(int id)
    {
        if (id > 18 || id < 0) return;
        if (IsShotSet(id)) Die();
        else Idle();
        speed = 0;
    }

    private void CheckSpeed(int id)
    {
        if (id >= 1 && id <= 18) speed = TableSpeed[id];
    }

    private void Run() => RunPose.Run(anim!);

    // A fresh draw every facing frame; the stop flags pile up until the next run clears them.
    private void Idle() => RunPose.Stop(anim!, Random);

    private void Die()
    {
        isDie = true;
        anim!.SetBool("isDie", true);
        if (effect != null) effect.SetActive(true);
        Invoke(nameof(ShowMoney), 2f);
        if (gunPar1 != null && gunPar2 != null)
        {
            gunPar1.gameObject.SetActive(true);
            gunPar2.gameObject.SetActive(true);
            gunPar1.Play();
            gunPar2.Play();
        }
    }

    /// <summary>The shot runner leaves the field and a burst of coins where it stood.</summary>
    public void ShowMoney()
    {
        gameObject.SetActive(false);
        CoinSpawner.Instance!.SpawnEffect(gameObject);
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Box")) return;
        anim!.SetBool("isWin", true);
        isRunAi = false;
    }
}
