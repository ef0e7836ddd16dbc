using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Candy;

/// <summary>The carved shape breaking out of the candy, once its controller is switched on.</summary>
public sealed class ShapePop : Component
{
    public Animator? controller;
    public SceneObject? shape;
    private float t;

    protected override void Update()
    {
        if (controller is null || !controller.enabled) return;
        if (shape is not null && !shape.activeSelf) shape.SetActive(true);
        t += Time.deltaTime;
        // Lift, a little hop and a spin, settling above the candy.
        float lift = MathF.Min(t, 0.6f) / 0.6f;
        transform.localPosition = new Vector3(0, 0.25f + 0.9f * lift + 0.15f * MathF.Sin(t * 6) * MathF.Exp(-t * 2), 0);
        transform.localEulerAngles = new Vector3(0, t * 120f, 0);
    }
}
