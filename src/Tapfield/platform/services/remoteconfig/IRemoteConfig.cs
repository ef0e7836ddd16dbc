namespace Tapfield.Platform.Services.RemoteConfig;

/// <summary>Remote key/value settings: defaults, a fetch, the last fetch's status, activation.</summary>
public interface IRemoteConfig
{
    /// <summary>Registers defaults (text or integer values); returns at once.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches anew when the cache is older than <paramref name="cacheExpiration"/> (zero: always).</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    FetchStatus LastFetchStatus { get; }

    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> returns.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value in text form; a key the remote side does not set reads as its default ("" if none).</summary>
    string GetValue(string key);
}
