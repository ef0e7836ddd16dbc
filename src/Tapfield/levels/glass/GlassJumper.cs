using System.Collections;
using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;

namespace Tapfield.Levels.Glass;

/// <summary>
/// The glass bridge: each button press jumps the player onto the left or right panel of the next row.
/// Which panel breaks is decided by the template's tags: "Tam" breaks, "Tam2" holds; six holds win.
/// </summary>
public sealed class GlassJumper : Component
{
    public SceneObject? pointL1;
    public BoxCollider[] boxR1 = [];
    public Rigidbody[] rbR1 = [];
    public SceneObject? pointR1;
    public SceneObject? pointL2;
    public SceneObject? pointR2;
    public SceneObject? pointL3;
    public SceneObject? pointR3;
    public SceneObject? pointL4;
    public SceneObject? pointR4;
    public SceneObject? pointL5;
    public SceneObject? pointR5;
    public SceneObject? pointL6;
    public SceneObject? pointR6;
    public Animator? anim;
    public int index;
    public Rigidbody? rb;
    public bool isPress;
    public bool isPressUI;
    public BoxCollider[] boxR2 = [];
    public Rigidbody[] rbR2 = [];
    public BoxCollider[] boxR3 = [];
    public Rigidbody[] rbR3 = [];
    public BoxCollider[] boxR4 = [];
    public Rigidbody[] rbR4 = [];
    public BoxCollider[] boxR5 = [];
    public Rigidbody[] rbR5 = [];
    public BoxCollider[] boxR6 = [];
    public Rigidbody[] rbR6 = [];
    public SceneObject? canvas;
    public static int count { get => jumps.Value; set => jumps.Value = value; }

    private static readonly WorldSlot<int> jumps = new();

    public SceneObject? point;

    protected override void Awake() => jump = new JumpMove(this);

    protected override void Start()
    {
        isPress = true;
        isPressUI = true;
        count = 0;
        LevelFlow.Instance!.isTap = false;
        point!.SetActive(true);
    }

    protected override void Update()
    {
        // The buttons go once the player is falling: there is nothing left to press.
        if (LevelFlow.Instance!.isTap) canvas!.SetActive(isPressUI);
        // The arrow keys stand in for the buttons on a desktop.
        if (Input.GetKeyDown("Left")) LeftButton();
        if (Input.GetKeyDown("Right")) RightButton();
    }

    // The rows' panels as a press finds them, in arrays kept from the start, so a jump allocates no list.
    private readonly SceneObject?[] leftRows = new SceneObject?[6];
    private readonly SceneObject?[] rightRows = new SceneObject?[6];

    public void LeftButton()
    {
        (leftRows[0], leftRows[1], leftRows[2], leftRows[3], leftRows[4], leftRows[5]) = (pointL1, pointL2, pointL3, pointL4, pointL5, pointL6);
        Press(leftRows);
    }

    public void RightButton()
    {
        (rightRows[0], rightRows[1], rightRows[2], rightRows[3], rightRows[4], rightRows[5]) = (pointR1, pointR2, pointR3, pointR4, pointR5, pointR6);
        Press(rightRows);
    }

    private void Press(SceneObject?[] points)
    {
        if (!LevelFlow.Instance!.isTap || !isPress || !isPressUI) return;
        // Each test reads index afresh: a jump that lands in its first step lets the next row's test start another.
        for (int row = 0; row < points.Length; row++)
            if (index == row) StartJump(points[row]!.transform.position, row + 1);
    }

    // One jump at a time: the kept move and its routine's handle serve every jump, so a press allocates nothing.
    private JumpMove? jump;
    private RoutineHandle? jumpRoutine;

    private void StartJump(Vector3 to, int value)
    {
        // Never while the kept move is still being stepped (a press cannot start a jump mid-jump, but a fresh move is safe).
        if (jumpRoutine is { IsRunning: true })
        {
            StartRoutine(SmoothMove(gameObject, to, 1f, value));
            return;
        }
        jump!.Arm(gameObject, to, 1f, value);
        jumpRoutine = StartRoutine(jump, jumpRoutine);
    }

    public IEnumerator SmoothMove(SceneObject Target, Vector3 TargetPos, float Speed, int value)
    {
        var move = new JumpMove(this);
        move.Arm(Target, TargetPos, Speed, value);
        return move;
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        var sound = LevelFlow.Instance!.sounds!;
        if (other.tag == "Tam")
        {
            point!.SetActive(false);
            // The contact begins mid-jump, so the row being jumped into is the one after index.
            if (index is >= 0 and <= 5)
            {
                isPressUI = false;
                foreach (var box in BoxesOf(index + 1)) box.isTrigger = false;
                foreach (var body in BodiesOf(index + 1)) body.useGravity = true;
                SetPose("fall", true);
                rb!.useGravity = true;
                sound.PlaySoundFall(sound.fall, true);
            }
            sound.PlaySoundGlass(sound.glasses, true);
            Invoke(nameof(WaitLose), 2f);
        }
        if (other.tag == "Tam2")
        {
            count++;
            SetPose("jump", false);
            if (count == 6)
            {
                SetPose("win", true);
                Invoke(nameof(WaitWin), 2f);
            }
        }
    }

    private const HeldChannels LevelSounds = HeldChannels.Fall | HeldChannels.Run | HeldChannels.Glass;

    public void WaitWin() => LevelEnd.Finish(this, LevelSounds, win: true);

    public void WaitLose() => LevelEnd.Finish(this, LevelSounds, win: false, "The glass broke under you!\nThe other side of that row holds.");

    private BoxCollider[] BoxesOf(int row) => row switch
    {
        1 => boxR1,
        2 => boxR2,
        3 => boxR3,
        4 => boxR4,
        5 => boxR5,
        _ => boxR6,
    };

    private Rigidbody[] BodiesOf(int row) => row switch
    {
        1 => rbR1,
        2 => rbR2,
        3 => rbR3,
        4 => rbR4,
        5 => rbR5,
        _ => rbR6,
    };

    // The figure poses from its "is"-prefixed parameters; the plain name is kept alongside for the level's own state.
    private void SetPose(string name, bool value)
    {
        anim!.SetBool(name, value);
        anim.SetBool(FlagOf(name), value);
    }

    // "jump" also sets "isJump"; the names are worked out once, not on every jump.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Flags = new();

    private static string FlagOf(string name) =>
        Flags.GetOrAdd(name, static n => "is" + char.ToUpperInvariant(n[0]) + n[1..]);

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// A jump to a row: from its first step the figure jumps and takes no press, eased onto the
    /// target, then lands and records the row. <see cref="SmoothMove"/> makes a new one; a press
    /// arms the kept one again.
    /// </summary>
    private sealed class JumpMove(GlassJumper jumper) : IEnumerator
    {
        private SceneObject target = null!;
        private Vector3 targetPos;
        private float speed;
        private int value;
        private float t;
        private bool started;

        public object? Current => null;

        public void Arm(SceneObject target, Vector3 targetPos, float speed, int value)
        {
            this.target = target;
            this.targetPos = targetPos;
            this.speed = speed;
            this.value = value;
            started = false;
        }

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                t = 0;
                jumper.isPress = false;
                jumper.SetPose("jump", true);
            }
            var at = target.transform.position;
            if (Approximately(at.X, targetPos.X) && Approximately(at.Z, targetPos.Z))
            {
                target.transform.position = targetPos;
                jumper.isPress = true;
                jumper.SetPose("jump", false);
                jumper.index = value;
                return false;
            }
            t += jumper.Time.deltaTime * speed;
            float c = Math.Clamp(t, 0f, 1f);
            float s = c * c * (3f - 2f * c);
            target.transform.position = at + s * (targetPos - at);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
