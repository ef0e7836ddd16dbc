using System.Text.Json;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Analytics;

/// <summary>
/// Analytics kept on this machine: one JSON line per event in <c>analytics.jsonl</c> in the data folder.
/// User properties and screens are lines of their own, named <c>$user_property</c> and <c>$screen</c>.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const string UserPropertyLine = "$user_property";
    public const string ScreenLine = "$screen";

    private readonly string dataDir;
    private readonly MainThreadPosts mainThread;
    private readonly JsonLinesFile file;
    private bool collectionEnabled = true;

    public LocalAnalyticsService(string dataDir, string sessionId, MainThreadPosts mainThread, Action<string> logError,
        TimeProvider? time = null, SaveFailureNotice? saveFailures = null)
    {
        this.dataDir = dataDir;
        this.mainThread = mainThread;
        file = new JsonLinesFile(System.IO.Path.Combine(dataDir, FileName), sessionId, logError, time, saveFailures);
    }

    public string FilePath => file.Path;

    /// <summary>Lines that could not be written to the file, kept for a look in the debugger.</summary>
    public IReadOnlyList<string> Unwritten => file.Unwritten;

    public string? LastDependencyReason { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> continuation)
    {
        // The probe is one small file made and removed, so it runs here; answering through the
        // queue keeps the answer on the next frame, where a replay finds it too, however busy the
        // machine (on another thread it could land frames apart from one run to the next).
        var (status, reason) = CheckDataFolder(dataDir);
        mainThread.Post(() =>
        {
            LastDependencyReason = reason;
            continuation(status);
        });
    }

    private static (DependencyStatus, string?) CheckDataFolder(string dir)
    {
        if (!Directory.Exists(dir)) return (DependencyStatus.UnavailableMissing, $"no data folder at {dir}");
        string probe = System.IO.Path.Combine(dir, $".analytics-probe-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return (DependencyStatus.Available, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (DependencyStatus.UnavailablePermission, $"{e.Message} ({dir})");
        }
    }

    /// <summary>While off, nothing is recorded: the player has opted out of collection.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled) => collectionEnabled = enabled;

    public void SetUserProperty(string name, string value) => Write(UserPropertyLine, w => w.WriteString(name, value));

    public void LogEvent(string name) => Write(name, 0, static (_, _) => { });

    public void LogEvent(string name, string parameterName, double value) =>
        Write(name, w => Param(w, parameterName, value));

    public void LogEvent(string name, IReadOnlyList<(string Name, object Value)> parameters) =>
        Write(name, w =>
        {
            foreach (var (n, v) in parameters) Param(w, n, v);
        });

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Write(ScreenLine, w =>
        {
            w.WriteString("screen_name", screenName);
            w.WriteString("screen_class", screenClass);
        });

    private void Write(string name, Action<Utf8JsonWriter> parameters) => Write(name, parameters, static (w, p) => p(w));

    // The parameters travel as state to static writers, so an event with none (a level's start or
    // result) allocates nothing on its way to the file.
    private void Write<TState>(string name, TState state, Action<Utf8JsonWriter, TState> parameters)
    {
        if (!collectionEnabled) return;
        file.Append(name, (state, parameters), static (w, s) =>
        {
            w.WriteStartObject("params");
            s.parameters(w, s.state);
            w.WriteEndObject();
        });
    }

    private static void Param(Utf8JsonWriter w, string name, object? value)
    {
        w.WritePropertyName(name);
        JsonLinesFile.WriteValue(w, value);
    }

    public void Dispose() => file.Dispose();
}
