/*
 * Builds one full-screen advert as scene objects under a root the caller owns, and keeps
 * references to the few parts that change later. Card and Video are the two ways in; both build
 * the body first and the close control last. After that HouseAdFullScreen drives the view from its
 * Tick: ShowMoment, then ShowCloseTimer or RevealClose while the close control is hidden, then
 * ShowProgress until ShowRewardEarned. The view keeps no clock and decides nothing: times and
 * shares arrive as arguments, and taps leave through the public buttons. Fields left null tell
 * which parts this advert lacks, so a card has no progress bar and a video no close timer.
 */
using System.Globalization;
using System.Numerics;
using Tapfield.Platform.Core;
using Tapfield.Platform.UI;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// How a full-screen house advert looks: the card (interstitial, app-open) or the short "video" with
/// its progress bar (rewarded) built on the advert's canvas, its close control, and the moving parts
/// set for a given moment. When it shows, closes and what a tap means is <see cref="HouseAdFullScreen"/>'s.
/// </summary>
internal sealed class HouseAdFullScreenView
{
    public const string CloseControlName = "btnCloseAd";

    /// <summary>The welcome card's own button: it closes the advert into the game.</summary>
    public const string PlayControlName = "btnAdPlay";
    /// <summary>
    /// Side of the square video panel, in canvas units. The progress bar, the ground and the balls'
    /// Place calls follow it, but the sun, clouds, hills and cast use literal positions laid out
    /// for 1000, so a new size means moving those too.
    /// </summary>
    private const float VideoSize = 1000f;

    /// <summary>
    /// Anchors are fractions of the parent, with 0 at the left and top and 1 at the right and
    /// bottom. Offsets follow the same directions, so a positive y moves a part down.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);

    private readonly World world;
    private readonly SceneObject root;
    /// <summary>
    /// Filled by BuildVideo; it stays empty on a card, where ShowMoment then has nothing to move.
    /// </summary>
    private readonly List<HouseAdBall> balls = [];
    private SceneObject closeControl = null!;
    /// <summary>
    /// The timer and its ring and text exist only when the close delay is above zero. Code that
    /// touches them must accept null.
    /// </summary>
    private SceneObject? closeTimer;
    private Image? closeTimerRing;
    private Text? closeTimerText;
    /// <summary>
    /// Also serves as the mark of a video, since HasVideo tests it. BuildVideo sets it together
    /// with countdown, status and score, so on a card these four are null.
    /// </summary>
    private Image? progress;
    private Text? countdown;
    private Text? status;
    private Text? score;

    /// <summary>
    /// Leaves the view unfinished: closeControl and CloseButton are null until BuildCloseControl
    /// has run, so the constructor is private and the two factories complete the build before
    /// handing the view out.
    /// </summary>
    private HouseAdFullScreenView(World world, SceneObject root)
    {
        this.world = world;
        this.root = root;
    }

    /// <summary>The close control; hidden behind its timer while a close delay runs.</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The welcome card's PLAY button; null on every other advert.</summary>
    public Button? PlayButton { get; private set; }

    /// <summary>The video itself, to be tapped; null on a card.</summary>
    public Button? VideoButton { get; private set; }

    /// <summary>
    /// Read from the scene object itself, so there is no second flag to keep in step.
    /// HouseAdFullScreen stops updating the timer and starts accepting the Escape key once this is
    /// true.
    /// </summary>
    public bool IsCloseVisible => closeControl.activeSelf;

    /// <summary>
    /// HouseAdFullScreen checks this before it calls ShowProgress or ShowRewardEarned, which would
    /// fail on a card.
    /// </summary>
    public bool HasVideo => progress is not null;

    /// <summary>A card on <paramref name="root"/>, its close control waiting <paramref name="closeDelay"/> seconds (0: at once).</summary>
    public static HouseAdFullScreenView Card(World world, SceneObject root, HouseAdCreative creative, float closeDelay)
    {
        // The close control is built after the card, so it lies over the card and backdrop instead
        // of under them.
        var view = new HouseAdFullScreenView(world, root);
        view.BuildCard(creative);
        view.BuildCloseControl(closeDelay);
        return view;
    }

    /// <summary>A video of <paramref name="videoSeconds"/> on <paramref name="root"/>, closable at once.</summary>
    public static HouseAdFullScreenView Video(World world, SceneObject root, HouseAdCreative creative, float videoSeconds)
    {
        // A delay of 0 builds no timer and leaves the close button showing from the start, so the
        // player may leave before the reward is earned.
        var view = new HouseAdFullScreenView(world, root);
        view.BuildVideo(creative, videoSeconds);
        view.BuildCloseControl(0f);
        return view;
    }

    /// <summary>The video's cast and score <paramref name="seconds"/> after the advert came up.</summary>
    public void ShowMoment(float seconds)
    {
        // Balls get the whole time since the advert came up, not the length of the last frame.
        foreach (var b in balls) b.Place(seconds, VideoSize);
        // Nine points a second, cut to a whole number: 2.5 seconds gives 22.5, shown as 22. The
        // invariant culture keeps the digits the same in any locale.
        if (score is not null) score.text = ((int)(seconds * 9)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The close timer's ring at <paramref name="share"/> of the delay still to wait, and the whole seconds left.</summary>
    public void ShowCloseTimer(float share, int secondsLeft)
    {
        // An advert without a delay has no timer to update. With a delay of 5 seconds and 3.2
        // gone, the caller passes a share of 0.36 and 2 seconds left, so the ring empties as the
        // wait runs down.
        if (closeTimerRing is null || closeTimerText is null) return;
        closeTimerRing.fillAmount = share;
        closeTimerText.text = secondsLeft.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Swaps the timer for the close button, which sits at the same spot and size. Calling it again
    /// changes nothing, and it works without a timer.
    /// </summary>
    public void RevealClose()
    {
        closeControl.SetActive(true);
        closeTimer?.SetActive(false);
    }

    /// <summary>The progress bar at <paramref name="share"/> of the video, with the seconds to the reward.</summary>
    public void ShowProgress(float share, int secondsLeft)
    {
        // Valid on a video alone: the bar and countdown are null on a card, and the null-forgiving
        // marks do not guard against that. The caller tests HasVideo first.
        progress!.fillAmount = share;
        countdown!.text = $"Reward in {secondsLeft}";
    }

    /// <summary>The bar full and the reward said as earned.</summary>
    public void ShowRewardEarned()
    {
        // ShowProgress is last called with a share below 1, so the bar has to be filled here.
        // HouseAdFullScreen sends no more progress once the video has finished, so these texts
        // stay until the advert closes.
        progress!.fillAmount = 1f;
        countdown!.text = "Reward earned!";
        status!.text = "Reward earned! Close to continue";
        status.color = HouseAdArt.Gold;
    }

    // ---- close control ---------------------------------------------------------------------

    private void BuildCloseControl(float closeDelay)
    {
        // Measured from the top right corner to the control's centre, 92 left and 92 down. At 112
        // across, that leaves 36 units to both edges (92 - 56). The timer and the button share
        // both values so that one replaces the other in place.
        var anchorOffset = new Vector2(-92, 92);
        var size = new Vector2(112, 112);
        if (closeDelay > 0)
        {
            closeTimer = HouseAdArt.Node(world, root, "adCloseTimer", TopRight, anchorOffset, size);
            HouseAdArt.Image(world, closeTimer, "adCloseTimerBack", Centre, Vector2.Zero, size, HouseAdArt.Circle, HouseAdArt.Ink.WithAlpha(0.55f));
            closeTimerRing = HouseAdArt.Image(world, closeTimer, "adCloseTimerRing", Centre, Vector2.Zero, size, HouseAdArt.Ring, Color.white);
            // A filled image is cut to fillAmount rather than resized, which lets ShowCloseTimer
            // run the ring round by setting one number.
            closeTimerRing.type = ImageType.Filled;
            closeTimerRing.fillMethod = FillMethod.Radial360;
            // Rounded up as in later updates, so a delay of 2.5 seconds starts at 3. The text must
            // be right from the outset because HouseAdFullScreen.Tick does nothing in the frame
            // that shows the advert.
            closeTimerText = HouseAdArt.Text(world, closeTimer, "adCloseTimerText", Centre, Vector2.Zero, size,
                ((int)MathF.Ceiling(closeDelay)).ToString(CultureInfo.InvariantCulture), 52, Color.white, outline: true);
        }

        // A clear hit area carries the button, so the shadow and the disc can sit under the cross in order.
        var close = HouseAdArt.Button(world, root, CloseControlName, TopRight, anchorOffset, size, HouseAdArt.Circle, Color.clear);
        // HouseAdFullScreen adds its close request to this button as soon as the factory returns,
        // even while the control is still hidden.
        CloseButton = close;
        closeControl = close.gameObject;
        HouseAdArt.Image(world, closeControl, "adCloseShadow", Centre, new Vector2(0, 6), size, HouseAdArt.Circle, HouseAdArt.Shade);
        var disc = HouseAdArt.Image(world, closeControl, "adCloseDisc", Centre, Vector2.Zero, size, HouseAdArt.Circle, HouseAdArt.Ink.WithAlpha(0.85f));
        HouseAdArt.Image(world, closeControl, "adCloseRing", Centre, Vector2.Zero, size, HouseAdArt.Ring, Color.white.WithAlpha(0.9f));
        HouseAdArt.Image(world, closeControl, "adCloseCross", Centre, Vector2.Zero, new Vector2(54, 54), HouseAdArt.Cross, Color.white);
        // The button's own image is clear, so the visible disc is named as the graphic that shows
        // the button's state.
        close.targetGraphic = disc;
        // Uses the same test as the timer above, so a hidden button has a timer in its place. If
        // the two tests differed, the corner could be empty or show both.
        if (closeDelay > 0) closeControl.SetActive(false);
    }

    // ---- card (interstitial, app-open) -----------------------------------------------------

    private void BuildCard(HouseAdCreative c)
    {
        // Takes raycasts so a tap beside the card lands here and not on what lies beneath. It has
        // no listener, so such a tap does nothing.
        var backdrop = HouseAdArt.Fill(world, root, "adBackdrop", c.Backdrop, raycast: true).gameObject;
        // Hung under the backdrop, not the root, so the confetti stays behind the card that is
        // built later.
        Confetti(backdrop, c);
        HouseAdArt.AdTag(world, root, TopLeft, new Vector2(92, 92));

        var cardAnchor = new Vector2(0.5f, 0.53f);
        var cardSize = new Vector2(920, 1380);
        // Built before the card with the same anchor and size, so the card covers all but the part
        // that is meant to show.
        HouseAdArt.Shadow(world, root, "adCardShadow", cardAnchor, Vector2.Zero, cardSize, HouseAdArt.Panel, 22);
        var card = HouseAdArt.Image(world, root, "adCard", cardAnchor, Vector2.Zero, cardSize, HouseAdArt.Panel, HouseAdArt.Cream).gameObject;

        // On a 1380-high card the 0.3 anchor puts the art's centre at 414, so the 700-high panel
        // runs from 64 to 764. Its colour is the backdrop's moved 72% of the way to white.
        var art = HouseAdArt.Image(world, card, "adArt", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(820, 700), HouseAdArt.Panel,
            Color.Lerp(c.Backdrop, Color.white, 0.72f)).gameObject;
        Artwork(art, c);

        // Anchored to the card's top edge, so the 96-high pill stands 48 above the card and 48
        // inside it. The art begins at 64, which leaves 16 units between them.
        var badge = HouseAdArt.Image(world, card, "adBadge", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(440, 96), HouseAdArt.Pill, c.Accent).gameObject;
        HouseAdArt.Text(world, badge, "adBadgeText", Centre, Vector2.Zero, new Vector2(440, 96), c.Badge, 50, Color.white, outline: true);

        // Separates adverts for a game from the welcome. A welcome has no facts line, so its title
        // and tagline sit lower (0.665 and 0.76) and its bottom pill higher (0.89) to share out
        // the space.
        bool store = c.Art != HouseAdArtwork.Welcome;
        HouseAdArt.Text(world, card, "adTitle", new Vector2(0.5f, store ? 0.64f : 0.665f), Vector2.Zero, new Vector2(880, 130), c.Title, 96, HouseAdArt.Ink);
        HouseAdArt.Text(world, card, "adTagline", new Vector2(0.5f, store ? 0.725f : 0.76f), Vector2.Zero, new Vector2(880, 80), c.Tagline, 50, HouseAdArt.InkSoft);

        // A store card says what the game is, not a rating it never had; a welcome has nothing to sell.
        if (store)
            HouseAdArt.Text(world, card, "adFacts", new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(880, 80), "Free - no sign-up - plays offline", 50, HouseAdArt.Ink);

        var brandAnchor = new Vector2(0.5f, store ? 0.925f : 0.89f);
        var brandSize = new Vector2(560, 120);
        // Ends up as either a plain pill or a real button. The star and label are hung on
        // whichever was made, so both look alike.
        SceneObject brand;
        if (store)
        {
            brand = HouseAdArt.Image(world, card, "adBrand", brandAnchor, Vector2.Zero, brandSize, HouseAdArt.Pill, c.Accent).gameObject;
        }
        else
        {
            // A welcome advertises the game already open, so its button goes straight into it.
            var play = HouseAdArt.Button(world, card, PlayControlName, brandAnchor, Vector2.Zero, brandSize, HouseAdArt.Pill, c.Accent);
            // HouseAdFullScreen gives this button the same close request as the cross. On a store
            // card it stays null and the listener is skipped.
            PlayButton = play;
            brand = play.gameObject;
        }
        HouseAdArt.Image(world, brand, "adBrandStar", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(76, 76), HouseAdArt.Star, Color.white);
        HouseAdArt.Text(world, brand, "adBrandText", Centre, new Vector2(30, 0), new Vector2(440, 120), store ? "Tapfield" : "PLAY", 72, Color.white, outline: true);
    }

    /// <summary>
    /// Scatters pale shapes over the backdrop. X and Y are fractions of the parent, so the pattern
    /// stretches with the screen, while S is a fixed size in canvas units.
    /// </summary>
    private void Confetti(SceneObject parent, HouseAdCreative c)
    {
        // Fixed spots, not random ones: an advert must not spend the game's seeded draws.
        (float X, float Y, float S)[] spots =
        [
            (0.08f, 0.2f, 90), (0.93f, 0.16f, 60), (0.15f, 0.9f, 120), (0.88f, 0.86f, 80),
            (0.04f, 0.55f, 50), (0.97f, 0.5f, 110), (0.5f, 0.03f, 40), (0.7f, 0.97f, 70),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, s) = spots[i];
            // Shapes repeat in threes: 0 is a star, 1 a circle, 2 a ring, 3 a star again.
            var sprite = i % 3 == 0 ? HouseAdArt.Star : i % 3 == 1 ? HouseAdArt.Circle : HouseAdArt.Ring;
            HouseAdArt.Image(world, parent, $"adConfetti{i}", new Vector2(x, y), Vector2.Zero, new Vector2(s, s), sprite,
                Color.Lerp(c.Backdrop, Color.white, 0.35f));
        }
    }

    private void Artwork(SceneObject art, HouseAdCreative c)
    {
        // The default case draws the welcome, so an artwork value without a case of its own still
        // gets a picture instead of an empty panel.
        switch (c.Art)
        {
            case HouseAdArtwork.LevelStrip:
                LevelStrip(art, c);
                break;
            case HouseAdArtwork.Clock:
                Clock(art, c);
                break;
            case HouseAdArtwork.Stars:
                Stars(art);
                break;
            default:
                Welcome(art, c);
                break;
        }
    }

    // Played levels ticked green, today's one glowing, the new ones still to come.
    private void LevelStrip(SceneObject art, HouseAdCreative c)
    {
        // Hills come first in these pictures, as whatever is built later lies over them.
        Hills(art, HouseAdArt.Green);
        for (int i = 0; i < 5; i++)
        {
            // Slot centres run from -300 to 300 in steps of 150. The middle one is 150 wide
            // instead of 120 and sits 30 higher, which still leaves 15 units to its neighbours
            // (150 - 75 - 60).
            var at = new Vector2((i - 2) * 150, i == 2 ? -70 : -40);
            float side = i == 2 ? 150 : 120;
            var colour = i < 2 ? HouseAdArt.Green : i == 2 ? HouseAdArt.Orange : HouseAdArt.Grey;
            HouseAdArt.Shadow(world, art, $"adSlotShadow{i}", Centre, at, new Vector2(side, side), HouseAdArt.Tile, 10);
            var slot = HouseAdArt.Image(world, art, $"adSlot{i}", Centre, at, new Vector2(side, side), HouseAdArt.Tile, colour).gameObject;
            // Slots 0 and 1 get a tick; the others show their place counted from one, so 3, 4 and
            // 5.
            if (i < 2) HouseAdArt.Image(world, slot, "adSlotTick", Centre, Vector2.Zero, new Vector2(side * 0.6f, side * 0.6f), HouseAdArt.Tick, Color.white);
            else
                HouseAdArt.Text(world, slot, "adSlotNumber", Centre, Vector2.Zero, new Vector2(side, side),
                    (i + 1).ToString(CultureInfo.InvariantCulture), side * 0.5f, Color.white, outline: true);
        }
        HouseAdArt.Image(world, art, "adSparkle", Centre, new Vector2(70, -170), new Vector2(90, 90), HouseAdArt.Star, HouseAdArt.Gold);
        HouseAdArt.Image(world, art, "adHand", Centre, new Vector2(60, 80), new Vector2(190, 190), HouseAdArt.Hand, Color.FromHex(0xFFE0C2));
        HouseAdArt.Image(world, art, "adSparkleSmall", Centre, new Vector2(-300, -200), new Vector2(56, 56), HouseAdArt.Star, c.Accent);
    }

    private void Clock(SceneObject art, HouseAdCreative c)
    {
        Hills(art, HouseAdArt.Teal);
        var face = new Vector2(0, -40);
        HouseAdArt.Shadow(world, art, "adClockShadow", Centre, face, new Vector2(400, 400), HouseAdArt.Circle, 14);
        HouseAdArt.Image(world, art, "adClockFace", Centre, face, new Vector2(400, 400), HouseAdArt.Circle, Color.white);
        var rim = HouseAdArt.Image(world, art, "adClockRim", Centre, face, new Vector2(400, 400), HouseAdArt.Ring, c.Accent);
        rim.type = ImageType.Filled;
        rim.fillMethod = FillMethod.Radial360;
        // A still picture of a timer partly run down; nothing changes the fill afterwards.
        rim.fillAmount = 0.7f;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Sine for x and minus cosine for y start the marks at the top and go clockwise,
            // because y grows downward: mark 0 is at (0, -128) from the centre and mark 3 at (128,
            // 0).
            var p = face + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 128;
            // Every third mark is larger, which picks out 12, 3, 6 and 9 o'clock.
            float s = i % 3 == 0 ? 26 : 14;
            HouseAdArt.Image(world, art, $"adClockMark{i}", Centre, p, new Vector2(s, s), HouseAdArt.Circle, HouseAdArt.Ink);
        }
        HouseAdArt.Text(world, art, "adClockText", Centre, face, new Vector2(300, 140), "40", 120, HouseAdArt.Ink);
        // The face's top edge is 200 above its centre. At 228 above, the 60-high bell reaches down
        // to 198 and just overlaps the rim, so no gap shows.
        HouseAdArt.Image(world, art, "adClockBell", Centre, face + new Vector2(0, -228), new Vector2(90, 60), HouseAdArt.Pill, c.Accent);
        HouseAdArt.Image(world, art, "adHand", Centre, new Vector2(230, 140), new Vector2(200, 200), HouseAdArt.Hand, Color.FromHex(0xFFE0C2));
        HouseAdArt.Image(world, art, "adSparkle", Centre, new Vector2(-280, -200), new Vector2(80, 80), HouseAdArt.Star, HouseAdArt.Gold);
    }

    private void Stars(SceneObject art)
    {
        Hills(art, HouseAdArt.Pink);
        // All three shadows are laid before any star. The middle star reaches 145 to each side and
        // the outer ones start at 130, so its shadow would otherwise darken them.
        HouseAdArt.Shadow(world, art, "adStarShadowL", Centre, new Vector2(-230, 10), new Vector2(200, 200), HouseAdArt.Star, 12);
        HouseAdArt.Shadow(world, art, "adStarShadowR", Centre, new Vector2(230, 10), new Vector2(200, 200), HouseAdArt.Star, 12);
        HouseAdArt.Shadow(world, art, "adStarShadowM", Centre, new Vector2(0, -60), new Vector2(290, 290), HouseAdArt.Star, 14);
        HouseAdArt.Image(world, art, "adStarL", Centre, new Vector2(-230, 10), new Vector2(200, 200), HouseAdArt.Star, HouseAdArt.Gold);
        HouseAdArt.Image(world, art, "adStarR", Centre, new Vector2(230, 10), new Vector2(200, 200), HouseAdArt.Star, HouseAdArt.Gold);
        // Built after the side stars so that it lies in front where they overlap.
        HouseAdArt.Image(world, art, "adStarM", Centre, new Vector2(0, -60), new Vector2(290, 290), HouseAdArt.Star, HouseAdArt.Gold);
        HouseAdArt.Image(world, art, "adSparkle1", Centre, new Vector2(-320, -220), new Vector2(50, 50), HouseAdArt.Star, Color.white);
        HouseAdArt.Image(world, art, "adSparkle2", Centre, new Vector2(300, -230), new Vector2(70, 70), HouseAdArt.Star, Color.white);
        HouseAdArt.Image(world, art, "adSparkle3", Centre, new Vector2(160, -250), new Vector2(36, 36), HouseAdArt.Circle, Color.white);
    }

    private void Welcome(SceneObject art, HouseAdCreative c)
    {
        Hills(art, HouseAdArt.Green);
        HouseAdArt.Image(world, art, "adSun", Centre, new Vector2(-230, -190), new Vector2(170, 170), HouseAdArt.Circle, HouseAdArt.Gold);
        // One finger on a big play tile: what the game is, with no gift it does not give.
        var tile = new Vector2(20, -10);
        // Tile, star and hand are all placed from the same point, so moving the tile takes the
        // group with it.
        HouseAdArt.Shadow(world, art, "adTileShadow", Centre, tile, new Vector2(300, 300), HouseAdArt.Tile, 14);
        HouseAdArt.Image(world, art, "adTile", Centre, tile, new Vector2(300, 300), HouseAdArt.Tile, c.Accent);
        HouseAdArt.Image(world, art, "adTileStar", Centre, tile, new Vector2(190, 190), HouseAdArt.Star, HouseAdArt.Gold);
        HouseAdArt.Image(world, art, "adHand", Centre, tile + new Vector2(120, 150), new Vector2(190, 190), HouseAdArt.Hand, Color.FromHex(0xFFE0C2));
        HouseAdArt.Image(world, art, "adSparkle1", Centre, new Vector2(250, -200), new Vector2(80, 80), HouseAdArt.Star, Color.white);
        HouseAdArt.Image(world, art, "adSparkle2", Centre, new Vector2(300, -60), new Vector2(44, 44), HouseAdArt.Star, HouseAdArt.Gold);
    }

    // Rolling hills along the bottom of an art panel, kept inside it: nothing clips a child to its parent.
    private void Hills(SceneObject art, Color tint)
    {
        // The nearer hill keeps more of the tint and the farther one is paler, which gives depth.
        var near = Color.Lerp(tint, Color.white, 0.35f);
        var far = Color.Lerp(tint, Color.white, 0.6f);
        // Offsets are from the panel's bottom edge, so the far hill spans 80 to 320 above it. The
        // near hill spans 0 to 240 and is 820 wide, exactly the art panel's width; resizing that
        // panel means changing these numbers.
        HouseAdArt.Image(world, art, "adHillFar", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(700, 240), HouseAdArt.Pill, far);
        // The panel's own corner radius, so the near hill's bottom follows the panel's rounded corners.
        HouseAdArt.Image(world, art, "adHillNear", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(820, 240), HouseAdArt.Tile, near);
    }

    // ---- video (rewarded) ------------------------------------------------------------------

    private void BuildVideo(HouseAdCreative c, float videoSeconds)
    {
        HouseAdArt.Fill(world, root, "adBackdrop", HouseAdArt.Night, raycast: true);
        HouseAdArt.AdTag(world, root, TopLeft, new Vector2(92, 92));
        var pill = HouseAdArt.Image(world, root, "adCountdownPill", new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(420, 96),
            HouseAdArt.Pill, Color.white.WithAlpha(0.14f)).gameObject;
        // Left empty here and filled at the end of this method, once the rest is built.
        countdown = HouseAdArt.Text(world, pill, "txtAdCountdown", Centre, Vector2.Zero, new Vector2(420, 96), "", 50, Color.white);

        var videoAnchor = new Vector2(0.5f, 0.4f);
        var frame = HouseAdArt.Image(world, root, "adVideo", videoAnchor, Vector2.Zero, new Vector2(VideoSize, VideoSize), HouseAdArt.Panel, HouseAdArt.Sky);
        // The button sits on the frame's own object, so this image must take raycasts for a tap to
        // reach it. HouseAdFullScreen notes such taps as clicks on the advert.
        frame.raycastTarget = true;
        var video = frame.gameObject;
        VideoButton = video.AddComponent<Button>();

        // Scenery is placed from the frame's top left corner and built from back to front: sky
        // pieces, hills, ground, then balls.
        HouseAdArt.Image(world, video, "adVideoSunGlow", TopLeft, new Vector2(830, 160), new Vector2(230, 230), HouseAdArt.Circle, Color.white.WithAlpha(0.3f));
        HouseAdArt.Image(world, video, "adVideoSun", TopLeft, new Vector2(830, 160), new Vector2(160, 160), HouseAdArt.Circle, Color.FromHex(0xFFF1A8));
        HouseAdArt.Image(world, video, "adVideoCloud1", TopLeft, new Vector2(230, 200), new Vector2(260, 90), HouseAdArt.Pill, Color.white.WithAlpha(0.9f));
        HouseAdArt.Image(world, video, "adVideoCloud2", TopLeft, new Vector2(290, 160), new Vector2(140, 100), HouseAdArt.Circle, Color.white.WithAlpha(0.9f));
        HouseAdArt.Image(world, video, "adVideoCloud3", TopLeft, new Vector2(580, 320), new Vector2(200, 70), HouseAdArt.Pill, Color.white.WithAlpha(0.7f));
        // The hills hang on GroundY, the same height the ground is built from, so they stay rooted
        // if it moves.
        HouseAdArt.Image(world, video, "adVideoHillFar", TopLeft, new Vector2(720, HouseAdBall.GroundY - 10), new Vector2(480, 180), HouseAdArt.Pill,
            Color.Lerp(HouseAdArt.Green, Color.white, 0.5f));
        HouseAdArt.Image(world, video, "adVideoHill", TopLeft, new Vector2(330, HouseAdBall.GroundY - 20), new Vector2(560, 200), HouseAdArt.Pill,
            Color.Lerp(HouseAdArt.Green, Color.white, 0.3f));
        // Square where it meets the sky; at the bottom a 120 px pill has the frame's 60 px corners.
        float groundH = VideoSize - HouseAdBall.GroundY;
        // Runs from GroundY down to 940, which is 60 short of the frame's bottom; the pill below
        // covers the rest.
        HouseAdArt.Image(world, video, "adVideoGround", TopLeft, new Vector2(VideoSize / 2, HouseAdBall.GroundY + (groundH - 60) / 2),
            new Vector2(VideoSize, groundH - 60), null, HouseAdArt.Green);
        // Centred at 940 and 120 high, so it spans 880 to 1000. Its upper half hides behind the
        // same green, and its rounded lower half closes the corners.
        HouseAdArt.Image(world, video, "adVideoGroundBase", TopLeft, new Vector2(VideoSize / 2, VideoSize - 60),
            new Vector2(VideoSize, 120), HouseAdArt.Pill, HouseAdArt.Green);
        HouseAdArt.Image(world, video, "adVideoGrass", TopLeft, new Vector2(VideoSize / 2, HouseAdBall.GroundY + 4),
            new Vector2(VideoSize, 8), null, Color.Lerp(HouseAdArt.Green, Color.white, 0.25f));

        (Sprite Shape, Color Colour, float Radius, float X, float Speed, float Bounce, float Phase, float Height)[] cast =
        [
            (HouseAdArt.Circle, HouseAdArt.Pink, 80, 120, 260, 1.1f, 0.0f, 420),
            (HouseAdArt.Star, HouseAdArt.Gold, 70, 600, -340, 0.8f, 0.3f, 330),
            (HouseAdArt.Circle, HouseAdArt.Teal, 56, 380, 420, 0.65f, 0.6f, 260),
            (HouseAdArt.Tile, HouseAdArt.Violet, 62, 820, -220, 0.95f, 0.15f, 380),
        ];
        // The cast is a fixed table, so building a video takes nothing from the world's seeded
        // random, just like the confetti.
        for (int i = 0; i < cast.Length; i++)
        {
            var a = cast[i];
            // Made before its body so that the ball lies over its own shadow.
            var shadow = HouseAdArt.Image(world, video, $"adBallShadow{i}", TopLeft, Vector2.Zero, Vector2.One, HouseAdArt.Circle, HouseAdArt.Shade).rectTransform;
            var body = HouseAdArt.Image(world, video, $"adBall{i}", TopLeft, Vector2.Zero, new Vector2(a.Radius * 2, a.Radius * 2), a.Shape, a.Colour).rectTransform;
            // Hung under the body, so it travels with the ball. It is a quarter of the ball's
            // width: radius 80 gives a 40 shine on a 160 ball.
            HouseAdArt.Image(world, body.gameObject, $"adBallShine{i}", new Vector2(0.32f, 0.3f), Vector2.Zero, new Vector2(a.Radius * 0.5f, a.Radius * 0.5f),
                HouseAdArt.Circle, Color.white.WithAlpha(0.45f));
            var ball = new HouseAdBall(body, shadow, a.Radius, a.X, a.Speed, a.Bounce, a.Phase, a.Height);
            // Puts the ball in its starting place now, because no ShowMoment call comes in the
            // frame that shows the advert.
            ball.Place(0, VideoSize);
            balls.Add(ball);
        }
        // Built after the balls so they pass behind the score.
        var hud = HouseAdArt.Image(world, video, "adVideoScorePill", TopLeft, new Vector2(150, 70), new Vector2(220, 80), HouseAdArt.Pill, HouseAdArt.Shade).gameObject;
        HouseAdArt.Image(world, hud, "adVideoScoreStar", new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(56, 56), HouseAdArt.Star, HouseAdArt.Gold);
        // Left aligned, so the first digit stays put as the number gains digits.
        score = HouseAdArt.Text(world, hud, "adVideoScore", new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(120, 80), "0", 50, Color.white, outline: true,
            alignment: TextAnchor.Left);
        HouseAdArt.Image(world, video, "adVideoWatermark", new Vector2(1f, 1f), new Vector2(-170, -60), new Vector2(300, 80), HouseAdArt.Pill, HouseAdArt.Shade);
        HouseAdArt.Text(world, video, "adVideoWatermarkText", new Vector2(1f, 1f), new Vector2(-170, -60), new Vector2(300, 80), "Tapfield", 50, Color.white, outline: true);

        // Shares the video's 0.4 anchor and goes half the frame plus 60 further down, which puts
        // the 40-high bar 40 units below the frame. Move both anchors together.
        var bar = HouseAdArt.Image(world, root, "adProgressBar", new Vector2(0.5f, 0.4f), new Vector2(0, VideoSize / 2 + 60), new Vector2(VideoSize, 40),
            HouseAdArt.Pill, Color.white.WithAlpha(0.16f)).gameObject;
        // Twelve units shorter and lower than its track, leaving an even margin of 6 all round.
        progress = HouseAdArt.Image(world, bar, "imgAdProgress", Centre, Vector2.Zero, new Vector2(VideoSize - 12, 28), HouseAdArt.Pill, HouseAdArt.Gold);
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillAmount = 0f;

        HouseAdArt.Text(world, root, "adTitle", new Vector2(0.5f, 0.79f), Vector2.Zero, new Vector2(1000, 130), c.Title, 96, Color.white, outline: true);
        HouseAdArt.Text(world, root, "adTagline", new Vector2(0.5f, 0.85f), Vector2.Zero, new Vector2(1000, 80), c.Tagline, 50, Color.white.WithAlpha(0.8f));
        // Kept in a field because ShowRewardEarned rewrites it and turns it gold.
        status = HouseAdArt.Text(world, root, "txtAdStatus", new Vector2(0.5f, 0.93f), Vector2.Zero, new Vector2(1000, 80),
            "Watch to the end for your reward", 50, Color.white.WithAlpha(0.8f));
        // Shown until the first ShowProgress call, with the same wording. It is rounded up and
        // never below 1: 4.2 seconds reads 5, and a video of no length reads 1.
        countdown.text = $"Reward in {Math.Max(1, (int)MathF.Ceiling(videoSeconds))}";
    }
}
