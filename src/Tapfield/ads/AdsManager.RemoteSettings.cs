/*
 * Loads the pacing lists that the interval timer and the replay count work from, first from the
 * built-in texts and then from a remote fetch. initRemoteConfig puts the built-in values in force
 * and starts the timer, so pacing works before the fetch ends and also if it fails. The fetch's
 * completion is posted to the main thread, where FetchComplete checks all four values together,
 * replaces the settings and restarts the interval.
 */
using System.Globalization;
using Tapfield.Flow;
using Tapfield.Platform.Services.RemoteConfig;

namespace Tapfield.Ads;

// Remote settings: the pacing lists can change without a release.
public sealed partial class AdsManager
{
    private IRemoteConfig Remote => World.Services.Require<IRemoteConfig>();

    /// <summary>Applies the built-in texts, starts the interval, registers the defaults and fetches.</summary>
    public void initRemoteConfig()
    {
        // All three lists must be filled before the timer starts: GetValueData finds the bracket
        // in SettingLevel and then reads the interval at that index. Nothing here catches the
        // FormatException a malformed text would raise.
        SettingTimeNormal = ConvertStringToInt(AdSetting_time_normal);
        SettingPlay = ConvertStringToInt(AdSetting_play);
        SettingLevel = ConvertStringToInt(AdSetting_level);
        replayCountIntertitical = 0;
        isTimerAD = false;
        Stop(this, ref routineADTime);
        int level = game!.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        routineADTime = StartRoutine(TimerAD(GetValueData(level, SettingTimeNormal)));
        Debug.Log("CHAY TIME ");

        var defaults = new Dictionary<string, object>
        {
            [KEY_AdSetting_time_normal] = AdSetting_time_normal,
            [KEY_AdSetting_play] = AdSetting_play,
            [KEY_AdSetting_level] = AdSetting_level,
            [KEY_AdSetting_ResumeGame] = 0,
        };
        _ = Remote.SetDefaultsAsync(defaults);
        _ = FetchDataAsync();
    }

    private Task FetchDataAsync()
    {
        Debug.Log("Fetching data...");
        var queue = World.MainThread;
        // The continuation runs on the default scheduler whether the fetch succeeded or failed, so
        // it only queues FetchComplete, which changes pacing state and starts a routine, for the
        // main thread.
        return Remote.FetchAsync(TimeSpan.Zero).ContinueWith(t => queue.Post(() => FetchComplete(t)), TaskScheduler.Default);
    }

    private void FetchComplete(Task fetchTask)
    {
        // The outcome is read from LastFetchStatus below, not from the task.
        _ = fetchTask;
        var remote = Remote;
        if (remote.LastFetchStatus != FetchStatus.Success) return;
        _ = remote.ActivateAsync();
        string level = remote.GetValue(KEY_AdSetting_level);
        string play = remote.GetValue(KEY_AdSetting_play);
        string time = remote.GetValue(KEY_AdSetting_time_normal);
        string resume = remote.GetValue(KEY_AdSetting_ResumeGame);

        // All or none: a value that does not parse keeps every last good value, so one bad push cannot
        // leave pacing half-applied or break the next start-up.
        if (!TryParseAll(time, play, level, resume, out var times, out var plays, out var levels, out int resumeValue)) return;

        AdSetting_level = level;
        AdSetting_play = play;
        AdSetting_time_normal = time;
        AdSetting_Resume = resumeValue;
        SettingTimeNormal = times;
        SettingPlay = plays;
        SettingLevel = levels;
        // The new lists start with a clean count and a full interval; the old timer is stopped, or
        // it could raise isTimerAD by the old interval.
        replayCountIntertitical = 0;
        isTimerAD = false;
        Stop(this, ref routineADTime);
        int saved = SavedProgress.Instance!.GetValueLevel_Play(SavedProgress.LEVEL_KEY_INDEX);
        routineADTime = StartRoutine(TimerAD(GetValueData(saved, SettingTimeNormal)));
        Debug.Log("CHAY TIME _0101");
    }

    /// <summary>
    /// On false the out values may be partly filled, for instance times parsed but plays empty, so
    /// the caller must ignore them.
    /// </summary>
    private bool TryParseAll(string time, string play, string level, string resume,
        out List<int> times, out List<int> plays, out List<int> levels, out int resumeValue)
    {
        times = plays = levels = [];
        resumeValue = 0;
        // Moved on before each setting is parsed, so the catch block can name the one that failed.
        string key = KEY_AdSetting_time_normal;
        try
        {
            times = ConvertStringToInt(time);
            // An interval or a replay allowance of zero or less would show an advert at every turn.
            RequireAll(times, static t => t >= 1, "an interval must be 1 s or more");
            key = KEY_AdSetting_play;
            plays = ConvertStringToInt(play);
            RequireAll(plays, static p => p >= 1, "a replay allowance must be 1 or more");
            key = KEY_AdSetting_level;
            levels = ConvertStringToInt(level);
            // GetIndexLevel takes each pair of neighbours as a bracket, lower bound included and
            // upper excluded: with 0,10,20, level 12 gives index 1. Equal bounds would make a
            // bracket no level can fall in, so 0,10,10 is rejected.
            for (int i = 1; i < levels.Count; i++)
                if (levels[i] <= levels[i - 1]) throw new FormatException($"the level bounds must rise: {levels[i]} follows {levels[i - 1]}");
            key = KEY_AdSetting_ResumeGame;
            // The only parse here that can raise OverflowException; the lists go through TryParse,
            // so a number too large for an int arrives as a FormatException.
            resumeValue = int.Parse(resume.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Debug.LogError($"Remote setting '{key}' rejected ({e.Message}); keeping the last good advert settings.");
            return false;
        }
    }

    /// <summary>
    /// Throws at the first value that breaks the rule, and the message, such as "an interval must
    /// be 1 s or more, not 0", ends up in the log line of TryParseAll.
    /// </summary>
    private static void RequireAll(List<int> values, Func<int, bool> valid, string rule)
    {
        foreach (int v in values)
            if (!valid(v)) throw new FormatException($"{rule}, not {v}");
    }
}
