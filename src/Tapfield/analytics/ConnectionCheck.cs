using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Reachability;

namespace Tapfield.Analytics;

/// <summary>On its first frame, probes the internet: shows the online objects if it works, the no-internet notice if not.</summary>
public sealed class ConnectionCheck : Component
{
    public SceneObject[] objAct = [];
    public SceneObject? internet;

    protected override void Start() => CheckConnection();

    public void CheckConnection() => World.Services.Require<IReachabilityProbe>().Check(CompleteMethod);

    public void CompleteMethod(ProbeResult result)
    {
        // The answer can arrive after the screen holding this check was unloaded.
        if (!this) return;
        if (result == ProbeResult.Working)
        {
            if (internet) internet!.SetActive(false);
            foreach (var obj in objAct)
                if (obj) obj.SetActive(true);
        }
        else if (internet)
        {
            internet!.SetActive(true);
        }
    }
}
