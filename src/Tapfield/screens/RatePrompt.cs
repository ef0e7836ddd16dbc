using System.Text.RegularExpressions;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Urls;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>The one-time rate prompt: its button opens the game's store page.</summary>
public sealed partial class RatePrompt : Dialog
{
    /// <summary>Where the store's web page lives on platforms without the store app.</summary>
    public string storeWebHost = "https://play.google.com";

    /// <summary>Says so when the store page cannot be opened here; the prompt then closes by itself.</summary>
    public Text? txtNotice;

    public SceneObject? btnRate;

    public const float NoticeSeconds = 2f;

    private float closeIn;

    protected override void OnEnable()
    {
        closeIn = 0;
        if (txtNotice is not null) txtNotice.text = "";
        btnRate?.SetActive(true);
    }

    public void RateButton()
    {
        var platform = World.Services.Require<IAppPlatform>();
        string id = platform.ApplicationIdentifier;
        // The link is only ever for our own package name; anything else is a broken build, not a page to open.
        if (!PackageId().IsMatch(id))
        {
            Debug.LogError($"Not opening the store: '{id}' is not a package identifier.");
            CannotOpen();
            return;
        }
        string url = platform.IsAndroid
            ? "market://details?id=" + id
            : $"{storeWebHost.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(id)}";
        if (!World.Services.Require<IUrlOpener>().OpenUrl(url)) CannotOpen();
    }

    private void CannotOpen()
    {
        if (txtNotice is not null) txtNotice.text = "No store page opens here.\nThanks all the same!";
        btnRate?.SetActive(false);
        closeIn = NoticeSeconds;
    }

    protected override void Update()
    {
        if (closeIn <= 0) return;
        closeIn -= Time.deltaTime;
        if (closeIn <= 0) Hide();
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();
}
