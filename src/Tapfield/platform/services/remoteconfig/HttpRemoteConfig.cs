/*
 * Fetches settings over HTTP as text and serves them in two stages, so new values show only when
 * the game asks for them. FetchAsync runs the request in the background and stores a good result
 * in fetched; ActivateAsync copies that to active; GetValue reads active first, then defaults. The
 * three dictionaries, the status and the cache time are shared between threads, so they are
 * touched only under gate, which is never held during network work or logging.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tapfield.Platform.Services.RemoteConfig;

/// <summary>
/// Remote settings read from one JSON object served over HTTP. Every failure leaves the fetched values as
/// they were and is reported through <see cref="LastFetchStatus"/> and one log line, never as an exception.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    public const int MaxBodyBytes = 64 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly string? url;
    private readonly Action<string> log;
    private readonly TimeSpan timeout;
    private readonly HttpClient client;

    private readonly Lock gate = new();
    private Dictionary<string, string> defaults = [];
    private Dictionary<string, string> fetched = [];
    private Dictionary<string, string> active = [];
    /// <summary>
    /// Set by a successful fetch and cleared by activation; it becomes ActivateAsync's answer.
    /// </summary>
    private bool fetchedSinceActivation;
    /// <summary>
    /// Stopwatch timestamp, so changes to the system clock do not affect the cache age; null until
    /// a fetch succeeds.
    /// </summary>
    private long? lastSuccessTicks;
    /// <summary>
    /// Number of the newest fetch started; each fetch carries its own number and compares it with
    /// this when it ends.
    /// </summary>
    private int latestFetch;
    private FetchStatus lastFetchStatus = FetchStatus.Pending;

    public HttpRemoteConfig(string? url, Action<string> log, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var limit = timeout ?? DefaultTimeout;
        // InfiniteTimeSpan is -1 ms and would fail the positive test, so it is let through by
        // name; it means no deadline.
        if (limit <= TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), limit, "The timeout must be positive.");
        this.url = url;
        this.log = log;
        this.timeout = limit;
        // A handler passed in belongs to the caller; the timeout is ours, covering the body as well as the headers.
        client = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public FetchStatus LastFetchStatus
    {
        get { lock (gate) return lastFetchStatus; }
    }

    /// <summary>Replaces the defaults; a value is kept in the text form a fetched value of its kind would have.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var text = new Dictionary<string, string>(defaults.Count);
        // Converted before taking the lock: if a value's ToString throws, the old defaults stay in
        // place whole.
        foreach (var (key, value) in defaults) text[key] = TextOf(value);
        lock (gate) this.defaults = text;
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        int fetch;
        lock (gate)
        {
            // Within the cache time nothing starts and the status stays as it was. After a success
            // 10 minutes ago, an expiration of one hour returns here, while zero goes on to fetch.
            // Failures do not move lastSuccessTicks, so they never lengthen the cache.
            if (cacheExpiration > TimeSpan.Zero && lastSuccessTicks is long at
                && Stopwatch.GetElapsedTime(at) < cacheExpiration)
                return Task.CompletedTask;
            fetch = ++latestFetch;
            lastFetchStatus = FetchStatus.Pending;
        }
        // The number was taken under the lock, so fetches are ordered by when they were asked for,
        // not by when the pool runs them. The task completes after the status is stored.
        return Task.Run(() => FetchAndStore(fetch));
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            // True means a fetch succeeded since the last activation, even if its values are the
            // same; a second call with no fetch between returns false.
            bool changed = fetchedSinceActivation;
            active = new Dictionary<string, string>(fetched);
            fetchedSinceActivation = false;
            return Task.FromResult(changed);
        }
    }

    public string GetValue(string key)
    {
        lock (gate)
        {
            // A key served as empty text counts as set and hides its default.
            if (active.TryGetValue(key, out var value)) return value;
            return defaults.TryGetValue(key, out var fallback) ? fallback : "";
        }
    }

    public void Dispose() => client.Dispose();

    private async Task FetchAndStore(int fetch)
    {
        Dictionary<string, string>? values = null;
        try
        {
            values = await Fetch().ConfigureAwait(false);
        }
        catch (Exception e) // the game only reads the status, so a fetch must never fault
        {
            Log($"remote config: fetch failed: {e.GetType().Name}: {e.Message}");
        }
        lock (gate)
        {
            // Values, flag and time change under one lock, so an activation sees all of them or
            // none. On null the earlier values and cache time remain.
            if (values is not null)
            {
                fetched = values;
                fetchedSinceActivation = true;
                lastSuccessTicks = Stopwatch.GetTimestamp();
            }
            // An older fetch finishing late must not overwrite the status of the one the game is waiting on.
            if (fetch == latestFetch) lastFetchStatus = values is null ? FetchStatus.Failure : FetchStatus.Success;
        }
    }

    /// <summary>The values served, or null after logging why there are none.</summary>
    private async Task<Dictionary<string, string>?> Fetch()
    {
        if (string.IsNullOrEmpty(url))
            return Fail("no URL configured, using defaults");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Fail($"'{url}' is not an absolute http or https URL");

        // One deadline spans both the headers and the body read; ResponseHeadersRead below returns
        // before the body is buffered, so the size checks can stop a large one early.
        using var deadline = new CancellationTokenSource(timeout);
        byte[] body;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return Fail($"server answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            // A missing length is null and compares false, leaving ReadLimited to enforce the
            // limit.
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
                return Fail($"body of {response.Content.Headers.ContentLength} bytes is over the {MaxBodyBytes}-byte limit");
            var read = await ReadLimited(response.Content, deadline.Token).ConfigureAwait(false);
            if (read is null)
                return Fail($"body is over the {MaxBodyBytes}-byte limit");
            body = read;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            // Reached only when the deadline fired; any other cancellation passes on to the catch
            // in FetchAndStore.
            return Fail($"no answer within {timeout.TotalMilliseconds:0} ms");
        }
        catch (HttpRequestException e)
        {
            return Fail($"cannot reach {uri.Host}:{uri.Port}: {e.Message}");
        }
        catch (IOException e)
        {
            return Fail($"connection broke while reading: {e.Message}");
        }
        return Parse(body);
    }

    /// <summary>The whole body, or null once it passes the limit; the declared length may be absent or wrong.</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the limit: 65536 bytes in total
            // pass, and one more returns null.
            if (buffer.Length + n > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private Dictionary<string, string>? Parse(byte[] body)
    {
        ReadOnlyMemory<byte> json = body;
        // The parser rejects a leading byte order mark, which is three bytes in UTF-8.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return Fail($"body is not JSON: {e.Message}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Fail($"body is {KindOf(document.RootElement.ValueKind)}, not an object");
            // Holds only strings, so it outlives the document disposed at the end of this block. A
            // repeated name keeps its last value.
            var values = new Dictionary<string, string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
                switch (value.ValueKind)
                {
                    case JsonValueKind.String: values[property.Name] = value.GetString()!; break;
                    // Keeps the number as written: 1.0 stays "1.0" and 1e3 stays "1e3".
                    case JsonValueKind.Number: values[property.Name] = value.GetRawText(); break;
                    case JsonValueKind.True: values[property.Name] = "true"; break;
                    case JsonValueKind.False: values[property.Name] = "false"; break;
                    default:
                        // All or none: one value the game cannot read makes the whole fetch suspect.
                        return Fail($"'{property.Name}' is {KindOf(value.ValueKind)}, which no setting takes; nothing is applied");
                }
            }
            return values;
        }
    }

    private static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Booleans need their own case to match the lowercase text Parse stores, since ToString gives
    /// "True". The invariant culture keeps 1.5 as "1.5" where the local decimal sign is a comma.
    /// </summary>
    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Always returns null, so a caller can log and give up in one statement.
    /// </summary>
    private Dictionary<string, string>? Fail(string why)
    {
        Log($"remote config: fetch failed: {why}");
        return null;
    }

    private void Log(string line)
    {
        try { log(line); }
        catch (Exception) { } // a faulty logger must not turn into a failed or faulted fetch
    }
}
