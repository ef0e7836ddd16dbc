using System.Globalization;
using Tapfield.Platform.Core;
using Tapfield.Platform.Services.Analytics;

namespace Tapfield.Analytics;

/// <summary>The game's one door to analytics: survives scene changes, turns collection on once the service is ready.</summary>
public sealed class GameAnalytics : Singleton<GameAnalytics>
{
    public const string INTERSTITIAL_ADS = "INTERSTITIAL_ADS_SHOW";
    public const string REWARD_ADS = "REWARD_ADS_SHOW";
    public const string REWARD_VIDEO = "REWARD_VIDEO";
    public const string LEVEL_PLAY = "LEVEL_START";
    public const string LEVEL_WIN = "LEVEL_WIN";
    public const string LEVEL_FAIL = "LEVEL_FAIL";

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private IAnalyticsService Analytics => World.Services.Require<IAnalyticsService>();

    protected override bool SurvivesSceneChanges => true;

    protected override void Start()
    {
        var analytics = Analytics;
        analytics.CheckAndFixDependencies(status =>
        {
            dependencyStatus = status;
            Debug.Log("Analytics status: " + status);
            if (status == DependencyStatus.Available)
            {
                InitializeAnalytics();
            }
            else
            {
                string? reason = analytics.LastDependencyReason;
                Debug.LogError("Could not resolve all analytics dependencies: " + status + (reason is null ? "" : " (" + reason + ")"));
            }
        });
    }

    public void InitializeAnalytics()
    {
        Analytics.SetAnalyticsCollectionEnabled(true);
        Analytics.SetUserProperty(IAnalyticsService.UserPropertySignUpMethod, "Google");
    }

    // Events go to the service whatever the check said; it decides what it can do with them.
    public void LogEventWithString(string eventName) => Analytics.LogEvent(eventName);

    public void LogEventWithFloat(string eventName, string parameterName, float value) =>
        Analytics.LogEvent(eventName, parameterName, value);

    public void LogCurrentScreen(string nameScreen, string screenClass) => Analytics.SetCurrentScreen(nameScreen, screenClass);

    public void LogLevelStart(int level) =>
        Analytics.LogEvent(IAnalyticsService.EventLevelStart, [(IAnalyticsService.ParameterLevel, (object)level)]);

    public void LogLevelEnd(int level) =>
        Analytics.LogEvent(IAnalyticsService.EventLevelUp, [(IAnalyticsService.ParameterLevel, (object)level)]);

    /// <summary>
    /// The prefix and the level with at least three digits: 7 → "LEVEL_START007", 1234 → "LEVEL_START1234".
    /// A negative level keeps its sign ahead of the padded digits: -5 → "LEVEL_START-005".
    /// </summary>
    public static string LevelEventName(string prefix, int level)
    {
        // The run's own levels are named ahead, so a level's start and result build no string.
        int row = Array.IndexOf(NamedPrefixes, prefix);
        if (row >= 0 && level >= 0 && level < NamedLevels) return Names[row * NamedLevels + level];
        return Name(prefix, level);
    }

    private const int NamedLevels = 16;
    private static readonly string[] NamedPrefixes = [LEVEL_PLAY, LEVEL_WIN, LEVEL_FAIL];
    private static readonly string[] Names = [.. NamedPrefixes.SelectMany(static p => Enumerable.Range(0, NamedLevels).Select(l => Name(p, l)))];

    // With a static constructor of its own, the names are made with the one instance at start-up,
    // not at the first level's tap.
    static GameAnalytics()
    {
    }

    private static string Name(string prefix, int level) => prefix + level.ToString("D3", CultureInfo.InvariantCulture);
}
