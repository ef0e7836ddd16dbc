using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;

namespace Tapfield.Levels;

/// <summary>
/// Keeps its object (a camera) at a fixed offset from a target; rigid, rotation untouched. With
/// <see cref="watchFalls"/> it does not follow the target down: it rises a little, glides over the
/// target and looks down at it, so a fall is seen from above rather than from inside whatever the
/// target fell past (at once, with reduced motion).
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneObject? target;
    public Vector3 offset;
    public bool watchFalls;

    /// <summary>Past this z the target goes on alone: the camera stops where it saw it cross.</summary>
    public float targetStopZ = float.PositiveInfinity;

    private float height;

    protected override void Start()
    {
        offset = target!.transform.position - transform.position;
        height = transform.position.Y;
    }

    protected override void LateUpdate()
    {
        if (!target) return;
        var at = target!.transform.position - offset;
        if (at.Z > targetStopZ - offset.Z) at.Z = targetStopZ - offset.Z;
        if (!watchFalls || at.Y >= height)
        {
            transform.position = at;
            return;
        }
        var below = target.transform.position;
        var over = new Vector3(below.X, height + 2f, below.Z - 1.5f);
        // With less motion asked for, the camera is simply there, not gliding.
        transform.position = SettingsFile.ReducedMotion(World) ? over : Vector3.Lerp(transform.position, over, 1f - MathF.Exp(-4f * Time.deltaTime));
        transform.LookAt(below);
    }
}
