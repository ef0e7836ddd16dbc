using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>The house adverts' foothold in the frame loop: their timers and screens advance here.</summary>
public sealed class HouseAdRunner : Component
{
    internal Action? tick;

    protected override void Update() => tick?.Invoke();
}
