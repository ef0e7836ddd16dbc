/*
 * Covers how ServiceWiring fills a World with services and shuts them down, and how the game
 * options and the network setting reach them. The first tests call Register on a bare World. The
 * later ones go further out, through a complete TestGame with a local HTTP stub and then a
 * separate headless process whose log file is read.
 */
using Tapfield.Analytics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Platform.Services.Reachability;
using Tapfield.Platform.Services.RemoteConfig;
using Tapfield.Platform.Services.Urls;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Services;

public class ServiceWiringTests
{
    [Fact]
    public void Register_keeps_the_doubles_already_there_and_fills_in_the_rest_from_the_options()
    {
        using var dir = new TempDir();
        var world = new World();
        var analytics = new FakeAnalytics(world.MainThread);
        // The double has to be set before Register, which fills in what is missing and leaves
        // existing entries alone.
        world.Services.Set<IAnalyticsService>(analytics);

        ServiceWiring.Register(world, new GameOptions { DataDir = dir.Path, Offline = true });

        Assert.Same(analytics, world.Services.Require<IAnalyticsService>());
        Assert.IsType<LocalAttributionService>(world.Services.Require<IAttributionService>());
        Assert.IsType<DesktopUrlOpener>(world.Services.Require<IUrlOpener>());
        var platform = world.Services.Require<IAppPlatform>();
        Assert.Equal("com.tapfield.game", platform.ApplicationIdentifier);
        Assert.False(platform.IsAndroid);

        // Offline: the device says no network, so the probe never tries a server.
        Assert.False(NetworkStatus.IsConnectionNetwork(world));
        ProbeResult? result = null;
        world.Services.Require<IReachabilityProbe>().Check(r => result = r);
        // One frame is enough: with no network the probe has no connection attempt to wait for.
        world.Step();
        Assert.Equal(ProbeResult.NetworkCardDisabled, result);
    }

    [Fact]
    public void DisposeAll_closes_the_event_files()
    {
        using var dir = new TempDir();
        var world = new World();
        ServiceWiring.Register(world, new GameOptions { DataDir = dir.Path, Offline = true });
        var attribution = world.Services.Require<IAttributionService>();
        var analytics = world.Services.Require<IAnalyticsService>();
        attribution.SendEvent("before", []);
        analytics.LogEvent("before");

        // Sending after disposal must neither throw, add a line nor log an error, because game
        // code may still hold the services while shutting down.
        ServiceWiring.DisposeAll(world);
        attribution.SendEvent("after", []);
        analytics.LogEvent("after");

        Assert.Single(File.ReadAllLines(dir.File("attribution.jsonl")));
        Assert.Single(File.ReadAllLines(dir.File("analytics.jsonl")));
        Assert.DoesNotContain(world.Log.Entries, static e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Offline_the_remote_settings_are_never_fetched_even_with_a_url()
    {
        // The stub would answer with a valid empty JSON object, so a fetch that did go out would
        // not fail for want of a server.
        using var server = new HttpStub("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}");
        // Offline and a URL are set together to show which one wins.
        using var g = new TestGame(scripted: false, options: o => o with { Offline = true, RemoteConfigUrl = server.Url, NoAds = true });
        var remote = g.World.Services.Require<IRemoteConfig>();

        g.World.StepUntil(() => remote.LastFetchStatus != FetchStatus.Pending, 10_000);
        // Thirty further frames give a delayed fetch or a retry the chance to show up in the
        // request count.
        g.Step(30);

        Assert.Equal(FetchStatus.Failure, remote.LastFetchStatus);
        Assert.Equal(0, server.Requests);
        Assert.True(g.World.Log.Contains(LogLevel.Info, "Offline: the remote settings are not fetched."));
    }

    [Fact]
    public void The_game_reads_the_network_setting_and_names_one_it_does_not_understand_in_its_log()
    {
        using var dir = new TempDir();
        // The setting is passed in the child's environment, which leaves the test process and
        // tests running beside it untouched.
        using var game = HeadlessProcess.Run(dir.Path, ["--frames", "5"],
            environment: new Dictionary<string, string> { [NetworkSetting.Name] = "sometimes" });

        Assert.True(game.ExitCode == 0, game.Stderr);
        string log = File.ReadAllText(dir.File("tapfield.log"));
        Assert.Contains($"{NetworkSetting.Name} is set but not to \"up\"", log, StringComparison.Ordinal);
        // The log names the setting but must not repeat its value.
        Assert.DoesNotContain("sometimes", log, StringComparison.Ordinal);
    }
}
