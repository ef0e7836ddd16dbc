using Tapfield.Platform.Core;
using Tapfield.Platform.Hosts.Window;
using Tapfield.Platform.Prefs;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>settings.json keeps the sound, fullscreen and the window's place, and a remembered window lands on a screen there is.</summary>
public class SettingsTests
{
    [Fact]
    public void Settings_round_trip_through_the_file_and_a_bad_one_is_set_aside()
    {
        using var dir = new TempDir();
        string path = dir.File("settings.json");
        var said = new List<(LogLevel, string)>();
        var first = new SettingsFile(path, (l, m) => said.Add((l, m)));
        Assert.Equal(new DesktopSettings(), first.Current);
        Assert.False(File.Exists(path));

        var chosen = new DesktopSettings { Muted = true, Fullscreen = true, Window = new WindowPlacement(-1200, 30, 500, 889) };
        first.Save(chosen);
        Assert.Equal(chosen, new SettingsFile(path, (l, m) => said.Add((l, m))).Current);
        Assert.Empty(said);
        Assert.False(File.Exists(path + ".tmp"));

        // A value of the wrong kind is as unreadable as broken JSON: defaults, and the file kept aside.
        File.WriteAllText(path, """{"muted": "yes"}""");
        Assert.Equal(new DesktopSettings(), new SettingsFile(path, (l, m) => said.Add((l, m))).Current);
        var (level, message) = Assert.Single(said);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("moved it to", message, StringComparison.OrdinalIgnoreCase);
        Assert.Single(Directory.GetFiles(dir.Path, "settings.json.corrupt-*"));
    }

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

        var settings = Bounded.Run(() => new SettingsFile(path, (l, m) => said.Add((l, m))), "Reading settings.json");

        Assert.Equal(new DesktopSettings(), settings.Current);
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, "settings.json.corrupt-*"));
    }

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
        WindowPlacement[] screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];
        Assert.Equal(placed, ScreenFit.Clamp(wanted, screens));
        Assert.Null(ScreenFit.Clamp(wanted, []));
    }
}
