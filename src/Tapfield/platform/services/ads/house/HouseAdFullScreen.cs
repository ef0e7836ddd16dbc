using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// A full-screen house advert on its own canvas: a card (interstitial, app-open) or a short "video"
/// with a progress bar (rewarded). It only shows, times and notes what the player did; the owning
/// service reads that from its runner and raises the events. How it looks is <see cref="HouseAdFullScreenView"/>.
/// </summary>
internal sealed class HouseAdFullScreen
{
    public const string CloseControlName = HouseAdFullScreenView.CloseControlName;

    /// <summary>The welcome card's own button: it closes the advert into the game.</summary>
    public const string PlayControlName = HouseAdFullScreenView.PlayControlName;
    private const string EscapeKey = "Escape";

    private readonly World world;
    private readonly SceneObject root;
    private readonly double shownAt;
    private readonly int shownFrame;
    private readonly float closeDelay;
    private readonly float videoSeconds;
    private HouseAdFullScreenView view = null!;
    private bool clicked;

    private HouseAdFullScreen(World world, SceneObject root, float closeDelay, float videoSeconds)
    {
        this.world = world;
        this.root = root;
        this.closeDelay = closeDelay;
        this.videoSeconds = videoSeconds;
        shownAt = world.Time.timeAsDouble;
        shownFrame = world.frameCount;
    }

    public bool CloseRequested { get; private set; }

    public bool VideoFinished { get; private set; }

    public bool IsCloseVisible => view.IsCloseVisible;

    /// <summary>The canvas was destroyed from outside (a test or a scene tearing everything down).</summary>
    public bool IsGone => !root;

    public static HouseAdFullScreen Show(World world, SceneObject parent, HouseAdKind kind, HouseAdCreative creative,
        int sortingOrder, float closeDelaySeconds, float videoSeconds)
    {
        float delay = float.IsFinite(closeDelaySeconds) ? Math.Max(0f, closeDelaySeconds) : 0f;
        float video = float.IsFinite(videoSeconds) ? Math.Max(0f, videoSeconds) : 0f;
        string name = kind switch
        {
            HouseAdKind.Interstitial => "HouseAdInterstitial",
            HouseAdKind.Rewarded => "HouseAdRewarded",
            _ => "HouseAdAppOpen",
        };
        return world.Build(() =>
        {
            bool rewarded = kind == HouseAdKind.Rewarded;
            var screen = new HouseAdFullScreen(world, HouseAdArt.Canvas(world, parent, name, sortingOrder), rewarded ? 0f : delay, video);
            screen.view = rewarded
                ? HouseAdFullScreenView.Video(world, screen.root, creative, video)
                : HouseAdFullScreenView.Card(world, screen.root, creative, screen.closeDelay);
            screen.view.CloseButton.onClick.AddListener(screen.RequestClose);
            screen.view.PlayButton?.onClick.AddListener(screen.RequestClose);
            screen.view.VideoButton?.onClick.AddListener(screen.NoteClick);
            return screen;
        });
    }

    /// <summary>True once for a tap on the advert itself (not its close control).</summary>
    public bool TakeClick()
    {
        bool c = clicked;
        clicked = false;
        return c;
    }

    /// <summary>Advances one frame; true on the frame the video reaches its end.</summary>
    public bool Tick()
    {
        // Nothing the player does in the frame that put the advert up counts: the events it would
        // raise must come a frame later.
        if (IsGone || world.frameCount <= shownFrame) return false;
        float t = (float)(world.Time.timeAsDouble - shownAt);
        view.ShowMoment(t);

        if (!IsCloseVisible)
        {
            float left = closeDelay - t;
            if (left <= 1e-5f) view.RevealClose();
            else view.ShowCloseTimer(left / closeDelay, (int)MathF.Ceiling(left));
        }
        if (IsCloseVisible && world.Input.RawKeyDown(EscapeKey)) CloseRequested = true;

        if (!view.HasVideo || VideoFinished) return false;
        // Summed frame times land a hair either side of the length; the slack keeps the end on its frame.
        float share = videoSeconds <= 0 ? 1f : Math.Clamp((t + 1e-4f) / videoSeconds, 0f, 1f);
        if (share < 1f)
        {
            view.ShowProgress(share, Math.Max(1, (int)MathF.Ceiling(videoSeconds - t - 1e-4f)));
            return false;
        }
        VideoFinished = true;
        view.ShowRewardEarned();
        return true;
    }

    public void Remove()
    {
        if (IsGone) return;
        // Off at once so nothing of it draws or takes the pointer for the rest of this frame.
        root.SetActive(false);
        root.Destroy();
    }

    private void RequestClose() => CloseRequested = true;

    private void NoteClick() => clicked = true;
}
