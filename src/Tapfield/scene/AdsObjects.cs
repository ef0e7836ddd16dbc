/*
 * Builds the advert manager on a canvas of its own, gives it the unit identifiers read from the
 * environment or the defaults, and hangs two hidden overlays under it. Overlay makes each as a
 * dimmed backdrop with a card, spinner and label; Build adds a close button to the loading one
 * only, then hands both to the manager.
 */
using System.Numerics;
using Tapfield.Ads;
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Scene;

/// <summary>The persistent advert manager with its two overlays, and the app-open rule.</summary>
public static class AdsObjects
{
    public static AdsManager Build(World world, SavedProgress game)
    {
        var units = AdUnits.FromEnvironment();
        var obj = world.CreateObject("AdsManager");
        obj.AddComponent<RectTransform>().Fill();
        // UiSystem draws lower orders first and hit-tests them last, so these overlays cover
        // canvases below 80.
        obj.AddComponent<Canvas>().sortingOrder = 80;
        var ads = obj.AddComponent<AdsManager>();
        ads.AdSdkKey = units.SdkKey;
        ads.BannerUnitId = units.BannerUnitId;
        ads.InterstitialUnitId = units.InterstitialUnitId;
        ads.RewardedUnitId = units.RewardedUnitId;
        ads.game = game;

        var (loading, loadingCard) = Overlay(world, obj, "LoadingAds", "Loading video...");
        // Anchored to the card's top right corner: on the 700 wide card the centre is at (690,
        // 10), so the button spans x 640 to 740 and y -40 to 60, overhanging the corner.
        var close = UiKit.Button(world, loadingCard, "btn_X_ads", new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 100), Sprites.Circle, Palette.Pink);
        UiKit.Image(world, close.gameObject, "X", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), Sprites.Cross, Color.white);
        loading.AddComponent<CloseOnEscape>().close = close;
        ads._loadingAds = loading;
        ads.btn_X_ads = close;

        ads.loadAd_ResumeApp = Overlay(world, obj, "LoadAdResumeApp", "Welcome back!").Root;

        obj.AddComponent<AppOpenAdRule>();
        obj.AddComponent<RemoteSettingsStarter>();
        return ads;
    }

    private static (SceneObject Root, SceneObject Card) Overlay(World world, SceneObject parent, string name, string label)
    {
        var root = UiKit.FullNode(world, parent, name);
        var dim = root.AddComponent<Image>();
        dim.color = Palette.Dim;
        // The backdrop fills the screen and takes the pointer, so while it shows, canvases beneath
        // get no presses.
        dim.raycastTarget = true;
        var card = UiKit.Image(world, root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 320), Sprites.Panel, Palette.Card).gameObject;
        var spinner = UiKit.Image(world, card, "Spinner", new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(110, 110), Sprites.Ring, Palette.Teal);
        // An open arc reads as "busy"; a closed ring reads as the letter O.
        spinner.type = ImageType.Filled;
        spinner.fillMethod = FillMethod.Radial360;
        spinner.fillAmount = 0.75f;
        UiKit.Text(world, card, "Label", new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(660, 90), label, 60, Palette.Ink);
        // UiSystem skips an inactive object with its children, so the hidden backdrop blocks
        // nothing.
        root.SetActive(false);
        return (root, card);
    }
}
