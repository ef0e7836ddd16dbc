using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;

namespace Tapfield.Tests.Support;

/// <summary>
/// Records every call in order. The dependency check answers <see cref="Status"/>: posted to the
/// main-thread queue it was given (seen a frame later), or at once when built without one.
/// </summary>
public sealed class FakeAnalytics(MainThreadPosts? mainThread = null) : IAnalyticsService
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>The reason the next dependency check gives when <see cref="Status"/> is not available.</summary>
    public string? Reason { get; set; }

    public string? LastDependencyReason { get; private set; }

    public int DependencyChecks { get; private set; }

    public bool? CollectionEnabled { get; private set; }

    public Dictionary<string, string> UserProperties { get; } = [];

    public List<(string Screen, string Class)> Screens { get; } = [];

    /// <summary>Every event, with its parameters.</summary>
    public List<LoggedEvent> Logged { get; } = [];

    /// <summary>The names of the events, in order.</summary>
    public IReadOnlyList<string> Events => [.. Logged.Select(static e => e.Name)];

    /// <summary>Every call as a short line ("check", "collection True", "property sign_up_method=Google", "event x", "screen a/b").</summary>
    public List<string> Calls { get; } = [];

    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        DependencyChecks++;
        Calls.Add("check");
        var status = Status;
        var reason = status == DependencyStatus.Available ? null : Reason;
        void Answer()
        {
            LastDependencyReason = reason;
            continuation(status);
        }
        if (mainThread is null) Answer();
        else mainThread.Post(Answer);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Calls.Add($"collection {enabled}");
    }

    public void SetUserProperty(string name, string value)
    {
        UserProperties[name] = value;
        Calls.Add($"property {name}={value}");
    }

    public void LogEvent(string name) => Record(name, []);

    public void LogEvent(string name, string parameterName, double value) => Record(name, [(parameterName, value)]);

    public void LogEvent(string name, IReadOnlyList<(string Name, object Value)> parameters) => Record(name, [.. parameters]);

    public void SetCurrentScreen(string screenName, string screenClass)
    {
        Screens.Add((screenName, screenClass));
        Calls.Add($"screen {screenName}/{screenClass}");
    }

    private void Record(string name, (string, object)[] parameters)
    {
        var e = new LoggedEvent(name, parameters);
        Logged.Add(e);
        Calls.Add($"event {e}");
    }
}
