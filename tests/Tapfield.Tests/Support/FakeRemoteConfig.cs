/*
 * Keeps three layers of settings: defaults, the values a test puts in Remote, and the active ones.
 * A fetch only hands out a pending task, Complete ends it, and Remote values become readable once
 * ActivateAsync copies them over.
 */
using Tapfield.Platform.Services.RemoteConfig;

namespace Tapfield.Tests.Support;

/// <summary>Remote settings whose fetch the test completes by hand.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, string> defaults = [];
    private readonly Dictionary<string, string> active = [];
    private TaskCompletionSource? pending;

    public Dictionary<string, string> Remote { get; } = [];
    public int Fetches { get; private set; }
    public FetchStatus LastFetchStatus { get; private set; } = FetchStatus.Pending;
    public IReadOnlyDictionary<string, string> Defaults => defaults;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // Invariant culture keeps 0.5 as "0.5" on a machine that writes decimal commas.
        foreach (var (k, v) in defaults) this.defaults[k] = Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        LastFetchStatus = FetchStatus.Pending;
        pending = new TaskCompletionSource();
        return pending.Task;
    }

    /// <summary>Ends the running fetch; its continuation runs on the game's next frame.</summary>
    public void Complete(FetchStatus status)
    {
        // Set before the task ends so the continuation reads the final status. A failed fetch also
        // completes normally, and completing the same fetch twice throws.
        LastFetchStatus = status;
        pending?.SetResult();
    }

    public Task<bool> ActivateAsync()
    {
        foreach (var (k, v) in Remote) active[k] = v;
        return Task.FromResult(true);
    }

    public string GetValue(string key) => active.TryGetValue(key, out var v) ? v : defaults.GetValueOrDefault(key, "");
}
