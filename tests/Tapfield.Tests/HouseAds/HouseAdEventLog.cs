/*
 * Subscribes to a mediation's events and flattens them into one list, so that tests can check
 * order, frame, unit, error code and revenue in one place. Handlers pass through Add, which stamps
 * the current frame. Create the log before making calls on the mediation, since events raised
 * earlier are not seen. Tests wrap their calls in Call and later check that RaisedInsideCalls is
 * empty.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Ads;

namespace Tapfield.Tests.HouseAds;

/// <summary>
/// Every event of a mediation service with the frame it came in. Calls made through <see cref="Call"/>
/// note any event raised inside them, which must never happen.
/// </summary>
internal sealed class HouseAdEventLog
{
    /// <summary>
    /// Code stays null for events that carry no error, and Revenue stays 0 for those that carry no
    /// payment.
    /// </summary>
    public sealed record Entry(int Frame, string Name, string Unit, int? Code = null, double Revenue = 0);

    private readonly World world;
    private bool inCall;

    public HouseAdEventLog(World world, IAdMediation ads)
    {
        this.world = world;
        ads.SdkInitialized += () => Add("init", "");
        ads.BannerLoaded += (u, _) => Add("banner.loaded", u);
        ads.BannerLoadFailed += (u, e) => Add("banner.failed", u, e.Code);
        ads.BannerClicked += (u, _) => Add("banner.clicked", u);
        ads.BannerRevenuePaid += (u, i) => Add("banner.paid", u, revenue: i.Revenue);
        ads.InterstitialLoaded += (u, _) => Add("inter.loaded", u);
        ads.InterstitialLoadFailed += (u, e) => Add("inter.failed", u, e.Code);
        ads.InterstitialDisplayFailed += (u, e, _) => Add("inter.displayFailed", u, e.Code);
        ads.InterstitialHidden += (u, _) => Add("inter.hidden", u);
        ads.InterstitialRevenuePaid += (u, i) => Add("inter.paid", u, revenue: i.Revenue);
        ads.RewardedLoaded += (u, _) => Add("rewarded.loaded", u);
        ads.RewardedLoadFailed += (u, e) => Add("rewarded.failed", u, e.Code);
        ads.RewardedDisplayFailed += (u, e, _) => Add("rewarded.displayFailed", u, e.Code);
        ads.RewardedDisplayed += (u, _) => Add("rewarded.displayed", u);
        ads.RewardedClicked += (u, _) => Add("rewarded.clicked", u);
        ads.RewardedHidden += (u, _) => Add("rewarded.hidden", u);
        ads.RewardedReceivedReward += (u, _, _) => Add("rewarded.reward", u);
        ads.RewardedRevenuePaid += (u, i) => Add("rewarded.paid", u, revenue: i.Revenue);
    }

    public List<Entry> Entries { get; } = [];

    public List<string> RaisedInsideCalls { get; } = [];

    /// <summary>
    /// Evaluated afresh on each enumeration, in the order the events came.
    /// </summary>
    public IEnumerable<string> Names => Entries.Select(static e => e.Name);

    public int Count(string name) => Entries.Count(e => e.Name == name);

    /// <summary>
    /// Fails the test when the event is missing and also when it came twice, so it doubles as a
    /// once-only check.
    /// </summary>
    public Entry Single(string name) => Assert.Single(Entries, e => e.Name == name);

    /// <summary>
    /// The flag is up just while the delegate runs, and the finally lowers it even if the call
    /// throws. Do not nest calls: the inner one would lower the flag for the rest of the outer one.
    /// </summary>
    public void Call(Action call)
    {
        inCall = true;
        try { call(); }
        finally { inCall = false; }
    }

    private void Add(string name, string unit, int? code = null, double revenue = 0)
    {
        // An event raised too early is noted here and still listed below, so counts and order stay
        // complete.
        if (inCall) RaisedInsideCalls.Add(name);
        Entries.Add(new Entry(world.frameCount, name, unit, code, revenue));
    }
}
