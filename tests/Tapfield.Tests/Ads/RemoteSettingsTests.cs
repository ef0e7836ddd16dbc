/*
 * Runs the advert manager's remote settings through a real HTTP client against a stub server, from
 * the response text to the lists used for pacing. Fetching joins the stub, the client and a game;
 * UntilFetched then steps the game until the start-up fetch has ended, and only after that may a
 * test read the manager. The rule under test is all or nothing: a response is applied whole, or
 * the earlier values stay and the interval goes on. The last test uses the game's own recording
 * remote instead, to see the registered defaults and count fetches.
 */
using System.Text;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.RemoteConfig;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Ads;

/// <summary>The advert manager's remote settings, fetched over HTTP from a server on this machine.</summary>
public class RemoteSettingsTests
{
    /// <summary>
    /// Content-Length must be the number of UTF-8 bytes, not of characters; the two differ as soon
    /// as a body holds anything beyond ASCII.
    /// </summary>
    private static string Ok(string body) =>
        $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n{body}";

    private const string Error500 = "HTTP/1.1 500 Oops\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// The caller owns both objects and declares the server first, so that the game is disposed
    /// before the server it fetches from.
    /// </summary>
    private static AdsGame Fetching(HttpStub server, int? savedLevel = null, TimeSpan? timeout = null)
    {
        var remote = new HttpRemoteConfig(server.Url, _ => { }, timeout ?? TimeSpan.FromSeconds(5));
        return new AdsGame(savedLevel: savedLevel, remote: remote);
    }

    // The start-up fetch has finished when its continuation has run or the status says it failed.
    private static void UntilFetched(AdsGame a, string logLine)
    {
        var remote = a.Game.World.Services.Require<IRemoteConfig>();
        // A failed fetch may never log the awaited line, so the Failure status ends the wait as
        // well. Callers that need to know which of the two happened must check it themselves.
        a.Game.World.StepUntil(() => a.Game.World.Log.Entries.Any(e => e.Message.Contains(logLine, StringComparison.Ordinal)) || remote.LastFetchStatus == FetchStatus.Failure, 10_000);
        // Two further steps let work that follows the end of the fetch run before the caller
        // asserts.
        a.Step(2);
    }

    /// <summary>
    /// An empty object is a successful fetch that names no setting, so the success line is logged
    /// and the registered defaults remain in force. Exactly one request shows that start-up does
    /// not fetch twice.
    /// </summary>
    [Fact]
    public void A_fetch_with_nothing_set_remotely_keeps_the_lists_and_restarts_the_interval()
    {
        using var server = new HttpStub(Ok("{}"));
        using var a = Fetching(server);
        UntilFetched(a, "CHAY TIME _0101");
        var m = a.Manager;
        Assert.Equal([45, 45, 50, 55, 55], m.SettingTimeNormal);
        Assert.Equal([3, 1, 1, 1, 1], m.SettingPlay);
        Assert.Equal([2, 15, 35, 60, 100], m.SettingLevel);
        Assert.True(m.routineADTime!.IsRunning);
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_remote_time_list_of_thirties_makes_every_interval_thirty_seconds()
    {
        // The resume value arrives here as a JSON number while the list is a string; both forms
        // are accepted.
        using var server = new HttpStub(Ok("{\"AdSetting_time_normal\": \"30,30,30,30,30\", \"AdSetting_ResumeGame\": 2}"));
        using var a = Fetching(server, savedLevel: 3);
        UntilFetched(a, "CHAY TIME _0101");
        var m = a.Manager;
        // Level 120 is past the last bound and falls back to the first entry, which is 30 too.
        Assert.All([0, 14, 60, 120], level => Assert.Equal(30, m.GetValueData(level, m.SettingTimeNormal)));
        Assert.Equal(2, m.AdSetting_Resume);
        Assert.Equal("30,30,30,30,30", m.AdSetting_time_normal);
    }

    /// <summary>
    /// Where the time list is not itself the bad value, it is a good one sent along with it.
    /// Finding the old 45,45,50,55,55 afterwards therefore proves that the good value was held back
    /// too. Intervals of zero and negative replay counts are refused, and bounds must rise
    /// strictly: 35 then 15 fails, and so does 2 then 2. The pair -2, -2 is refused for repeating,
    /// since negative bounds are allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"AdSetting_time_normal\": \"30,30,30,30,30\", \"AdSetting_level\": \"2,,35\"}", "AdSetting_level")]
    [InlineData("{\"AdSetting_play\": \"1,2,x\", \"AdSetting_time_normal\": \"30\"}", "AdSetting_play")]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_ResumeGame\": \"soon\"}", "AdSetting_ResumeGame")]
    // Text that parses but is no pacing: an advert at every turn, or brackets that cannot be told apart.
    [InlineData("{\"AdSetting_time_normal\": \"30,0,30\"}", "AdSetting_time_normal")]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_play\": \"1,-1\"}", "AdSetting_play")]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_level\": \"2,35,15\"}", "AdSetting_level")]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_level\": \"2,2,15\"}", "AdSetting_level")]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_level\": \"-2,-2,15\"}", "AdSetting_level")]
    public void A_value_that_does_not_parse_applies_nothing_and_the_next_start_still_works(string body, string rejected)
    {
        using var server = new HttpStub(Ok(body));
        using var a = Fetching(server);
        var m = a.Manager;
        UntilFetched(a, "rejected");
        Assert.True(a.Game.World.Log.Contains(LogLevel.Error, $"'{rejected}' rejected"));
        Assert.Equal("45,45,50,55,55", m.AdSetting_time_normal);
        Assert.Equal([45, 45, 50, 55, 55], m.SettingTimeNormal);
        Assert.Equal("2,15,35,60,100", m.AdSetting_level);
        Assert.Equal(0, m.AdSetting_Resume);

        // A second start parses the kept texts again, so a rejected text left in one of those
        // fields would break it here.
        m.initRemoteConfig();
        Assert.True(m.routineADTime!.IsRunning);
    }

    // Below zero is a bound like any other (the in-level pacing then counts replays from level 0), and
    // nothing reads the resume value: both are applied with the rest.
    [Theory]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_level\": \"-2,15\"}", new[] { -2, 15 }, 0)]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_level\": \"-9, -3, 0, 40\", \"AdSetting_ResumeGame\": \"-7\"}", new[] { -9, -3, 0, 40 }, -7)]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_ResumeGame\": -1}", new[] { 2, 15, 35, 60, 100 }, -1)]
    public void A_negative_level_bound_or_resume_value_is_applied(string body, int[] levels, int resume)
    {
        using var server = new HttpStub(Ok(body));
        using var a = Fetching(server);
        UntilFetched(a, "CHAY TIME _0101");
        var m = a.Manager;
        // UntilFetched also returns on a failed fetch, so the checks below are what prove that the
        // values were applied.
        Assert.False(a.Game.World.Log.Contains(LogLevel.Error, "rejected"));
        Assert.Equal(levels, m.SettingLevel);
        Assert.Equal(resume, m.AdSetting_Resume);
        // A single time is enough for several bounds, because the lookup uses the first entry
        // where the list is too short.
        Assert.Equal([30], m.SettingTimeNormal);
        Assert.True(m.routineADTime!.IsRunning);

        m.initRemoteConfig(); // the applied texts start the game again as well
        Assert.Equal(levels, m.SettingLevel);
        Assert.True(m.routineADTime!.IsRunning);
    }

    /// <summary>
    /// Here the fetch itself ends in Failure, unlike a bad text, which is fetched and then rejected
    /// by name. The wait therefore ends on the status, and the good time of 30 is not applied
    /// either.
    /// </summary>
    [Theory]
    [InlineData("{\"AdSetting_time_normal\": \"30\", \"AdSetting_play\": {\"a\": 1}}")]
    [InlineData("{\"AdSetting_level\": [0, 5], \"AdSetting_time_normal\": \"30\"}")]
    public void A_setting_that_is_an_object_or_a_list_keeps_the_good_ones_from_being_applied_too(string body)
    {
        using var server = new HttpStub(Ok(body));
        using var a = Fetching(server);
        UntilFetched(a, "CHAY TIME _0101");
        Assert.Equal(FetchStatus.Failure, a.Game.World.Services.Require<IRemoteConfig>().LastFetchStatus);
        Assert.Equal("45,45,50,55,55", a.Manager.AdSetting_time_normal);
        Assert.Equal([45, 45, 50, 55, 55], a.Manager.SettingTimeNormal);
    }

    [Fact]
    public void A_server_error_or_a_server_that_never_answers_changes_nothing()
    {
        using (var failing = new HttpStub(Error500))
        using (var a = Fetching(failing))
        {
            // The line is named only because the helper needs one; the wait ends on the Failure
            // status, and the next check confirms that the success line was never logged.
            UntilFetched(a, "CHAY TIME _0101");
            Assert.False(a.Game.World.Log.Contains(LogLevel.Info, "CHAY TIME _0101"));
            Assert.Equal([45, 45, 50, 55, 55], a.Manager.SettingTimeNormal);
        }

        // A null response makes the stub stay silent, so only the client's timeout can end the
        // fetch. It is cut to 300 ms to keep the test short.
        using var silent = new HttpStub((string?)null);
        using var b = Fetching(silent, timeout: TimeSpan.FromMilliseconds(300));
        UntilFetched(b, "CHAY TIME _0101");
        Assert.Equal(FetchStatus.Failure, b.Game.World.Services.Require<IRemoteConfig>().LastFetchStatus);
        Assert.Equal([3, 1, 1, 1, 1], b.Manager.SettingPlay);
        Assert.True(b.Manager.routineADTime!.IsRunning); // the built-in interval still runs
    }

    [Fact]
    public void Start_up_registers_the_four_defaults_and_a_second_start_fetches_again()
    {
        // No remote is passed in, so the game uses its recording one, whose fetches stay open
        // until the test completes them.
        using var a = new AdsGame();
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["AdSetting_time_normal"] = "45,45,50,55,55",
                ["AdSetting_play"] = "3,1,1,1,1",
                ["AdSetting_level"] = "2,15,35,60,100",
                ["AdSetting_ResumeGame"] = "0",
            },
            a.Remote.Defaults);
        Assert.Equal(1, a.Remote.Fetches);
        a.Manager.initRemoteConfig();
        Assert.Equal(2, a.Remote.Fetches);

        // The remote value has to be in place before Complete, which lets the manager read it.
        a.Remote.Remote["AdSetting_level"] = "0,50";
        a.Remote.Complete(FetchStatus.Success);
        // The default list has five bounds, so a count of two signals that the new one has been
        // applied.
        a.Game.World.StepUntil(() => a.Manager.SettingLevel.Count == 2, 5_000);
        Assert.Equal([0, 50], a.Manager.SettingLevel);
    }
}
