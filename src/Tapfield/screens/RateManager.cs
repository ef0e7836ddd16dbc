using System.Text.RegularExpressions;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services;

namespace Tapfield.Screens;

/// <summary>The one-time rate prompt: its button opens the game's store page.</summary>
public sealed partial class RateManager : Dialog
{
    /// <summary>Where the store's web page lives on platforms without the store app.</summary>
    public string storeWebHost = "https://play.google.com";

    public void RateButton()
    {
        var platform = World.Services.Require<IAppPlatform>();
        string id = platform.ApplicationIdentifier;
        // The link is only ever for our own package name; anything else is a broken build, not a page to open.
        if (!PackageId().IsMatch(id))
        {
            Debug.LogError($"Not opening the store: '{id}' is not a package identifier.");
            return;
        }
        string url = platform.IsAndroid
            ? "market://details?id=" + id
            : $"{storeWebHost.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(id)}";
        World.Services.Require<IUrlOpener>().OpenUrl(url);
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();
}
