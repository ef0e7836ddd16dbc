using System.Globalization;
using Tapfield.Flow;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Prefs;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>The Windows build's window under Wine on Xvfb, with a PulseAudio server for Wine's sound driver.</summary>
[Trait("Category", "Window")]
[Collection(WindowsBuild.Collection)]
public class WindowsBuildWindowTests
{
    // Held on the candy from the tap until it is carved and won, as the sound test does.
    private const string CarveCandy = "380 click btnCloseAd\n420 click btnTap\n425 down @Candy\n";
    private const int Frames = 1260;

    [Fact]
    public void Under_wine_the_window_draws_in_the_shipped_font_and_plays_its_sound_to_the_systems_server()
    {
        using var server = SoundServer.Start();
        using var display = new PrivateDisplay();
        using var data = new TempDir();
        using (var prefs = new PreferenceStore(data.File("prefs.json"))) prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 1);
        File.WriteAllText(data.File("play.txt"), FixedSteps.Add(CarveCandy, Frames));

        float[] recorded;
        int code;
        string said;
        using (var recording = server.Record(44100))
        {
            (code, said) = WindowsBuild.Run(
                ["--data-dir", WindowsBuild.Drive(data.Path), "--seed", "5", "--input", WindowsBuild.Drive(data.File("play.txt")),
                    "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", WindowsBuild.Drive(data.File("won.png"))],
                TimeSpan.FromMinutes(3), new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = server.Server });
            Thread.Sleep(300);
            recorded = recording.Stop();
        }
        Assert.True(code == 0, $"exit {code}:\n{said}");

        string log = File.ReadAllText(data.File("tapfield.log"));
        Assert.Contains(@"Font: Z:\", log, StringComparison.Ordinal);
        Assert.Contains(@"\fonts\DejaVuSans-Bold.ttf", log, StringComparison.Ordinal);
        Assert.Contains(RaylibAudioBackend.DeviceOpenedLog, log, StringComparison.Ordinal);
        Assert.Contains("DEBUG 111", log, StringComparison.Ordinal);
        // A second of sound at least: the level's music and the win jingle, not a click.
        Assert.True(recorded.Count(static s => Math.Abs(s) > 0.01f) > 44100, "the recording is (nearly) silent\n" + server.DaemonLog);
        File.Copy(data.File("won.png"), Path.Combine(Artifacts.Folder("windows-window"), "won.png"), overwrite: true);
    }

    [Fact]
    public void A_windows_log_off_during_a_level_ends_the_run_as_sigterm_does_with_the_win_saved()
    {
        using var display = new PrivateDisplay();
        using var data = new TempDir();
        // Far more frames than the win needs: only the end of the session ends this run.
        File.WriteAllText(data.File("win.txt"), FixedSteps.Add(WinScripts.For(0), 100_000));
        string events = data.File("analytics.jsonl");

        // Just after the win, before the settings' next save: only an orderly end keeps it.
        var (code, said, ending) = WindowsBuild.RunEndingSession(
            ["--data-dir", WindowsBuild.Drive(data.Path), "--seed", "1", "--no-ads", "--input", WindowsBuild.Drive(data.File("win.txt")),
                "--frames", "100000"],
            TimeSpan.FromMinutes(3), new Dictionary<string, string> { ["DISPLAY"] = display.Name },
            () => Shared(events).Contains("\"LEVEL_WIN", StringComparison.Ordinal));

        string log = File.ReadAllText(data.File("tapfield.log"));
        string at = $"exit {code}:\n{said}\nwineboot: {ending}\nlog: {log[^Math.Min(log.Length, 1500)..]}";
        Assert.True(log.TrimEnd().EndsWith("Tapfield stopped.", StringComparison.Ordinal), at);
        Assert.Contains("Stopped by signal 15.", log, StringComparison.Ordinal);
        using (var prefs = new PreferenceStore(data.File("prefs.json")))
            Assert.True(prefs.GetInt(SavedProgress.LEVEL_KEY_INDEX, 0) == 1, at);
        // Every event line whole, the win among them.
        string[] lines = File.ReadAllLines(events);
        foreach (string line in lines) using (System.Text.Json.JsonDocument.Parse(line)) { }
        Assert.Contains(lines, l => l.Contains("\"LEVEL_WIN", StringComparison.Ordinal));
    }

    private static string Shared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
