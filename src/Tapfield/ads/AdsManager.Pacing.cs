using System.Collections;
using System.Globalization;
using Tapfield.Platform.Core;

namespace Tapfield.Ads;

// Pacing: per level bracket, how long an interstitial interval lasts and how many replays may pass.
public sealed partial class AdsManager
{
    /// <summary>Parses a comma list; an empty or non-integer piece fails the whole list.</summary>
    internal static List<int> ConvertStringToInt(string value)
    {
        var result = new List<int>();
        foreach (var piece in value.Split(','))
        {
            if (!int.TryParse(piece.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                throw new FormatException($"'{piece}' in \"{value}\" is not an integer.");
            result.Add(n);
        }
        return result;
    }

    internal int GetIndexLevel(int level, List<int> data)
    {
        int n = SettingLevel.Count;
        for (int i = 0; i <= n - 2; i++)
            if (data[i] <= level && level < data[i + 1]) return i;
        return 0;
    }

    internal int GetValueData(int level, List<int> data)
    {
        int i = GetIndexLevel(level, SettingLevel);
        return i < data.Count ? data[i] : data[0];
    }

    /// <summary>The interval timer: raises <see cref="isTimerAD"/> when the interval has run out.</summary>
    internal IEnumerator TimerAD(float vaTimer)
    {
        isTimerAD = false;
        float remaining = vaTimer;
        while (remaining > 0)
        {
            remaining -= 1;
            if (remaining <= 0) isTimerAD = true;
            yield return Wait.Seconds(1);
        }
        yield return null;
    }

    /// <summary>Whether an interstitial is due now; a yes starts a fresh interval and replay count.</summary>
    internal bool CheckedShowAD(bool isInGame, bool isReplay)
    {
        // Paced as level 0 is, whatever level the player is on: with a first bound of 0 or more that
        // means the lists' first entries, and nothing due inside a level.
        const int level = 0;
        int t = GetValueData(level, SettingTimeNormal);
        int p = GetValueData(level, SettingPlay);
        Debug.Log($"AD DATA: {level}--{t}--{p}");
        Debug.Log($"isInGame : {isInGame}    isReplay: {isReplay}");
        if (isInGame)
        {
            if (level <= SettingLevel[0]) return false;
            if (isReplay) replayCountIntertitical++;
            Debug.Log($"01_replayCountIntertitical : {replayCountIntertitical}   isTimerAD: {isTimerAD}");
            if (replayCountIntertitical < p && !isTimerAD) return false;
            RestartInterval(t);
            Debug.Log("SHOW ADS INAGME");
            return true;
        }
        Debug.Log($"02_replayCountIntertitical : {replayCountIntertitical}   isTimerAD: {isTimerAD}");
        if (replayCountIntertitical < p && !isTimerAD) return false;
        RestartInterval(t);
        Debug.Log("SHOW ADS BACK");
        return true;
    }

    private void RestartInterval(int seconds)
    {
        replayCountIntertitical = 0;
        isTimerAD = false;
        Stop(this, ref routineADTime);
        routineADTime = StartRoutine(TimerAD(seconds));
    }
}
