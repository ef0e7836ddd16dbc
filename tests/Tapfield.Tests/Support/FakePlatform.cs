/*
 * Holds an application identifier and an Android flag that tests can change midway.
 */
using Tapfield.Platform.Services.Urls;

namespace Tapfield.Tests.Support;

public sealed class FakePlatform(string id = "com.tapfield.game", bool android = false) : IAppPlatform
{
    public string ApplicationIdentifier { get; set; } = id;
    public bool IsAndroid { get; set; } = android;
}
