/*
 * Describes the desktop to screens that link to a store page: never Android, with a replaceable
 * application identifier.
 */
namespace Tapfield.Platform.Services.Urls;

public sealed class DesktopPlatform(string applicationIdentifier = DesktopPlatform.DefaultApplicationIdentifier) : IAppPlatform
{
    public const string DefaultApplicationIdentifier = "com.tapfield.game";

    public string ApplicationIdentifier { get; } = applicationIdentifier;

    public bool IsAndroid => false;
}
