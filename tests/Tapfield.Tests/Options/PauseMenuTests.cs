/*
 * Plays the game with scripted input and checks what a pause or an options visit leaves behind in
 * the world, the settings and the report. WithMenu rewrites an input script so that the menu opens
 * in the middle of it. The level tests compare such a run with an unbroken one or with its own
 * replay, and the others drive a TestGame or a headless process directly. The world's frame count
 * is compared with the frames stepped to tell whether the world stood still.
 */
using System.Globalization;
using System.Text;
using Tapfield.Platform.Audio;
using Tapfield.Platform.UI;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Options;

/// <summary>
/// Escape (or the pad's Start) in a level opens Resume / Options / Quit; while it is open the level
/// stands still exactly as when the window is away, and Resume goes on from the same frame.
/// </summary>
public class PauseMenuTests
{
    private const int Away = 1200; // 20 s at 60 frames a second

    /// <summary>The script with the menu opened at one frame and Resume chosen so that it stood <paramref name="frames"/> frames.</summary>
    private static string WithMenu(string script, int at, int frames, string how)
    {
        var s = new StringBuilder();
        foreach (var line in script.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cuts only at the first space, so the input keeps its own spaces: "700 key Escape
            // down" gives "700" and "key Escape down".
            var parts = line.Trim().Split(' ', 2);
            int f = int.Parse(parts[0], CultureInfo.InvariantCulture);
            // Input due from the opening frame on moves back by the length of the pause. With at
            // 700 and frames 1200, a line at 699 stays and one at 700 goes to 1900. Unshifted, it
            // would go to the menu and be missing from the level.
            s.Append(CultureInfo.InvariantCulture, $"{(f >= at ? f + frames : f)} {parts[1]}\n");
        }
        string open = how == "pad" ? "pad Start" : "key Escape";
        s.Append(CultureInfo.InvariantCulture, $"{at} {open} down\n{at + 1} {open} up\n");
        // Looked at on the way: the options page and back, by keys, changing nothing.
        s.Append(CultureInfo.InvariantCulture, $"{at + 100} key Down down\n{at + 101} key Down up\n{at + 110} key Enter down\n{at + 111} key Enter up\n");
        // Escape leaves the options page. It is let go at at + 201, so the pause must be longer
        // than that for Resume to come after it.
        s.Append(CultureInfo.InvariantCulture, $"{at + 200} key Escape down\n{at + 201} key Escape up\n");
        // A click's release lands on the next frame, and the menu closes on it.
        if (how == "pad") s.Append(CultureInfo.InvariantCulture, $"{at + frames} pad Start down\n{at + frames + 1} pad Start up\n");
        else s.Append(CultureInfo.InvariantCulture, $"{at + frames - 2} click btnResume\n");
        // The menu's lines were appended after the whole script, so everything is put back in
        // frame order. The frames are compared as numbers, since as text 1000 would come before
        // 700. The sort is stable, so lines of the same frame keep the order in which they were
        // added.
        return string.Join('\n', s.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .OrderBy(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture))) + "\n";
    }

    // Between two holds of the race, and between two jumps on the glass.
    [Theory]
    [InlineData(0, 700, "escape")]
    [InlineData(0, 700, "pad")]
    [InlineData(4, 560, "escape")]
    public void Twenty_seconds_in_the_pause_menu_change_neither_the_countdown_nor_the_outcome_nor_the_world(int level, int at, string how)
    {
        string script = WinScripts.For(level);
        var straight = LevelOutcome.Play(level, script, 0);

        float? timerAtPause = null;
        var paused = LevelOutcome.Play(level, WithMenu(script, at, Away, how), Away, (g, f) =>
        {
            // The last frame before the menu opens, so this is the countdown that must still stand
            // during the pause.
            if (f == at - 1) timerAtPause = g.Hub.countdown!.timer;
            // Half way through, 600 frames in, the options page has long been left and Resume is
            // still to come. The world's own count must stand at at - 1 although the run has gone
            // on.
            if (f == at + Away / 2)
            {
                Assert.True(g.Host.Session.Menu.IsOpen);
                Assert.True(g.Host.Session.Menu.OverLevel);
                Assert.True(AudioBackends.Of(g.World).Paused);
                Assert.Equal(at - 1, g.World.frameCount);
                Assert.Equal(timerAtPause, g.Hub.countdown!.timer);
            }
        });

        // Asserted first because two runs that were lost alike would also be equal.
        Assert.Equal("win", straight.Result);
        Assert.Equal(straight, paused);
    }

    [Fact]
    public void Escape_outside_a_level_opens_no_menu_and_the_gear_opens_the_options_over_the_start_screen()
    {
        using var dir = new TempDir();
        using var g = new TestGame(dataDir: dir.Path);
        g.UntilStartScreen();
        var menu = g.Host.Session.Menu;
        g.Host.Session.Key("Escape", true);
        g.Host.Session.Key("Escape", false);
        g.Step(2);
        Assert.False(menu.IsOpen);

        g.Click("btnGear");
        g.Step();
        Assert.True(menu.IsOpen);
        Assert.False(menu.OverLevel);
        Assert.True(g.Host.Session.MenuWorld.Find("OptionsPage")!.activeInHierarchy);
        // The start screen's music plays on under the options, so a volume is heard as it moves.
        Assert.False(AudioBackends.Of(g.World).Paused);
        // Thirty steps with the panel open must add nothing to the world's frame count.
        int frame = g.World.frameCount;
        g.Step(30);
        Assert.Equal(frame, g.World.frameCount);

        // Escape goes back; from the start screen, that closes the panel.
        g.Host.Session.Key("Escape", true);
        g.Step();
        g.Host.Session.Key("Escape", false);
        g.Step();
        Assert.False(menu.IsOpen);
        Assert.False(g.Hub.isTap);
        // Of the two steps taken for Escape, just one reached the world.
        Assert.Equal(frame + 1, g.World.frameCount);
    }

    [Fact]
    public void The_options_follow_keys_and_are_kept_in_settings()
    {
        using var dir = new TempDir();
        // Right on the music twice; down to the hold assist (Enter), the tap assist (Right), reduced motion (Enter).
        var keys = new[] { "Right", "Right", "Down", "Left", "Down", "Down", "Enter", "Down", "Right", "Down", "Enter" };
        var script = new StringBuilder("390 click btnGear\n");
        // Each key is held for one frame and the next follows four frames after it began. The
        // eleven keys run from frame 400 to the last release at 441, inside the 460 steps below.
        for (int i = 0; i < keys.Length; i++) script.Append(CultureInfo.InvariantCulture, $"{400 + 4 * i} key {keys[i]} down\n{401 + 4 * i} key {keys[i]} up\n");
        File.WriteAllText(dir.File("keys.txt"), script.ToString());
        File.WriteAllText(dir.File("settings.json"), """{"musicVolume": 0.5}""");
        using (var g = new TestGame(dataDir: dir.Path, options: o => o with { InputFile = dir.File("keys.txt"), Headless = true }))
        {
            g.Step(460);
            var backend = (NullAudioBackend)AudioBackends.Of(g.World);
            // Two presses of Right from the 0.5 in the file, a tenth each.
            Assert.Equal(0.7f, backend.BusVolume(SoundBus.Music), 3);
            Assert.Equal(0.9f, backend.BusVolume(SoundBus.Effects), 3);
            Assert.Equal("70%", g.Host.Session.MenuWorld.Find("sliderMusicValue")!.GetComponent<Text>()!.text);
            Assert.Equal("ON", g.Host.Session.MenuWorld.Find("btnHoldAssistLabel")!.GetComponent<Text>()!.text);
        }
        // Read from the file after the game is disposed, so this checks what was written and not
        // what the game held in memory.
        var kept = new Tapfield.Platform.Prefs.SettingsFile(dir.File("settings.json"), (_, _) => { }).Current;
        // The window's state is cleared on the copy, so that the comparison covers the options
        // alone.
        Assert.Equal(new Tapfield.Platform.Prefs.DesktopSettings
        {
            MusicVolume = 0.7f,
            EffectsVolume = 0.9f,
            HoldAssist = true,
            TapAssist = true,
            ReducedMotion = true,
        }, kept with { Window = null });
    }

    [Fact]
    public void Quit_from_the_pause_menu_saves_and_exits_0()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"LEVEL_KEY_INDEX": 2}""");
        File.WriteAllText(dir.File("quit.txt"), "400 click btnTap\n450 key Escape down\n451 key Escape up\n470 click btnQuit\n");
        // The limit of 5000 frames is far beyond the script. The click at 470 is released at 471,
        // so a report of 471 frames shows that Quit ended the run.
        using var game = HeadlessProcess.Run(dir.Path, ["--seed", "1", "--no-ads", "--input", dir.File("quit.txt"), "--frames", "5000", "--report", dir.File("r.json")]);

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", game.Stderr);
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("r.json")));
        Assert.Equal(471, report.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(2, report.RootElement.GetProperty("savedLevel").GetInt32());
        var log = File.ReadAllText(dir.File("tapfield.log"));
        Assert.Contains("Quit from the menu.", log, StringComparison.Ordinal);
        Assert.Contains("Tapfield stopped.", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_with_the_pause_menu_replays_to_the_same_world()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), WithMenu(WinScripts.For(0), 700, 300, "escape"));
        string recording = dir.File("recorded.txt");
        const int frames = 1800;
        string original;
        // Both runs share the seed, the saved level and the number of frames but have separate
        // data directories, so the replay depends on the recording for its input.
        using (var g = new TestGame(savedLevel: 0, dataDir: dir.File("a"), seed: 9,
            options: o => o with { InputFile = dir.File("play.txt"), RecordFile = recording }))
        {
            g.Step(frames);
            Assert.True(g.Hub.winScreen!.gameObject.activeInHierarchy);
            original = WorldSnapshot.Of(g.World);
        }

        string replayed;
        using (var g = new TestGame(savedLevel: 0, dataDir: dir.File("b"), seed: 9, options: o => o with { InputFile = recording }))
        {
            g.Step(frames);
            replayed = WorldSnapshot.Of(g.World);
        }

        string text = File.ReadAllText(recording);
        Assert.Contains("700 key Escape down", text, StringComparison.Ordinal);
        // Frame 800 lies inside the pause from 700 to about 1000, and no dt line may be recorded
        // for it. The leading line break keeps a frame such as 1800 from matching.
        Assert.DoesNotContain("\n800 dt ", text, StringComparison.Ordinal);
        Assert.Equal(original, replayed);
    }
}
