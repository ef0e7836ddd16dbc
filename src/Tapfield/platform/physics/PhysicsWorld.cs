using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;
using JitterWorld = Jitter2.World;
using World = Tapfield.Platform.Core.World;

namespace Tapfield.Platform.Physics;

/// <summary>
/// A world's rigid-body simulation. Each fixed step: bodies that follow their transforms are moved there,
/// the simulation steps, dynamic bodies write their pose back, then trigger and collision enters are
/// delivered, oldest body first.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStep, IDisposable
{
    private static readonly DynamicTree.RayCastFilterPre SolidsOnly =
        static proxy => proxy is RigidBodyShape { RigidBody.Tag: ColliderBody { collider.isTrigger: false } };

    private readonly World world;
    private readonly JitterWorld sim;
    private readonly List<ColliderBody> bodies = new(64);
    // Room from the start, so a level's first touches grow nothing.
    private readonly List<ContactEvent> enteredTriggers = new(64);
    private readonly List<ContactEvent> enteredContacts = new(64);
    private readonly Action<Arbiter> beginCollide;
    private Arbiter? reported;
    private readonly Action runTrigger;
    private readonly Action runCollision;
    private HashSet<long> overlapsNow = new(256);
    private HashSet<long> overlapsBefore = new(256);
    private int nextOrder;
    private bool disposed;

    // The one call being delivered; a cached delegate reads it, so delivering allocates nothing.
    private Component? callee;
    private SceneObject? calleeOther;
    private Collision calleeCollision;

    private PhysicsWorld(World world)
    {
        this.world = world;
        // Gravity is added with the queued forces: Jitter2 turns its own into velocity one step late.
        sim = new JitterWorld
        {
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
            Gravity = Vector3.Zero.ToJitter(),
        };
        sim.BroadPhaseFilter = new PairFilter(this);
        beginCollide = BeginCollide;
        runTrigger = () => callee!.RunTrigger(calleeOther!);
        runCollision = () => callee!.RunCollision(calleeCollision);
    }

    // Jitter2 keeps bodies in unmanaged memory with no finalizer of its own; a world dropped without
    // being disposed (as most tests do) still gives it back.
    ~PhysicsWorld() => sim?.Dispose();

    /// <summary>Gives the simulation's memory back; the world does this when it is disposed.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sim.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The world's simulation, made on first use; it becomes the world's physics step and pointer raycaster.</summary>
    public static PhysicsWorld Of(World world)
    {
        var physics = world.Services.Get<PhysicsWorld>();
        if (physics is null)
        {
            physics = new PhysicsWorld(world);
            world.Services.Set(physics);
            world.Physics = physics;
            world.Pointer.AddRaycaster(new ColliderRaycaster(world, physics));
        }
        return physics;
    }

    /// <summary>Acceleration of every dynamic body with useGravity; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders with a body now (active and enabled).</summary>
    public int BodyCount => bodies.Count;

    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.Push();
            if (b.dynamic) b.ApplyPending(dt, Gravity);
        }
        reported = null;
        sim.Step(dt, multiThread: false);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].dynamic) bodies[i].Pull();
        (overlapsBefore, overlapsNow) = (overlapsNow, overlapsBefore);
        overlapsNow.Clear();
        try
        {
            DeliverTriggers();
            DeliverContacts();
        }
        finally
        {
            enteredTriggers.Clear();
            enteredContacts.Clear();
            callee = null;
            calleeOther = null;
            calleeCollision = default;
        }
    }

    /// <summary>The nearest non-trigger collider along the ray, with the scene as it stands now.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = 1000f)
    {
        hit = default;
        var direction = Vector3.Normalize(ray.direction);
        if (!(maxDistance > 0) || !float.IsFinite(direction.X)) return false;
        // Objects moved since the last step are found where they are now.
        for (int i = 0; i < bodies.Count; i++) bodies[i].Push();
        if (!sim.DynamicTree.RayCast(ray.origin.ToJitter(), direction.ToJitter(), maxDistance, SolidsOnly, null,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape { RigidBody.Tag: ColliderBody b }) return false;
        hit = new RaycastHit(b.collider.gameObject, b.collider, ray.origin + direction * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    // ---- bodies ----------------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (collider.body is not null) return;
        var t = collider.transform;
        var scale = t.lossyScale;
        var shape = collider.CreateShape(scale);
        var body = sim.CreateRigidBody();
        body.AddShape(shape);
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        var entry = new ColliderBody(collider, body, shape, nextOrder++, scale);
        body.Tag = entry;
        entry.Teleport(t.position, t.rotation);
        body.BeginCollide += beginCollide;
        collider.body = entry;
        bodies.Add(entry);
        RefreshOwner(collider.gameObject);
    }

    internal void Remove(Collider collider)
    {
        if (collider.body is not { } entry) return;
        entry.Configure(null);
        entry.removed = true;
        collider.body = null;
        bodies.Remove(entry);
        sim.Remove(entry.body);
        RefreshOwner(collider.gameObject);
    }

    /// <summary>An object's enabled rigidbody drives its first collider with a body; the others follow the transform.</summary>
    internal static void RefreshOwner(SceneObject obj)
    {
        var components = obj.Components;
        Rigidbody? rb = null;
        for (int i = 0; i < components.Count && rb is null; i++)
            if (components[i] is Rigidbody { isActiveAndEnabled: true } r) rb = r;
        ColliderBody? driven = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { body: { } entry }) continue;
            var want = rb is not null && driven is null ? rb : null;
            if (want is not null) driven = entry;
            if (!ReferenceEquals(entry.rigidbody, want) || entry.dynamic != (want is { isKinematic: false })) entry.Configure(want);
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody r) r.attached = ReferenceEquals(r, rb) ? driven : null;
    }

    // ---- contacts --------------------------------------------------------------------------

    internal void NoteTrigger(ColliderBody a, ColliderBody b)
    {
        long key = ContactEvent.KeyOf(a, b);
        if (overlapsNow.Add(key) && !overlapsBefore.Contains(key))
            enteredTriggers.Add(ContactEvent.Of(a, b, default, default));
    }

    // Raised on both bodies of a new pair, one after the other, with the same arbiter: one delegate
    // for every body (none made a body) keeps the first report.
    private void BeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(reported, arbiter))
        {
            reported = null;
            return;
        }
        reported = arbiter;
        NoteContact(arbiter);
    }

    private void NoteContact(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not ColliderBody a || arbiter.Body2.Tag is not ColliderBody b) return;
        ref var data = ref arbiter.Handle.Data;
        var p1 = arbiter.Body1.Position.ToNumerics();
        var p2 = arbiter.Body2.Position.ToNumerics();
        Vector3 point = (p1 + p2) / 2;
        Vector3 normal = p2 == p1 ? Vector3.UnitY : Vector3.Normalize(p2 - p1);
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            ref var c = ref data.Contact0;
            point = (p1 + c.RelativePosition1.ToNumerics() + p2 + c.RelativePosition2.ToNumerics()) / 2;
            // Jitter2's normal pushes the second body along it.
            normal = c.Normal.ToNumerics();
        }
        enteredContacts.Add(ContactEvent.Of(a, b, point, normal));
    }

    private void DeliverTriggers()
    {
        if (enteredTriggers.Count > 1) enteredTriggers.Sort();
        for (int i = 0; i < enteredTriggers.Count; i++)
        {
            var e = enteredTriggers[i];
            SendTrigger(e.first, e.second);
            SendTrigger(e.second, e.first);
        }
    }

    private void DeliverContacts()
    {
        if (enteredContacts.Count > 1) enteredContacts.Sort();
        for (int i = 0; i < enteredContacts.Count; i++)
        {
            var e = enteredContacts[i];
            SendCollision(e.first, e.second, e.point, -e.normal);
            SendCollision(e.second, e.first, e.point, e.normal);
        }
    }

    private void SendTrigger(ColliderBody self, ColliderBody other)
    {
        var target = self.collider.gameObject;
        var otherObject = other.collider.gameObject;
        var components = target.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            // A handler may have switched off or destroyed either side.
            if (!Live(self) || !Live(other)) return;
            var c = components[i];
            if (!c.isActiveAndEnabled || !ComponentCatalog.Of(c).Has(MomentSet.Trigger)) continue;
            callee = c;
            calleeOther = otherObject;
            world.Guard(c, Moment.OnTriggerEnter, runTrigger, otherObject.name);
        }
    }

    private void SendCollision(ColliderBody self, ColliderBody other, Vector3 point, Vector3 normal)
    {
        var target = self.collider.gameObject;
        var otherObject = other.collider.gameObject;
        var components = target.Components;
        var collision = new Collision(otherObject, point, normal);
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            if (!Live(self) || !Live(other)) return;
            var c = components[i];
            if (!c.isActiveAndEnabled || !ComponentCatalog.Of(c).Has(MomentSet.Collision)) continue;
            callee = c;
            calleeCollision = collision;
            world.Guard(c, Moment.OnCollisionEnter, runCollision, otherObject.name);
        }
    }

    private static bool Live(ColliderBody b)
    {
        var obj = b.collider.gameObject;
        return !b.removed && !obj.destroyQueued && !obj.destroyed;
    }
}
