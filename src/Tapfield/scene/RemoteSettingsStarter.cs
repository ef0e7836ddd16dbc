using Tapfield.Ads;
using Tapfield.Platform.Core;

namespace Tapfield.Scene;

/// <summary>Starts the advert manager's remote settings once, when the scene starts.</summary>
public sealed class RemoteSettingsStarter : Component
{
    protected override void Start() => AdsManager.Instance?.initRemoteConfig();
}
