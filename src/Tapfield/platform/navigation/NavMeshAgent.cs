using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Navigation;

/// <summary>
/// Walks its object along a path over <see cref="navMesh"/> towards <see cref="destination"/>, speeding
/// up and braking at <see cref="acceleration"/> and turning its heading towards the way it moves.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float Arrived = 1e-4f;

    private readonly NavMeshPath path = new();
    private int nextCorner;
    private Vector3 target;

    public NavMesh? navMesh;

    /// <summary>Top speed, units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Turning rate, degrees per second.</summary>
    public float angularSpeed = 120f;

    /// <summary>Units per second squared, both speeding up and braking.</summary>
    public float acceleration = 8f;

    /// <summary>The agent brakes to a halt once this close (along the path) to the destination.</summary>
    public float stoppingDistance;

    public bool updateRotation = true;

    /// <summary>Holds the agent where it is without dropping its path.</summary>
    public bool isStopped;

    public Vector3 velocity { get; private set; }

    /// <summary>The point being walked to, on the surface (a point off it is moved to the nearest one).</summary>
    public Vector3 destination
    {
        get => target;
        set => SetDestination(value);
    }

    public bool hasPath => nextCorner < path.points.Count;

    /// <summary>The current path's corners, the agent's start first.</summary>
    public IReadOnlyList<Vector3> pathCorners => path.corners;

    /// <summary>Distance left along the path; 0 with no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var pts = path.points;
            float sum = Vector3.Distance(Flat(transform.position), Flat(pts[nextCorner]));
            for (int i = nextCorner + 1; i < pts.Count; i++) sum += Vector3.Distance(pts[i - 1], pts[i]);
            return sum;
        }
    }

    /// <summary>Plans a path from where the agent stands; false (path dropped) when the surface has no route.</summary>
    public bool SetDestination(Vector3 point)
    {
        if (navMesh is null || !navMesh.CalculatePath(transform.position, point, path))
        {
            ResetPath();
            return false;
        }
        target = path.points[^1];
        nextCorner = path.points.Count > 1 ? 1 : 0;
        return true;
    }

    public void ResetPath()
    {
        path.Clear();
        nextCorner = 0;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!hasPath || isStopped || dt <= 0)
        {
            velocity = Vector3.Zero;
            return;
        }
        float remaining = remainingDistance;
        float current = velocity.Length();
        // Brake so that the speed reaches zero where the stopping distance begins.
        float braking = MathF.Sqrt(2 * acceleration * MathF.Max(0, remaining - stoppingDistance));
        float wanted = MathF.Min(speed, braking);
        float step = acceleration * dt;
        current = wanted > current ? MathF.Min(wanted, current + step) : MathF.Max(wanted, current - step);
        if (remaining <= stoppingDistance) current = 0;
        if (current <= 0)
        {
            velocity = Vector3.Zero;
            if (remaining <= Arrived) nextCorner = path.points.Count;
            return;
        }

        var pos = transform.position;
        float travel = current * dt;
        var heading = Vector3.Zero;
        while (travel > 0 && hasPath)
        {
            var corner = new Vector3(path.points[nextCorner].X, pos.Y, path.points[nextCorner].Z);
            var toCorner = corner - pos;
            float dist = toCorner.Length();
            if (dist > Arrived) heading = toCorner / dist;
            if (dist <= travel)
            {
                pos = corner;
                travel -= dist;
                nextCorner++;
            }
            else
            {
                pos += heading * travel;
                travel = 0;
            }
        }
        transform.position = pos;
        velocity = heading * current;
        if (updateRotation && heading != Vector3.Zero) Turn(heading, dt);
    }

    private void Turn(Vector3 heading, float dt)
    {
        var e = transform.eulerAngles;
        float want = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        float delta = want - e.Y;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float turn = Math.Clamp(delta, -angularSpeed * dt, angularSpeed * dt);
        transform.eulerAngles = new Vector3(e.X, e.Y + turn, e.Z);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
