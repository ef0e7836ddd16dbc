namespace Tapfield.Platform.Services.Analytics;

/// <summary>Where the game's analytics events go. Called from the main thread only.</summary>
public interface IAnalyticsService
{
    const string EventLevelStart = "level_start";
    const string EventLevelUp = "level_up";
    const string ParameterLevel = "level";
    const string UserPropertySignUpMethod = "sign_up_method";

    /// <summary>Why the last dependency check did not report <see cref="DependencyStatus.Available"/>; null when it did.</summary>
    string? LastDependencyReason { get; }

    /// <summary>Checks in the background; the continuation runs on the main thread at a later frame.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> continuation);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, double value);

    void LogEvent(string name, IReadOnlyList<(string Name, object Value)> parameters);

    void SetCurrentScreen(string screenName, string screenClass);
}
