/*
 * Holds a touching pair with the lower creation rank first, so two bodies give the same key
 * whichever way round they are reported, and sorting puts older bodies first.
 */
using System.Numerics;

namespace Tapfield.Platform.Physics;

/// <summary>A pair that began touching this step; <see cref="first"/> is the older body.</summary>
internal readonly struct ContactEvent : IComparable<ContactEvent>
{
    public readonly ColliderBody first;
    public readonly ColliderBody second;
    public readonly Vector3 point;

    /// <summary>Points from <see cref="first"/> towards <see cref="second"/>.</summary>
    public readonly Vector3 normal;

    private ContactEvent(ColliderBody first, ColliderBody second, Vector3 point, Vector3 normal)
    {
        this.first = first;
        this.second = second;
        this.point = point;
        this.normal = normal;
    }

    public long Key => KeyOf(first, second);

    /// <summary>
    /// Swapping the bodies also negates the normal, which keeps it pointing from first to second.
    /// </summary>
    public static ContactEvent Of(ColliderBody a, ColliderBody b, Vector3 point, Vector3 normalFromAToB) =>
        a.order < b.order ? new(a, b, point, normalFromAToB) : new(b, a, point, -normalFromAToB);

    public static long KeyOf(ColliderBody a, ColliderBody b)
    {
        int lo = Math.Min(a.order, b.order);
        int hi = Math.Max(a.order, b.order);
        // The lower rank fills the high 32 bits and so decides the sort first: ranks 5 and 3 give
        // 3 * 2^32 + 5 = 12884901893.
        return ((long)lo << 32) | (uint)hi;
    }

    public int CompareTo(ContactEvent other) => Key.CompareTo(other.Key);
}
