using Tapfield.Platform.Core;

namespace Tapfield.Screens;

/// <summary>Shows while the hold assist keeps the finger down, so the player knows a tap lets go.</summary>
public sealed class HoldBadge : Component
{
    public SceneObject? badge;

    protected override void OnEnable() => badge?.SetActive(false);

    protected override void Update()
    {
        bool latched = Input.holdLatched;
        if (badge is not null && badge.activeSelf != latched) badge.SetActive(latched);
    }
}
