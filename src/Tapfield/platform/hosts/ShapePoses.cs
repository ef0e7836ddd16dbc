using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Hosts;

/// <summary>
/// World placements of the frame's transforms, each worked out once: a figure's parts share bones,
/// and the transform's own getters walk the whole parent chain on every call. The arithmetic is the
/// transform's own, so the results are the same to the bit.
/// </summary>
internal sealed class ShapePoses
{
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> poses =
        new(1024, ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the last frame's placements.</summary>
    public void Clear() => poses.Clear();

    public void Of(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (poses.TryGetValue(t, out var known))
        {
            (position, rotation, scale) = known;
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
        poses[t] = (position, rotation, scale);
    }
}
