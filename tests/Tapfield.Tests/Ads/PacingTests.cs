/*
 * Checks how the advert manager paces interstitials: the lookup of interval and replay count by
 * level, the parsing of the comma-separated lists, the interval timer, and the decision that
 * combines them. CheckedShowAD answers whether an advert is due from the isTimerAD flag and the
 * replay counter, both of which live on the manager. The tests set those fields by hand to isolate
 * one cause at a time. A positive answer clears the counter.
 */
using Tapfield.Ads;
using Tapfield.Flow;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Ads;

public class PacingTests
{
    /// <summary>
    /// With the default bounds 2, 15, 35, 60, 100, an entry applies from its own bound up to just
    /// below the next. Level 14 lies in 2 to 14 and takes entry 0 (45 s, 3 replays), while 15 takes
    /// entry 1 (45 s, 1 replay). Levels 0 and 1 lie below the first bound and also get entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, 45, 3)]
    [InlineData(1, 45, 3)]
    [InlineData(14, 45, 3)]
    [InlineData(15, 45, 1)]
    [InlineData(35, 50, 1)]
    [InlineData(60, 55, 1)]
    [InlineData(99, 55, 1)]
    [InlineData(100, 45, 3)]   // no bracket holds it: the first entries apply
    [InlineData(120, 45, 3)]
    public void The_default_lists_give_each_level_its_interval_and_replays(int level, int seconds, int replays)
    {
        using var a = new AdsGame();
        var m = a.Manager;
        Assert.Equal(seconds, m.GetValueData(level, m.SettingTimeNormal));
        Assert.Equal(replays, m.GetValueData(level, m.SettingPlay));
    }

    [Fact]
    public void A_single_bound_or_a_short_time_list_falls_back_to_the_first_entry()
    {
        using var a = new AdsGame();
        var m = a.Manager;
        // One bound forms no bracket, so level 50 gets index 0 although it is above 5.
        m.SettingLevel = [5];
        Assert.Equal(0, m.GetIndexLevel(50, m.SettingLevel));
        m.SettingLevel = [0, 10, 20, 30];
        m.SettingTimeNormal = [7, 8];
        // Level 15 lies between 10 and 20, index 1, which gives 8. Level 25 has index 2, past the
        // end of the two times, so it gets the first entry, 7.
        Assert.Equal(8, m.GetValueData(15, m.SettingTimeNormal));
        Assert.Equal(7, m.GetValueData(25, m.SettingTimeNormal));
    }

    [Theory]
    [InlineData(" 1 , 2 ,3 ", new[] { 1, 2, 3 })]
    [InlineData("-4", new[] { -4 })]
    public void Lists_parse_with_white_space_around_the_numbers(string text, int[] expected) =>
        Assert.Equal(expected, AdsManager.ConvertStringToInt(text));

    /// <summary>
    /// Empty pieces are not skipped, even after a trailing comma. The last case is too large for an
    /// int and must still surface as FormatException, because Assert.Throws accepts only that exact
    /// type.
    /// </summary>
    [Theory]
    [InlineData("1,,2")]
    [InlineData("1,2,")]
    [InlineData("")]
    [InlineData("4,five")]
    [InlineData("99999999999")]
    public void A_list_with_an_empty_or_non_integer_piece_fails(string text) =>
        Assert.Throws<FormatException>(() => AdsManager.ConvertStringToInt(text));

    [Theory]
    [InlineData(45f, 44.0)]
    [InlineData(1f, 0.0)]
    public void The_interval_timer_raises_its_flag_a_second_before_the_interval(float seconds, double risesAfter)
    {
        using var a = new AdsGame();
        var m = a.Manager;
        m.StopRoutine(m.routineADTime); // the start-up interval would raise the flag on its own schedule
        double start = a.Game.World.Time.timeAsDouble;
        m.StartRoutine(m.TimerAD(seconds));
        // For a one-second interval the wait is zero, so the flag may already be up when
        // StartRoutine returns; the rise then counts as happening at the start.
        double? rose = m.isTimerAD ? start : null;
        // The loop is capped at 3000 steps, so a flag that never rises ends in the NotNull check
        // instead of hanging.
        for (int i = 0; i < 60 * 50 && rose is null; i++)
        {
            a.Step();
            if (m.isTimerAD) rose = a.Game.World.Time.timeAsDouble;
        }
        Assert.NotNull(rose);
        // The tolerance allows for time moving in whole steps.
        Assert.InRange(rose!.Value - start, risesAfter - 0.02, risesAfter + 0.02);
    }

    [Fact]
    public void A_zero_interval_never_raises_the_flag()
    {
        using var a = new AdsGame();
        var m = a.Manager;
        // The routine has to end by itself, and without raising the flag on its way out.
        var h = m.StartRoutine(m.TimerAD(0));
        a.Step(3);
        Assert.False(m.isTimerAD);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Going_back_to_a_menu_is_due_only_once_the_interval_ran_out_and_then_starts_a_fresh_one()
    {
        using var a = new AdsGame();
        var m = a.Manager;
        m.replayCountIntertitical = 0;
        m.isTimerAD = false;
        Assert.False(m.CheckedShowAD(isInGame: false, isReplay: false));

        m.isTimerAD = true;
        // Two replays are below the three allowed at level zero, so the raised flag alone makes
        // the advert due.
        m.replayCountIntertitical = 2;
        var before = m.routineADTime;
        Assert.True(m.CheckedShowAD(isInGame: false, isReplay: true));
        Assert.Equal(0, m.replayCountIntertitical);
        Assert.False(m.isTimerAD);
        // A different handle shows that the interval was started anew, not left to run on.
        Assert.NotSame(before, m.routineADTime);
        Assert.True(m.routineADTime!.IsRunning);
        Assert.True(a.Game.World.Log.Contains(Tapfield.Platform.Core.LogLevel.Info, "SHOW ADS BACK"));
    }

    // Its values are those of level 0, whatever the saved level: the first entries' 45 s and three
    // replays, and inside a level nothing is due with the default bounds (0 is not past 2).
    [Theory]
    [InlineData(0)]
    [InlineData(20)]   // a bracket that allows one replay
    [InlineData(60)]
    public void The_decision_looks_its_values_up_for_level_zero_whatever_the_saved_level(int saved)
    {
        using var a = new AdsGame();
        a.Game.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, saved);
        var m = a.Manager;
        m.isTimerAD = false;
        Assert.False(m.CheckedShowAD(isInGame: true, isReplay: true));
        Assert.Equal(0, m.replayCountIntertitical);
        Assert.True(a.Game.World.Log.Contains(Tapfield.Platform.Core.LogLevel.Info, "AD DATA: 0--45--3"));

        // With the flag down, only the counter decides: 2 is short of three and 3 reaches it.
        // Saved level 20 allows one replay, so using it would already have made 2 due.
        m.replayCountIntertitical = 2;
        Assert.False(m.CheckedShowAD(isInGame: false, isReplay: false));
        m.replayCountIntertitical = 3;
        Assert.True(m.CheckedShowAD(isInGame: false, isReplay: false));
    }

    [Fact]
    public void Inside_a_level_replays_count_once_the_first_bound_is_below_zero_and_the_first_replay_is_due_where_one_is_allowed()
    {
        using var a = new AdsGame();
        a.Game.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 20); // a bracket that allows one replay
        var m = a.Manager;
        m.isTimerAD = false;
        // Level 0 is past a first bound of -1, so replays inside a level now count. The entry for
        // -1 to 14 still allows three: the counted calls bring the counter to 1, 2 and then 3,
        // when the advert is due and the counter returns to 0.
        m.SettingLevel = [-1, 15, 35, 60, 100];
        Assert.False(m.CheckedShowAD(true, true));
        Assert.False(m.CheckedShowAD(true, false)); // not a replay: not counted
        Assert.False(m.CheckedShowAD(true, true));
        Assert.Equal(2, m.replayCountIntertitical);
        Assert.True(m.CheckedShowAD(true, true));
        Assert.True(a.Game.World.Log.Contains(Tapfield.Platform.Core.LogLevel.Info, "SHOW ADS INAGME"));
        Assert.Equal(0, m.replayCountIntertitical);

        // With one replay allowed in the first entry, the counter goes from 0 to 1 and is due at
        // once.
        m.SettingPlay = [1, 3, 3, 3, 3];
        Assert.True(m.CheckedShowAD(isInGame: true, isReplay: true));
    }
}
