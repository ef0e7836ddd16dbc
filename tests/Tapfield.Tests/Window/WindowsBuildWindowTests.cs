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
}
