using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// A banner strip on its own canvas across the top or bottom of the screen. It is drawn only when
/// the game wants it shown and it has loaded; only the strip takes the pointer.
/// </summary>
internal sealed class HouseAdBanner
{
    public const int SortingOrder = 90;
    public const float Width = 1080f;
    public const float Height = 160f;

    /// <summary>What the strip's second line says once it has been clicked.</summary>
    public const string ClickedLine = "You are playing it now - have fun!";

    private readonly SceneObject root;
    private readonly Image background;
    private Text? subLine;

    private HouseAdBanner(SceneObject root, Image background)
    {
        this.root = root;
        this.background = background;
    }

    public HouseAdLoadState State { get; set; } = HouseAdLoadState.Idle;

    public bool Wanted { get; private set; }

    public bool ClickPending { get; set; }

    public bool IsVisible => root && root.activeSelf;

    public bool IsAlive => root;

    public static HouseAdBanner Create(World world, SceneObject parent, string adUnitId, BannerPosition position, Color color, HouseAdCreative creative)
    {
        return world.Build(() =>
        {
            var root = HouseAdArt.Canvas(world, parent, $"HouseAdBanner {adUnitId}", SortingOrder);
            bool top = position == BannerPosition.TopCenter;
            var strip = HouseAdArt.Image(world, root, "adBanner", new Vector2(0.5f, top ? 0f : 1f), new Vector2(0, top ? Height / 2 : -Height / 2),
                new Vector2(Width, Height), null, color, raycast: true);
            var banner = new HouseAdBanner(root, strip);
            var button = strip.gameObject.AddComponent<Button>();
            button.targetGraphic = strip;
            button.onClick.AddListener(() => banner.ClickPending = true);

            var s = strip.gameObject;
            // A hairline on the side facing the game, so the strip reads as separate from the scene.
            HouseAdArt.Image(world, s, "adBannerEdge", new Vector2(0.5f, top ? 1f : 0f), Vector2.Zero, new Vector2(Width, 4), null, Color.white.WithAlpha(0.18f));
            // A white rim keeps the icon apart from whatever colour the game gives the strip.
            var rim = HouseAdArt.Image(world, s, "adBannerIconRim", new Vector2(0f, 0.5f), new Vector2(92, 0), new Vector2(120, 120), HouseAdArt.Tile, Color.white).gameObject;
            var icon = HouseAdArt.Image(world, rim, "adBannerIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(106, 106), HouseAdArt.Tile, creative.Backdrop).gameObject;
            HouseAdArt.Image(world, icon, "adBannerIconStar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76), HouseAdArt.Star, HouseAdArt.Gold);
            HouseAdArt.Text(world, s, "adBannerText", new Vector2(0f, 0.5f), new Vector2(180 + 380, -26), new Vector2(760, 64),
                creative.BannerLine, 50, Color.white, alignment: TextAnchor.Left);
            banner.subLine = HouseAdArt.Text(world, s, "adBannerSub", new Vector2(0f, 0.5f), new Vector2(180 + 380, 34), new Vector2(760, 60),
                "Free to play - tap to learn more", 50, Color.white.WithAlpha(0.85f), alignment: TextAnchor.Left);
            HouseAdArt.AdTag(world, s, new Vector2(1f, 0.5f), new Vector2(-76, 0), 0.9f);
            root.SetActive(false);
            return banner;
        });
    }

    /// <summary>
    /// The advert is for the game already running, so a click has no page to open: the strip answers
    /// it where the player looked.
    /// </summary>
    public void Acknowledge()
    {
        if (subLine) subLine!.text = ClickedLine;
    }

    public void SetBackground(Color color)
    {
        if (background) background.color = color;
    }

    /// <summary>Applies what the game wants and what has loaded; true if the banner just came into view.</summary>
    public bool SetWanted(bool wanted)
    {
        Wanted = wanted;
        return Refresh();
    }

    public bool Refresh()
    {
        if (!root) return false;
        bool was = root.activeSelf;
        bool now = Wanted && State == HouseAdLoadState.Ready;
        root.SetActive(now);
        return now && !was;
    }

    public void Remove()
    {
        if (!root) return;
        root.SetActive(false);
        root.Destroy();
    }
}
