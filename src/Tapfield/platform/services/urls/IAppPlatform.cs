namespace Tapfield.Platform.Services.Urls;

/// <summary>Facts about the platform the game runs on, for screens that link to its store page.</summary>
public interface IAppPlatform
{
    string ApplicationIdentifier { get; }

    bool IsAndroid { get; }
}
