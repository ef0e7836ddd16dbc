using System.Numerics;
using System.Runtime.InteropServices;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Render.Painters;

/// <summary>
/// World placements of the frame's transforms, each worked out once: a figure's parts share bones,
/// and the transform's own getters walk the whole parent chain on every call. The arithmetic is the
/// transform's own, so the results are the same to the bit. Each also keeps the largest round shape
/// on it, so shapes sharing a transform share their facets and nested ones (hair over a head) stay
/// nested.
/// </summary>
internal sealed class ShapePoses
{
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale, float Round)> poses =
        new(1024, ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the last frame's placements.</summary>
    public void Clear() => poses.Clear();

    public void Of(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (poses.TryGetValue(t, out var known))
        {
            (position, rotation, scale, _) = known;
            return;
        }
        if (t.parent is not { } parent)
        {
            position = t.localPosition;
            rotation = t.localRotation;
            scale = t.localScale;
        }
        else
        {
            Of(parent, out var parentPosition, out var parentRotation, out var parentScale);
            rotation = Quaternion.Normalize(parentRotation * t.localRotation);
            scale = parentScale * t.localScale;
            position = parentPosition + Vector3.Transform(t.localPosition * parentScale, parentRotation);
        }
        poses[t] = (position, rotation, scale, 0f);
    }

    /// <summary>Notes a round shape's radius on screen on a transform already placed this frame.</summary>
    public void Widen(Transform t, float pixels)
    {
        ref var pose = ref CollectionsMarshal.GetValueRefOrNullRef(poses, t);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pose) && pixels > pose.Round) pose.Round = pixels;
    }

    /// <summary>The largest round shape's radius on screen noted on the transform.</summary>
    public float Round(Transform t) => poses.TryGetValue(t, out var pose) ? pose.Round : 0f;
}
