using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// The one full-screen advert slot of a world, shared by every house advert service, and the game
/// input block that goes with it.
/// </summary>
public sealed class HouseAdScreen
{
    private readonly World world;

    private HouseAdScreen(World world) => this.world = world;

    /// <summary>Whoever holds the screen, or null when no full-screen advert is up.</summary>
    public object? Holder { get; private set; }

    public static HouseAdScreen Of(World world)
    {
        var s = world.Services.Get<HouseAdScreen>();
        if (s is null)
        {
            s = new HouseAdScreen(world);
            world.Services.Set(s);
        }
        return s;
    }

    public bool TryTake(object owner)
    {
        if (Holder is not null) return false;
        Holder = owner;
        world.Input.gameInputBlocked = true;
        return true;
    }

    public void Release(object owner)
    {
        if (!ReferenceEquals(Holder, owner)) return;
        Holder = null;
        // The game sees input again from the next frame: the tap or Escape that closed the advert
        // is still latched in this one and must not reach it.
        world.MainThread.Post(() =>
        {
            if (Holder is null) world.Input.gameInputBlocked = false;
        });
    }
}
