using System.Text.RegularExpressions;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Urls;
using Tapfield.Platform.UI;

namespace Tapfield.Screens;

/// <summary>
/// The one-time rate prompt: its button opens the game's store page where a store is configured,
/// and otherwise thanks the player and closes.
/// </summary>
public sealed partial class RatePrompt : Dialog
{
    /// <summary>The setting that names the store's web host (a desktop build is in no store by itself).</summary>
    public const string StoreHostSetting = "TAPFIELD_STORE_WEB_HOST";

    /// <summary>Where the store's web page lives on platforms without the store app; empty: no store.</summary>
    public string storeWebHost = "";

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
        if (!platform.IsAndroid && storeWebHost.Length == 0)
        {
            Notice(ThanksText);
            return;
        }
        string url = platform.IsAndroid
            ? "market://details?id=" + id
            : $"{storeWebHost.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(id)}";
        if (!World.Services.Require<IUrlOpener>().OpenUrl(url)) CannotOpen();
    }

    public const string ThanksText = "Thank you!\nHappy to hear it.";

    private void CannotOpen() => Notice("No store page opens here.\nThanks all the same!");

    private void Notice(string text)
    {
        if (txtNotice is not null) txtNotice.text = text;
        btnRate?.SetActive(false);
        closeIn = NoticeSeconds;
    }

    /// <summary>
    /// The store host a setting names, as the page's scheme and authority (a path of its own is kept);
    /// empty, with <paramref name="problem"/> said, for anything but a plain http(s) address.
    /// </summary>
    public static string StoreHostFrom(string? setting, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(setting)) return "";
        if (!Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"{StoreHostSetting} is not a plain http(s) address; the rate button thanks the player instead of opening a store";
            return "";
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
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
