using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Render;

namespace Tapfield.Levels.Race;

/// <summary>
/// The watcher's beams while she faces the field: one from her eyes to each figure she shoots, so no
/// beam ever runs through a runner or a player who stood still.
/// </summary>
public sealed class LaserSight : Component
{
    public Transform? eyes;
    public RaceRunner[] runners = [];
    public RacePlayer? player;
    public ShapeRenderer[] beams = [];

    /// <summary>Where on a figure a beam ends, above its root: a shot figure lies on the floor.</summary>
    public const float HitHeight = 0.35f;

    private const float Thickness = 0.08f;
    private const float EyesAboveNeck = 0.2f;

    protected override void OnEnable() => Aim();

    protected override void LateUpdate() => Aim();

    private void Aim()
    {
        if (eyes is null) return;
        var from = eyes.position + new Vector3(0, EyesAboveNeck, 0);
        int used = 0;
        foreach (var runner in runners)
            if (runner && runner.isDie && runner.gameObject.activeInHierarchy) Beam(ref used, from, runner.transform.position);
        if (player is { } p && p && p.anim is { } anim && anim.GetBool("isDie")) Beam(ref used, from, p.transform.position);
        for (int i = used; i < beams.Length; i++)
            if (beams[i].gameObject.activeSelf) beams[i].gameObject.SetActive(false);
    }

    private void Beam(ref int used, Vector3 from, Vector3 figure)
    {
        if (used >= beams.Length) return;
        var beam = beams[used++];
        var to = figure + new Vector3(0, HitHeight, 0);
        float length = Vector3.Distance(from, to);
        var t = beam.transform;
        t.position = (from + to) / 2;
        t.LookAt(to);
        beam.size = new Vector3(Thickness, Thickness, length);
        if (!beam.gameObject.activeSelf) beam.gameObject.SetActive(true);
    }
}
