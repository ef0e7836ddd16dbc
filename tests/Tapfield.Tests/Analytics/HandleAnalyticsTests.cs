/*
 * Checks the analytics component that lives once per world and passes events to whichever service
 * is registered. NewWorld registers a recording fake, and AnalyticsObjects.Build then creates the
 * component, which is reached through the static GameAnalytics.Instance. Its first frame asks the
 * service whether its dependencies are available, and the answer on a later frame decides whether
 * collection is turned on. The fake writes its calls to one list, so the tests can compare their
 * exact order. One test uses the local service instead and reads the file it writes.
 */
using System.Text.Json;
using Tapfield.Analytics;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Analytics;

public class HandleAnalyticsTests
{
    /// <summary>
    /// The service must be registered before the analytics object is built, so callers build only
    /// after this returns.
    /// </summary>
    private static (World World, FakeAnalytics Fake) NewWorld()
    {
        var world = new World();
        var fake = new FakeAnalytics(world.MainThread);
        world.Services.Set<IAnalyticsService>(fake);
        return (world, fake);
    }

    [Fact]
    public void A_second_copy_destroys_itself_and_the_first_survives_a_scene_unload()
    {
        var (world, fake) = NewWorld();
        AnalyticsObjects.Build(world);
        var first = GameAnalytics.Instance!;
        var second = world.CreateObject("HandleAnalytics").AddComponent<GameAnalytics>();
        var level = world.CreateObject("Level");
        world.Step(3);

        // A scene object converts to false once it is destroyed, which is how these asserts tell
        // the removed copy from the surviving one.
        Assert.False(second.gameObject);
        Assert.Same(first, GameAnalytics.Instance);
        // The count of 1 shows that the second copy went away without asking the service itself.
        Assert.Equal(1, fake.DependencyChecks);

        world.UnloadScene();
        Assert.False(level);
        Assert.True(first.gameObject);
        Assert.Same(first, GameAnalytics.Instance);
    }

    [Fact]
    public void A_new_world_starts_without_an_instance()
    {
        AnalyticsObjects.Build(NewWorld().World);
        Assert.NotNull(GameAnalytics.Instance);
        // Creating the world is enough to clear the static instance, so its result is not used.
        // Without that reset one test's component would leak into the next.
        NewWorld();
        Assert.Null(GameAnalytics.Instance);
    }

    [Fact]
    public void The_dependency_answer_arrives_on_a_later_frame_and_only_then_turns_collection_on()
    {
        var (world, fake) = NewWorld();
        AnalyticsObjects.Build(world);
        var analytics = GameAnalytics.Instance!;

        world.Step();
        Assert.Equal(["check"], fake.Calls);
        // This is the value before any answer has come, not a reported failure.
        Assert.Equal(DependencyStatus.UnavailableOther, analytics.dependencyStatus);
        analytics.LogEventWithString(GameAnalytics.INTERSTITIAL_ADS); // before the answer: still handed over

        world.Step();
        Assert.Equal(DependencyStatus.Available, analytics.dependencyStatus);
        // The event sits before the collection call because it was sent between the question and
        // the answer; events are neither held back nor dropped in the meantime.
        Assert.Equal(["check", "event INTERSTITIAL_ADS_SHOW", "collection True", "property sign_up_method=Google"], fake.Calls);
        Assert.True(world.Log.Contains(LogLevel.Info, "Analytics status: Available"));
        Assert.DoesNotContain(world.Log.Entries, static e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailablePermission)]
    [InlineData(DependencyStatus.UnavailableUpdaterequired)]
    public void An_unavailable_service_is_reported_with_its_reason_and_events_still_reach_it(DependencyStatus status)
    {
        var (world, fake) = NewWorld();
        fake.Status = status;
        fake.Reason = "cannot write /nowhere";
        AnalyticsObjects.Build(world);
        var analytics = GameAnalytics.Instance!;
        world.Step(2);

        Assert.Equal(status, analytics.dependencyStatus);
        Assert.True(world.Log.Contains(LogLevel.Error, $"Could not resolve all analytics dependencies: {status}"));
        Assert.True(world.Log.Contains(LogLevel.Error, "cannot write /nowhere"));
        // Null means collection was never set, neither on nor off.
        Assert.Null(fake.CollectionEnabled);

        analytics.LogEventWithString(GameAnalytics.REWARD_ADS);
        analytics.LogEventWithFloat("score", "value", 1.5f);
        analytics.LogCurrentScreen("Win", "WinManager");
        analytics.LogLevelStart(3);
        analytics.LogLevelEnd(4);

        // The full list also shows what is missing: no collection call and no sign-up property
        // when the service is unavailable. The end of a level is sent under the name level_up.
        Assert.Equal(
            ["check", "event REWARD_ADS_SHOW", "event score(value=1.5)", "screen Win/WinManager", "event level_start(level=3)", "event level_up(level=4)"],
            fake.Calls);
    }

    [Fact]
    public void With_the_local_service_the_sign_up_property_reaches_the_file()
    {
        using var dir = new TempDir();
        var world = new World();
        // Locals are disposed in reverse order, so the service is closed before the temporary
        // directory it writes to.
        using var service = new LocalAnalyticsService(dir.Path, "s1", world.MainThread, m => world.Log.LogError(m));
        world.Services.Set<IAnalyticsService>(service);
        AnalyticsObjects.Build(world);

        // The local service gives its answer after no fixed number of frames, so the test steps
        // until the status changes.
        world.StepUntil(() => GameAnalytics.Instance!.dependencyStatus == DependencyStatus.Available);
        GameAnalytics.Instance!.LogLevelStart(12);

        var lines = File.ReadAllLines(dir.File(LocalAnalyticsService.FileName)).Select(static l => JsonDocument.Parse(l).RootElement).ToList();
        // The file is read while the service is still open, so both lines must already be on disk.
        // The property comes first because it is sent as soon as the service is available.
        Assert.Equal(2, lines.Count);
        Assert.Equal("$user_property", lines[0].GetProperty("name").GetString());
        Assert.Equal("Google", lines[0].GetProperty("params").GetProperty("sign_up_method").GetString());
        Assert.Equal("level_start", lines[1].GetProperty("name").GetString());
        Assert.Equal(12, lines[1].GetProperty("params").GetProperty("level").GetInt32());
    }

    /// <summary>
    /// Padding is a minimum width: 1234 keeps its four digits, and the minus sign of -5 is not
    /// counted, which gives -005.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL_START000")]
    [InlineData(7, "LEVEL_START007")]
    [InlineData(12, "LEVEL_START012")]
    [InlineData(1234, "LEVEL_START1234")]
    [InlineData(-5, "LEVEL_START-005")]
    public void Level_event_names_pad_the_level_to_three_digits(int level, string expected) =>
        Assert.Equal(expected, GameAnalytics.LevelEventName(GameAnalytics.LEVEL_PLAY, level));
}
