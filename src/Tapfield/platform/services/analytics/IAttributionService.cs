namespace Tapfield.Platform.Services.Analytics;

/// <summary>Where install-attribution events go. Called from the main thread only.</summary>
public interface IAttributionService
{
    void SendEvent(string name, Dictionary<string, string> values);
}
