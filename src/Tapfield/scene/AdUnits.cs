namespace Tapfield.Scene;

/// <summary>
/// The advert key and unit identifiers. They are settings, not code: each can be replaced through an
/// environment variable without a rebuild; the defaults are the scene's own values.
/// </summary>
public sealed record AdUnits(string SdkKey, string BannerUnitId, string InterstitialUnitId, string RewardedUnitId, string AppOpenUnitId)
{
    public static readonly AdUnits SceneDefaults = new(
        SdkKey: "tapfield-house-3f9c2a71",
        BannerUnitId: "house-banner-bottom",
        InterstitialUnitId: "house-interstitial",
        RewardedUnitId: "house-rewarded",
        AppOpenUnitId: "house-app-open");

    public static AdUnits FromEnvironment() => new(
        Env("TAPFIELD_AD_SDK_KEY", SceneDefaults.SdkKey),
        Env("TAPFIELD_AD_BANNER_UNIT", SceneDefaults.BannerUnitId),
        Env("TAPFIELD_AD_INTERSTITIAL_UNIT", SceneDefaults.InterstitialUnitId),
        Env("TAPFIELD_AD_REWARDED_UNIT", SceneDefaults.RewardedUnitId),
        Env("TAPFIELD_AD_APP_OPEN_UNIT", SceneDefaults.AppOpenUnitId));

    private static string Env(string name, string fallback) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : fallback;

    // The key is a credential of the advert account: never written out whole.
    public override string ToString() =>
        $"AdUnits {{ SdkKey = {(SdkKey.Length > 4 ? SdkKey[..4] + "…" : "…")}, Banner = {BannerUnitId}, Interstitial = {InterstitialUnitId}, Rewarded = {RewardedUnitId}, AppOpen = {AppOpenUnitId} }}";
}
