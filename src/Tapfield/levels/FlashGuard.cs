using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Prefs;

namespace Tapfield.Levels;

/// <summary>
/// Keeps a flickering burst out of sight when the player asked for less motion. The burst still
/// runs, so it draws from the random stream as ever and the level plays the same either way.
/// </summary>
public sealed class FlashGuard : Component
{
    private ParticleSystem? burst;

    protected override void Awake() => burst = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (burst is null || !SettingsFile.ReducedMotion(World)) return;
        // Sized to nothing rather than switched off: the burst counts its live particles by their renderers.
        var shown = burst.particles;
        for (int i = 0; i < shown.Count; i++) shown[i].size = System.Numerics.Vector3.Zero;
    }
}
