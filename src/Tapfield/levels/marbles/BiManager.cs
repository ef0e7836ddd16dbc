using Tapfield.Flow;
using Tapfield.Platform.Core;

namespace Tapfield.Levels.Marbles;

/// <summary>Brings out the marbles and the power canvas once the level runs.</summary>
public sealed class BiManager : Component
{
    public SceneObject? bi;
    public SceneObject? canvas;

    protected override void Start()
    {
        canvas!.SetActive(false);
        // A new attempt counts only its own marbles' entries.
        BanBi.count = 0;
    }

    protected override void Update()
    {
        if (!RootManager.Instance!.isTap) return;
        bi!.SetActive(true);
        canvas!.SetActive(true);
    }
}
