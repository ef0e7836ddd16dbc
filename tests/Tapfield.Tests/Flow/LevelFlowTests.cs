/*
 * Runs the game in-process to pin down how the saved index becomes a level in the world, and how
 * that level is replaced, won and removed. A test usually builds a TestGame, steps once so that
 * the first level is copied in, calls the hub or a component, and steps again before checking what
 * was destroyed. The results are read from the hub's listLevelObject, the stored preferences and
 * the log. A destroyed object converts to false although its reference is still held, which is
 * what the bare true and false checks on objects rely on.
 */
using Tapfield.Flow;
using Tapfield.Platform.Core;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Also asserts that exactly one level object is listed, so a leftover or missing copy fails
    /// here.
    /// </summary>
    private static string LevelName(TestGame g) => Assert.Single(g.Hub.listLevelObject).name;

    [Fact]
    public void First_launch_copies_level_zero_under_the_levels_parent()
    {
        using var g = new TestGame();
        g.Step();
        Assert.Equal(0, g.SavedLevel);
        Assert.Equal("Race", LevelName(g));
        Assert.Equal("Levels", g.Hub.listLevelObject[0].Parent?.name);
    }

    // An index "past the end" counts on from the template list's length.
    [Theory]
    [InlineData(3, false, 3, "Marbles")]
    [InlineData(0, true, 1, "Candy level")]                     // one past the end folds back by five
    [InlineData(5, true, 1, "Candy level")]                     // data from a build with more levels: folded until it lands
    [InlineData(17, true, 3, "Marbles")]
    [InlineData(-3, false, 0, "Race")]                          // a hand-edited file: back to the first level
    [InlineData(int.MinValue, false, 0, "Race")]
    [InlineData(int.MaxValue - 1, false, 1, "Candy level")]
    [InlineData(int.MaxValue, false, 2, "Tug of war")]
    public void The_saved_index_picks_the_level_and_an_index_past_the_end_folds_back_by_fives(int index, bool pastEnd, int stored, string level)
    {
        // With six templates, 17 past the end is saved as 23, and four folds of five bring it to
        // 3, Marbles.
        int saved = pastEnd ? WinScripts.Run.TemplateCount + index : index;
        // Folded one step of five at a time, the largest index took most of a minute to the first frame.
        using var g = Bounded.Run(() => new TestGame(savedLevel: saved), "Starting on saved level " + saved, seconds: 20);
        g.Step();
        Assert.Equal(stored, g.SavedLevel);
        Assert.Equal(level, LevelName(g));
    }

    /// <summary>
    /// The quoted 3 must not be read as the number 3: that would start Marbles, not Race.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("\"3\"")]
    public void A_saved_index_that_is_no_level_is_said_and_the_file_kept_before_it_is_rewritten(string stored)
    {
        using var dir = new TempDir();
        string content = $"{{\"LEVEL_KEY_INDEX\": {stored}, \"RATE_KEY_INDEX\": 1}}";
        File.WriteAllText(dir.File("prefs.json"), content);
        using var g = new TestGame(dataDir: dir.Path);
        g.Step();

        Assert.Equal("Race", LevelName(g));
        Assert.Contains(g.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'LEVEL_KEY_INDEX'"));
        // Comparing the whole text, the second key included, shows the copy was taken before the
        // rewrite. Exactly one kept file may exist.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.kept-*"))));
    }

    [Fact]
    public void Calling_resetLevel_clears_the_running_flag_and_copies_the_same_level_afresh_without_redrawing_the_strip()
    {
        using var g = new TestGame(savedLevel: 2);
        g.Step();
        var first = g.Hub.listLevelObject[0];
        g.Hub.isTap = true;
        g.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 4); // the strip would change if redrawn

        g.Hub.resetLevel(2);
        g.Step();

        Assert.False(g.Hub.isTap);
        Assert.False(first);
        Assert.Equal("Tug of war", LevelName(g));
        // With 4 saved, a redraw would turn the third slot to the done sprite "xanh". The level
        // itself comes from the argument 2, not from the saved 4.
        Assert.Equal("Cam", g.Hub.startScreen!.lv3!.sprite!.name);
    }

    [Fact]
    public void Calling_nextLevel_replaces_the_level_and_its_copy_is_guarded_by_the_saved_index()
    {
        using var g = new TestGame();
        g.Step();
        // The saved index is still 0 here, so it is the argument that picks the template.
        g.Hub.nextLevel(4);
        g.Step();
        Assert.Equal("Glass bridge", LevelName(g));

        // This index lies just past the last template. The old level still goes, but no copy
        // replaces it, even though the argument 1 is a valid template.
        g.Prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, WinScripts.Run.TemplateCount);
        g.Hub.nextLevel(1);
        g.Step();
        Assert.Empty(g.Hub.listLevelObject);
    }

    [Fact]
    public void RemoveLevelObjects_copes_with_an_empty_list_and_with_objects_already_destroyed()
    {
        using var g = new TestGame();
        g.Step();
        g.Hub.RemoveLevelObjects();
        g.Hub.RemoveLevelObjects();
        Assert.Empty(g.Hub.listLevelObject);

        // Puts a live level back in the list beside an object that is destroyed while still
        // listed, so the removal meets both kinds.
        g.Hub.startGame(0);
        var extra = g.World.CreateObject("effect");
        g.Hub.listLevelObject.Add(extra);
        extra.Destroy();
        g.Step();
        g.Hub.RemoveLevelObjects();
        g.Step();

        Assert.Empty(g.Hub.listLevelObject);
        Assert.Equal(0, g.Hub.spawner!.parent!.transform.childCount);
        // Looks for an exception that was logged and so never reached the test.
        Assert.False(g.World.Log.Contains(LogLevel.Error, "Exception"));
    }

    /// <summary>
    /// Raises the win and then removes the level it sits on, from inside its own method.
    /// CancelInvoke comes after the removal, so the component must still be usable at that point.
    /// </summary>
    internal sealed class Ender : Component
    {
        public void WaitWin()
        {
            var hub = LevelFlow.Instance!;
            hub.RaiseWin();
            hub.RemoveLevelObjects();
            CancelInvoke();
        }
    }

    [Fact]
    public void Win_subscribers_run_in_order_synchronously_and_still_see_the_level_which_is_gone_at_the_frames_end()
    {
        using var g = new TestGame();
        g.Step();
        var level = g.Hub.listLevelObject[0];
        var calls = new List<string>();
        g.Hub.m_ActionWin += () => calls.Add(level ? "first saw level" : "first saw nothing");
        g.Hub.m_ActionWin += () => calls.Add("second");
        var ender = level.AddComponent<Ender>();

        ender.WaitWin();
        calls.Add("after raise");
        // The removal has been asked for, but the object lives until the step below; code still
        // running on the level depends on that delay.
        Assert.True(level);
        g.Step();

        Assert.Equal(["first saw level", "second", "after raise"], calls);
        Assert.False(level);
        Assert.Empty(g.Hub.listLevelObject);
    }

    [Fact]
    public void A_broadcast_without_subscribers_calls_nothing_and_the_removal_still_happens()
    {
        using var g = new TestGame();
        g.Step();
        var level = g.Hub.listLevelObject[0];
        // Raising a null action must not throw, or WaitWin would stop before the removal and the
        // level would stay.
        g.Hub.m_ActionWin = null; // the screens listen by default
        level.AddComponent<Ender>().WaitWin();
        g.Step();
        Assert.False(level);
    }

    [Fact]
    public void A_second_hub_or_game_manager_removes_itself_and_the_game_manager_outlives_the_scene()
    {
        using var g = new TestGame();
        g.Step();
        var firstHub = g.Hub;
        var firstGm = SavedProgress.Instance!;
        var hub2 = g.World.CreateObject("hub2");
        hub2.AddComponent<LevelFlow>();
        var gm2 = g.World.CreateObject("gm2");
        gm2.AddComponent<SavedProgress>();
        g.Step();

        // The newcomers go, object and all, and the static Instance keeps pointing at the first
        // hub.
        Assert.False(hub2);
        Assert.False(gm2);
        Assert.Same(firstHub, LevelFlow.Instance);

        g.World.UnloadScene();
        Assert.True(firstGm);
        Assert.Same(firstGm, SavedProgress.Instance);
        // The hub belongs to the scene, so unloading must clear its Instance and not leave it on a
        // destroyed object.
        Assert.Null(LevelFlow.Instance);
    }

    [Theory]
    [InlineData(7, -5, 2)]
    [InlineData(null, -5, -5)]
    [InlineData(0, 1, 1)]
    public void SetValueLevel_Play_adds_to_the_stored_value(int? stored, int delta, int expected)
    {
        using var g = new TestGame();
        g.Step();
        // A null row leaves the key absent, which counts as 0: adding -5 gives -5. The sum is not
        // held at zero.
        g.Prefs.DeleteKey("K");
        if (stored is { } s) g.Prefs.SetInt("K", s);
        SavedProgress.Instance!.SetValueLevel_Play("K", delta);
        Assert.Equal(expected, SavedProgress.Instance.GetValueLevel_Play("K"));
    }
}
