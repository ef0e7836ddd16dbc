/*
 * Checks how SettingsFile reads and saves settings.json, and how ScreenFit.Clamp places a
 * remembered window. The file tests each work in a TempDir of their own, open a SettingsFile on a
 * path there and look at Current, at the messages passed to the constructor's callback and at the
 * files left behind. Those files tell two outcomes apart: an unusable file is moved to
 * settings.json.corrupt-*, while a single bad value leaves the file in place with a
 * settings.json.kept-* copy. AllChosen is the shared starting point for the BadValues rows;
 * Placements feeds the clamping test, which touches no file.
 */
using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Window;
using Tapfield.Platform.Prefs;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>settings.json keeps the sound, the options, fullscreen and the window's place, and a remembered window lands on a screen there is.</summary>
public class SettingsTests
{
    [Fact]
    public void Settings_round_trip_through_the_file_and_a_broken_one_is_set_aside()
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json");
        var said = new List<(LogLevel, string)>();
        var first = new SettingsFile(path, (l, m) => said.Add((l, m)));
        Assert.Equal(new DesktopSettings(), first.Current);
        // Opening a missing file yields the defaults and must not create it; only Save writes.
        Assert.False(File.Exists(path));

        var chosen = new DesktopSettings
        {
            Muted = true,
            Fullscreen = true,
            Window = new WindowPlacement(-1200, 30, 500, 889),
            MusicVolume = 0.35f,
            EffectsVolume = 0f,
            HoldAssist = true,
            TapAssist = true,
            ReducedMotion = true,
        };
        first.Save(chosen);
        // A second SettingsFile has to get the values from disk, so this proves the write and not
        // just what the first one holds in memory.
        Assert.Equal(chosen, new SettingsFile(path, (l, m) => said.Add((l, m))).Current);
        // The list is shared by the openings in this test, so it must still be empty here for the
        // single message checked further down to belong to the broken file.
        Assert.Empty(said);
        Assert.False(File.Exists(path + ".tmp"));
        // The float is written in its short form; widened to a double first, 0.35f would come out
        // as 0.3499999940395355.
        Assert.Contains("\"musicVolume\": 0.35", File.ReadAllText(path), StringComparison.Ordinal);

        // Only a file that does not read as a JSON object is set aside whole.
        File.WriteAllText(path, """{"muted": true,""");
        Assert.Equal(new DesktopSettings(), new SettingsFile(path, (l, m) => said.Add((l, m))).Current);
        var (level, message) = Assert.Single(said);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("moved it to", message, StringComparison.OrdinalIgnoreCase);
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// Each value differs from its default, so a key that falls back shows up, and so does a
    /// neighbour lost along with it. Give a new setting a non-default value here too, or its loss
    /// would go unnoticed.
    /// </summary>
    private static readonly DesktopSettings AllChosen = new()
    {
        Muted = true,
        Fullscreen = true,
        Window = new WindowPlacement(10, 20, 500, 889),
        MusicVolume = 0.5f,
        EffectsVolume = 0.25f,
        HoldAssist = true,
        TapAssist = true,
        ReducedMotion = true,
    };

    /// <summary>
    /// Each row holds a key, the raw JSON put in its place, and the change that turns AllChosen
    /// into the expected result. A volume out of range goes to the default rather than the nearest
    /// bound: -0.1 gives 1, not 0. A window is taken whole or not at all, so one fractional, zero
    /// or missing part makes it null even when the other numbers are good.
    /// </summary>
    public static TheoryData<string, string, Func<DesktopSettings, DesktopSettings>> BadValues => new()
    {
        { "muted", "\"yes\"", s => s with { Muted = false } },
        { "muted", "1", s => s with { Muted = false } },
        { "fullscreen", "null", s => s with { Fullscreen = false } },
        { "holdAssist", "\"on\"", s => s with { HoldAssist = false } },
        { "tapAssist", "[true]", s => s with { TapAssist = false } },
        { "reducedMotion", "{}", s => s with { ReducedMotion = false } },
        { "musicVolume", "1.5", s => s with { MusicVolume = 1f } },
        { "musicVolume", "-0.1", s => s with { MusicVolume = 1f } },
        { "effectsVolume", "\"50%\"", s => s with { EffectsVolume = 1f } },
        { "window", """{"x": 10, "y": 20, "width": 500.5, "height": 889}""", s => s with { Window = null } },
        { "window", """{"x": 10, "y": 20, "width": 0, "height": 889}""", s => s with { Window = null } },
        { "window", """{"x": 10, "width": 500, "height": 889}""", s => s with { Window = null } },
        { "window", "[10, 20, 500, 889]", s => s with { Window = null } },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_does_not_read_falls_back_alone_and_the_file_is_kept(string key, string value, Func<DesktopSettings, DesktopSettings> expected)
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json");
        // Saving through SettingsFile first gives a file with the real key names, in which just
        // one value is then swapped.
        new SettingsFile(path, (_, _) => { }).Save(AllChosen);
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        json[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        // This text is compact, while Save puts a space after each colon, so a silent rewrite by
        // the reader would fail the exact comparison below.
        string written = json.ToJsonString();
        File.WriteAllText(path, written);
        var said = new List<(LogLevel Level, string Message)>();

        var read = new SettingsFile(path, (l, m) => said.Add((l, m)));

        Assert.Equal(expected(AllChosen), read.Current);
        // One bad value gives exactly one message, a warning rather than the error used when the
        // whole file is set aside.
        var (level, message) = Assert.Single(said);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains($"\"{key}\"", message, StringComparison.Ordinal);
        Assert.DoesNotContain("Tapfield.", message, StringComparison.Ordinal);
        // The file stays where it is; what it held is copied beside it, once.
        Assert.Equal(written, File.ReadAllText(path));
        Assert.Equal(written, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "settings.json.kept-*"))));
        Assert.Empty(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// The first two contents are JSON objects with a bad window; the third breaks off inside a
    /// literal and is not JSON at all, so the wording is checked both for a bad value and for a bad
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{"window": "big"}""")]
    [InlineData("""{"window": {"x": 1.5, "y": 0, "width": 500, "height": 889}}""")]
    [InlineData("""{"muted": tru""")]
    public void What_is_said_about_a_bad_settings_file_names_no_type_of_the_game(string content)
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json");
        File.WriteAllText(path, content);
        var said = new List<string>();

        _ = new SettingsFile(path, (_, m) => said.Add(m));

        // Needed because Assert.All passes on an empty list, which would let a silent failure
        // through.
        Assert.NotEmpty(said);
        Assert.All(said, m =>
        {
            Assert.DoesNotContain("Tapfield.", m, StringComparison.Ordinal);
            Assert.DoesNotContain("System.", m, StringComparison.Ordinal);
            Assert.DoesNotContain("..", m, StringComparison.Ordinal);
        });
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until something opens it for writing, so a
    /// plain read could hang here for good. The test needs the mkfifo command on the machine.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("huge")]
    public void A_settings_file_that_is_a_pipe_or_far_too_large_is_set_aside_at_once(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json");
        if (kind == "pipe")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        else File.WriteAllText(path, "{\"muted\": true, \"pad\": \"" + new string(' ', SettingsFile.MaxFileBytes) + "\"}");
        var said = new List<(LogLevel, string)>();

        // The time bound turns a blocked read into a failed test instead of a stalled run.
        var settings = Bounded.Run(() => new SettingsFile(path, (l, m) => said.Add((l, m))), "Reading settings.json");

        Assert.Equal(new DesktopSettings(), settings.Current);
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// Each row is the remembered place and the expected one. For the window at 1700, 900 the first
    /// screen holds 220 x 180 = 39600 pixels and the second 280 x 124 = 34720, so the first wins
    /// and the corner becomes 1920 - 500 = 1420 and 1080 - 889 = 191. Centring gives (1920 - 500) /
    /// 2 = 710 and (1080 - 889) / 2 = 95.5, cut to 95.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement?> Placements => new()
    {
        // Where it was, on the first or the second screen.
        { new WindowPlacement(100, 50, 500, 889), new WindowPlacement(100, 50, 500, 889) },
        { new WindowPlacement(2000, 100, 500, 889), new WindowPlacement(2000, 100, 500, 889) },
        // Hanging off the bottom right: moved back fully onto its screen.
        { new WindowPlacement(1700, 900, 500, 889), new WindowPlacement(1420, 191, 500, 889) },
        // Taller than the screen it is on: as tall as that screen.
        { new WindowPlacement(1950, 0, 700, 1400), new WindowPlacement(1950, 0, 700, 1024) },
        // On a screen that is gone: centred on the first.
        { new WindowPlacement(5000, 3000, 500, 889), new WindowPlacement(710, 95, 500, 889) },
        // Across the seam, onto the screen that holds most of it.
        { new WindowPlacement(1915, 100, 500, 889), new WindowPlacement(1920, 100, 500, 889) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_remembered_window_is_clamped_to_the_screens_there_are(WindowPlacement wanted, WindowPlacement? placed)
    {
        // The second screen starts at x 1920, right where the first ends, and is 56 pixels
        // shorter, so the limits depend on which screen is picked.
        WindowPlacement[] screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        Assert.Equal(placed, ScreenFit.Clamp(wanted, screens));
        // With no screens there is nothing to fit to, and the answer is null whatever was
        // remembered.
        Assert.Null(ScreenFit.Clamp(wanted, []));
    }
}
