using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.UI;

namespace Tapfield.Levels.Marbles;

/// <summary>
/// One of the five marbles: holding charges the power gauge, releasing shoots the marble along its
/// own forward direction. Three seconds after it lands the next marble comes out; the fifth decides:
/// exactly one entry into the zone over the five wins.
/// </summary>
public sealed class MarbleShooter : Component
{
    public Rigidbody? rb;
    public SceneObject[] marbleIcons = [];
    public SceneObject[] marbles = [];
    public bool isMarble1, isMarble2, isMarble3, isMarble4, isMarble5;
    public bool isDrag;

    /// <summary>Zone entries of the current attempt, shared by the five marbles.</summary>
    public static int count { get => entries.Value; set => entries.Value = value; }

    private static readonly WorldSlot<int> entries = new();

    public float speed;
    public Image? imgFill;

    protected override void Start() => isDrag = true;

    protected override void Update() => Push();

    public void Push()
    {
        if (!LevelFlow.Instance!.isTap) return;
        if (isMarble1) marbles[0].SetActive(true);
        if (!isDrag) return;
        var gauge = imgFill!;
        if (Input.GetMouseButtonDown(0)) gauge.gameObject.SetActive(true);
        if (Input.GetMouseButton(0)) gauge.fillAmount += Time.deltaTime * 0.2f;
        if (Input.GetMouseButtonUp(0))
        {
            rb!.AddForce(transform.forward * speed * gauge.fillAmount, ForceMode.Force);
            rb.useGravity = true;
            isDrag = false;
            gauge.fillAmount = 0;
            gauge.gameObject.SetActive(false);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Nen")) Invoke(nameof(Wait), 3f);
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Sque")) return;
        Debug.Log("1");
        count++;
    }

    public void Wait()
    {
        if (isMarble1) BringIn(1);
        if (isMarble2) BringIn(2);
        if (isMarble3) BringIn(3);
        if (isMarble4) BringIn(4);
        if (!isMarble5) return;
        if (count == 1)
        {
            Debug.Log("Win");
            Invoke(nameof(WaitWin), 2f);
        }
        else
        {
            Debug.Log("Lose");
            var sound = LevelFlow.Instance!.sounds!;
            sound.PlaySoundRun(sound.clock, false);
            Invoke(nameof(WaitLose), 2f);
        }
    }

    private void BringIn(int k)
    {
        marbleIcons[k].SetActive(false);
        marbles[k].SetActive(true);
        CancelInvoke();
    }

    public void WaitWin() => LevelEnd.Finish(this, HeldChannels.Run, win: true);

    public void WaitLose() => LevelEnd.Finish(this, HeldChannels.Run, win: false, MissReason(count));

    /// <summary>What the lose card says for a count of zone entries other than one.</summary>
    public static string MissReason(int entries) => entries switch
    {
        0 => "No marble reached the pink zone.\nExactly one must.",
        1 => "",
        _ => $"The pink zone was reached {entries} times.\nOnly ONE marble may reach it.",
    };
}
