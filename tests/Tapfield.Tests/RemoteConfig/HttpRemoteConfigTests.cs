/*
 * Drives HttpRemoteConfig against a local HttpStub that replays scripted raw HTTP answers, and
 * checks status, log lines and visible values. The path under test has three stages: defaults are
 * set, a fetch stores an answer out of sight, and ActivateAsync makes it readable through
 * GetValue. Failures show as a status and a log line, not as an exception, so tests await the
 * fetch normally and then look at LastFetchStatus and the logged queue. Where timing matters, the
 * stub's Gate holds answers back until the test releases them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Tapfield.Platform.Services.RemoteConfig;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.RemoteConfig;

public class HttpRemoteConfigTests
{
    /// <summary>
    /// Upper limit on waiting, so a hang becomes a failed test. The gated tests also use it as the
    /// client's timeout, so that a held answer does not time out first.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Covers two of the three default keys and leaves out AdSetting_banner, so a test can tell
    /// overriding from replacing the whole set.
    /// </summary>
    private const string AdBody = """{"AdSetting_time_normal":"30,30,30,30,30","AdSetting_ResumeGame":1}""";

    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["AdSetting_time_normal"] = "60,60,60,60,60",
        ["AdSetting_ResumeGame"] = 0,
        ["AdSetting_banner"] = "bottom",
    };

    /// <summary>
    /// Thread-safe because a fetch can log from a pool thread while the test runs on another.
    /// </summary>
    private readonly ConcurrentQueue<string> logged = new();

    private HttpRemoteConfig Config(string? url, TimeSpan? timeout = null)
    {
        var config = new HttpRemoteConfig(url, logged.Enqueue, timeout);
        // Setting defaults is expected to finish synchronously, which lets this helper stay
        // non-async.
        Assert.True(config.SetDefaultsAsync(Defaults).IsCompletedSuccessfully);
        return config;
    }

    /// <summary>
    /// With no age given it passes zero, which rules out reuse of an earlier fetch and forces a
    /// request.
    /// </summary>
    private static async Task Fetch(HttpRemoteConfig config, TimeSpan? cacheExpiration = null) =>
        await config.FetchAsync(cacheExpiration ?? TimeSpan.Zero).WaitAsync(Bound);

    private static void AssertDefaults(HttpRemoteConfig config)
    {
        Assert.Equal("60,60,60,60,60", config.GetValue("AdSetting_time_normal"));
        Assert.Equal("0", config.GetValue("AdSetting_ResumeGame"));
        Assert.Equal("bottom", config.GetValue("AdSetting_banner"));
    }

    /// <summary>
    /// Builds the whole answer as raw text, so a test can leave out headers a real server would
    /// send. Without a length, the closing of the connection marks the end of the body.
    /// </summary>
    private static string Response(int status, string body, bool declareLength = true)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\n")
            .Append("Content-Type: application/json\r\nConnection: close\r\n");
        // The length counts UTF-8 bytes, not characters: a byte-order mark is one character but
        // three bytes, and a character count would cut the body short.
        if (declareLength) head.Append(CultureInfo.InvariantCulture, $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n");
        return head.Append("\r\n").Append(body).ToString();
    }

    /// <summary>
    /// The wrapping takes 6 + 2 = 8 characters, so 100 bytes gives 92 x's. All of it is ASCII, so
    /// characters and bytes agree.
    /// </summary>
    private static string JsonObjectOfSize(int bytes)
    {
        const string open = "{\"k\":\"", close = "\"}";
        return open + new string('x', bytes - open.Length - close.Length) + close;
    }

    /// <summary>
    /// Covers missing, malformed and relative addresses and schemes other than HTTP. On Unix, .NET
    /// parses a path with a leading slash as an absolute file URI, so testing for an absolute
    /// address alone would let that row through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/config.json")]
    [InlineData("config.json")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("file:///tmp/config.json")]
    public async Task Without_a_usable_url_the_fetch_fails_with_one_log_line_and_the_defaults_stay(string? url)
    {
        var config = Config(url);

        await Fetch(config);

        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        Assert.Single(logged);
        // False means there was nothing fetched to put in place.
        Assert.False(await config.ActivateAsync());
        AssertDefaults(config);
        Assert.Equal("", config.GetValue("never_set"));
    }

    [Fact]
    public async Task Integer_defaults_read_in_invariant_text_whatever_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // a culture whose minus sign is not ASCII
        try
        {
            var config = new HttpRemoteConfig(null, logged.Enqueue);
            // An int, a long beyond int range and a text: the first two must be formatted without
            // the current culture, the last passed through untouched.
            await config.SetDefaultsAsync(new Dictionary<string, object> { ["neg"] = -5, ["big"] = 3_000_000_000L, ["text"] = "-5" });
            Assert.Equal("-5", config.GetValue("neg"));
            Assert.Equal("3000000000", config.GetValue("big"));
            Assert.Equal("-5", config.GetValue("text"));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(AdBody)]
    [InlineData("\uFEFF" + AdBody)] // a byte-order mark some editors save
    [InlineData(" \r\n" + AdBody + "\n")]
    public async Task A_served_object_is_invisible_until_activated_then_overrides_only_its_own_keys(string body)
    {
        using var server = new HttpStub(Response(200, body));
        var config = Config(server.Url);

        await Fetch(config);

        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
        Assert.Empty(logged);
        // A successful fetch alone changes no visible value, so settings cannot shift until the
        // caller activates them.
        AssertDefaults(config);

        Assert.True(await config.ActivateAsync());
        Assert.Equal("30,30,30,30,30", config.GetValue("AdSetting_time_normal"));
        Assert.Equal("1", config.GetValue("AdSetting_ResumeGame"));
        Assert.Equal("bottom", config.GetValue("AdSetting_banner"));
        Assert.Equal("", config.GetValue("never_set"));
        // The fetched values were used up by the first activation, so a second has nothing new to
        // report.
        Assert.False(await config.ActivateAsync());
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task Values_keep_their_json_text()
    {
        // Strings are unescaped, while numbers keep their exact spelling: 1.50 keeps its zero and
        // -2e3 does not become -2000. Parsing to a number and formatting it again would lose both.
        const string body = """{"s":"ü \"q\"","n":1.50,"e":-2e3,"t":true,"f":false}""";
        using var server = new HttpStub(Response(200, body));
        var config = new HttpRemoteConfig(server.Url, logged.Enqueue);

        await Fetch(config);
        await config.ActivateAsync();

        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
        Assert.Equal("ü \"q\"", config.GetValue("s"));
        Assert.Equal("1.50", config.GetValue("n"));
        Assert.Equal("-2e3", config.GetValue("e"));
        Assert.Equal("true", config.GetValue("t"));
        Assert.Equal("false", config.GetValue("f"));
        Assert.Empty(logged);
    }

    // All or none: a value no setting can take makes the whole answer suspect, like text that does not parse.
    [Theory]
    [InlineData("o", """{"s":"new","o":{"x":1}}""", "an object")]
    [InlineData("a", """{"a":[1,2],"s":"new"}""", "a list")]
    [InlineData("z", """{"s":"new","z":null}""", "null")]
    public async Task A_value_with_no_text_form_rejects_the_whole_fetch_and_names_its_key(string key, string body, string kind)
    {
        using var server = new HttpStub(Response(200, body));
        var bad = new HttpRemoteConfig(server.Url, logged.Enqueue);
        // The default for "s" reveals a partial apply: in two of the rows the valid "s" comes
        // before the bad value, so it has already been read when the fetch is rejected.
        await bad.SetDefaultsAsync(new Dictionary<string, object> { ["s"] = "default" });

        await Fetch(bad);
        // Activated on purpose after the failure, to show that no part of the answer was kept for
        // later.
        await bad.ActivateAsync();

        Assert.Equal(FetchStatus.Failure, bad.LastFetchStatus);
        Assert.Equal("default", bad.GetValue("s"));
        Assert.Contains(logged, line => line.Contains($"'{key}' is {kind}, which") && line.Contains("nothing is applied"));
    }

    /// <summary>
    /// The 500 and 404 rows carry valid JSON, so the status alone must reject them. The 200 rows
    /// are text that does not parse, or JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData(500, "{\"AdSetting_ResumeGame\":7}")]
    [InlineData(404, "{\"AdSetting_ResumeGame\":7}")]
    [InlineData(200, "AdSetting_ResumeGame=7")]
    [InlineData(200, "{\"AdSetting_ResumeGame\":7")]
    [InlineData(200, "")]
    [InlineData(200, "[{\"AdSetting_ResumeGame\":7}]")]
    [InlineData(200, "\"AdSetting_ResumeGame\"")]
    [InlineData(200, "7")]
    public async Task A_bad_answer_fails_with_one_log_line_and_leaves_the_fetched_values_as_they_were(int status, string body)
    {
        // The stub hands out its answers in order: the good one to the first fetch, the bad one to
        // the second.
        using var server = new HttpStub(Response(200, AdBody), Response(status, body));
        var config = Config(server.Url);
        await Fetch(config);
        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);

        await Fetch(config);

        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        // One line for two fetches: the good one logged nothing.
        Assert.Single(logged);
        Assert.Equal(2, server.Requests);
        // Activating only now shows the earlier fetch survived the failed one.
        Assert.True(await config.ActivateAsync());
        Assert.Equal("1", config.GetValue("AdSetting_ResumeGame"));
        Assert.Equal("30,30,30,30,30", config.GetValue("AdSetting_time_normal"));
    }

    /// <summary>
    /// Tests the limit and one byte past it, each with and without a declared length, so both the
    /// early check and the count while reading are exercised at the edge.
    /// </summary>
    [Theory]
    [InlineData(HttpRemoteConfig.MaxBodyBytes, true, FetchStatus.Success)]
    [InlineData(HttpRemoteConfig.MaxBodyBytes, false, FetchStatus.Success)]
    [InlineData(HttpRemoteConfig.MaxBodyBytes + 1, true, FetchStatus.Failure)]
    [InlineData(HttpRemoteConfig.MaxBodyBytes + 1, false, FetchStatus.Failure)] // no length: only counting the bytes catches it
    public async Task A_body_over_64_KiB_is_refused_whether_or_not_its_length_is_declared(int bytes, bool declareLength, FetchStatus expected)
    {
        using var server = new HttpStub(Response(200, JsonObjectOfSize(bytes), declareLength));
        var config = Config(server.Url);

        await Fetch(config);

        Assert.Equal(expected, config.LastFetchStatus);
        Assert.Equal(expected == FetchStatus.Success, await config.ActivateAsync());
        // On success the value is the body less its 8 wrapping characters. On failure "k" has no
        // default to fall back on, so its length is 0.
        Assert.Equal(expected == FetchStatus.Success ? bytes - 8 : 0, config.GetValue("k").Length);
        Assert.Equal(expected == FetchStatus.Failure ? 1 : 0, logged.Count);
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_at_the_timeout_and_the_fetch_still_completes()
    {
        using var server = new HttpStub([null]);
        // Far shorter than Bound, so it is the client's own timeout that ends the fetch and not
        // the test's.
        var config = Config(server.Url, TimeSpan.FromMilliseconds(300));

        await Fetch(config);

        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        // The request did arrive, so the failure comes from waiting for the answer and not from
        // connecting.
        Assert.Equal(1, server.Requests);
        Assert.Single(logged);
        AssertDefaults(config);
    }

    [Fact]
    public async Task A_closed_port_fails_with_one_log_line()
    {
        // Nothing listens on this port, so the connection itself fails before there is any HTTP
        // answer to judge.
        var config = Config($"http://{Loopback.Host}:{Loopback.ClosedPort()}/config.json");

        await Fetch(config);

        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        Assert.Single(logged);
        Assert.False(await config.ActivateAsync());
        AssertDefaults(config);
    }

    [Fact]
    public async Task The_status_is_Pending_while_the_server_has_not_yet_answered()
    {
        // The first answer fails on purpose: with the status at Failure beforehand, the later
        // Pending can only come from the new fetch.
        using var server = new HttpStub(Response(500, ""), Response(200, AdBody));
        var config = Config(server.Url, Bound);
        await Fetch(config);
        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        var release = new TaskCompletionSource();
        server.Gate = release.Task;

        // Not awaited, because the gate holds the answer. The status must already be Pending when
        // the call returns.
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Pending, config.LastFetchStatus);
        // Waits for two because the failed fetch above was the first request. After this the
        // server has the request but has not answered.
        await server.WaitForRequests(2).WaitAsync(Bound);
        Assert.Equal(FetchStatus.Pending, config.LastFetchStatus);
        release.SetResult();
        await fetch.WaitAsync(Bound);

        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
    }

    [Fact]
    public async Task A_zero_cache_age_fetches_anew_while_a_longer_one_reuses_a_recent_fetch()
    {
        // Each answer has its own number, so the value read later tells which fetch it came from.
        using var server = new HttpStub(
            Response(200, """{"AdSetting_ResumeGame":1}"""),
            Response(200, """{"AdSetting_ResumeGame":2}"""),
            Response(200, """{"AdSetting_ResumeGame":3}"""));
        var config = Config(server.Url);

        await Fetch(config);
        await Fetch(config);
        Assert.Equal(2, server.Requests);
        await config.ActivateAsync();
        Assert.Equal("2", config.GetValue("AdSetting_ResumeGame"));

        // The last success is well under an hour old, so it is reused: no third request, the
        // status stays Success and there is nothing new to activate.
        await Fetch(config, TimeSpan.FromHours(1));
        Assert.Equal(2, server.Requests);
        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
        Assert.False(await config.ActivateAsync());

        // Zero age right after a reused fetch must still go to the server.
        await Fetch(config);
        Assert.Equal(3, server.Requests);
        Assert.True(await config.ActivateAsync());
        Assert.Equal("3", config.GetValue("AdSetting_ResumeGame"));
    }

    [Fact]
    public async Task A_failed_fetch_is_not_reused_by_a_cached_one()
    {
        using var server = new HttpStub(Response(500, ""), Response(200, AdBody));
        var config = Config(server.Url);

        await Fetch(config);
        Assert.Equal(FetchStatus.Failure, config.LastFetchStatus);
        // An hour would cover the fetch just made, but that one failed, so a new request is
        // needed.
        await Fetch(config, TimeSpan.FromHours(1));

        Assert.Equal(2, server.Requests);
        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
    }

    [Fact]
    public async Task An_older_fetch_ending_last_does_not_overwrite_the_newer_ones_outcome()
    {
        // Answers go out in request order, so the older fetch draws the 500 and the newer one the
        // good body.
        using var server = new HttpStub(Response(500, ""), Response(200, AdBody));
        var config = Config(server.Url, Bound);
        var release = new TaskCompletionSource();
        server.Gate = release.Task;
        var older = config.FetchAsync(TimeSpan.Zero);
        // The first request must have reached the server before the gate is swapped; otherwise the
        // older fetch could pass through the open gate, or the two could trade answers.
        await server.WaitForRequests(1).WaitAsync(Bound);
        server.Gate = Task.CompletedTask;

        await Fetch(config);
        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
        // Only now does the older fetch receive its 500, after the newer one has recorded its
        // success.
        release.SetResult();
        await older.WaitAsync(Bound);

        Assert.Equal(FetchStatus.Success, config.LastFetchStatus);
        // The late failure is still logged, but it changes neither the status nor the values
        // waiting for activation.
        Assert.Single(logged);
        Assert.True(await config.ActivateAsync());
        Assert.Equal("1", config.GetValue("AdSetting_ResumeGame"));
    }
}
