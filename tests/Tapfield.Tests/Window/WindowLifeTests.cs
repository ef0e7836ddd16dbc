using System.Text.Json;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>
/// The window's life on a desktop, driven from outside as a person's desktop would: minimised, raised
/// by a second start from the menu, stretched past the screens, or taken away with its X server.
/// </summary>
[Trait("Category", "Window")]
public class WindowLifeTests
{
    // The start screen's music plays from the first frames; well above the null sink's silence.
    private const double Heard = 0.01, Silent = 0.001;

    // Long enough for any of these to be over many times, on a loaded machine too: only a game that
    // waits for its window to come back takes it.
    private static readonly TimeSpan Ends = TimeSpan.FromSeconds(45);

    public enum Ending { CloseRequest, Sigterm }

    [Theory]
    [InlineData(Ending.CloseRequest, 0)]
    [InlineData(Ending.Sigterm, 143)]
    public void A_minimised_game_is_silent_and_still_ends_at_once_when_closed_or_stopped(Ending ending, int code)
    {
        using (var server = SoundServer.StartOrFail())
        using (var desktop = new XDesktop())
        using (var game = new DesktopGame(desktop))
        {
            game.ExtraEnvironment["PULSE_SERVER"] = server.Server;
            game.Start("--seed", "1");
            string window = game.Window;
            game.WaitForLog(Platform.Audio.RaylibAudioBackend.DeviceOpenedLog);
            Assert.True(Loudness(server) > Heard, "no music before the window was minimised");

            desktop.Xdotool("windowminimize", "--sync", window);
            game.WaitForLog("Paused at frame");
            double minimised = Loudness(server);
            if (ending == Ending.CloseRequest) desktop.Wmctrl("-i", "-c", window);
            else game.Stop();

            Assert.Equal(code, game.WaitForExit(Ends));
            Assert.True(minimised < Silent, $"sound went on while minimised (rms {minimised:F4})");
            Assert.EndsWith("Tapfield stopped.", File.ReadAllLines(game.Data.File("tapfield.log"))[^1]);
        }
    }

    // What the sink plays over its last second of two, as root mean square (the recorder takes a moment to start).
    private static double Loudness(SoundServer server)
    {
        const int Rate = 8000;
        using var recording = server.Record(Rate);
        Thread.Sleep(2000);
        var samples = recording.Stop();
        var last = samples.AsSpan(Math.Max(0, samples.Length - Rate));
        double sum = 0;
        foreach (float s in last) sum += (double)s * s;
        return Math.Sqrt(sum / Math.Max(1, last.Length));
    }

    [Fact]
    public void A_second_start_from_the_menu_brings_the_minimised_game_to_the_front_while_a_scripted_one_is_refused()
    {
        using var desktop = new XDesktop();
        using var game = new DesktopGame(desktop);
        game.Start("--seed", "1");
        string window = game.Window;
        desktop.Xdotool("windowminimize", "--sync", window);
        game.WaitForLog("Paused at frame");
        Assert.Contains("Iconic", desktop.Run("xprop", ["-id", window, "WM_STATE"]));

        // The same folder, as a start from the desktop's menu would find it.
        var (code, said, complaint) = StartBeside(desktop, game.Data.Path);
        Assert.True(code == 0, $"exit {code}: {complaint}");
        Assert.Equal("", complaint);
        Assert.Contains("already running", said);
        Assert.Contains("brought to the front", said);
        Assert.True(XDesktop.Until(() => desktop.Run("xprop", ["-id", window, "WM_STATE"]).Contains("Normal", StringComparison.Ordinal), Ends),
            "the running game's window stayed minimised");
        game.WaitForLog("asked for the window: brought to the front");

        // A start that asks for more than the window (a run to its end, a report) is no second look at the game.
        var (scripted, _, refusal) = StartBeside(desktop, game.Data.Path, "--frames", "10");
        Assert.Equal(2, scripted);
        Assert.Contains("is in use by another copy", refusal);

        Assert.Equal(143, game.Stop());
        Assert.False(File.Exists(game.Data.File("tapfield.sock")), "the socket outlived the game");
    }

    private static (int Code, string Stdout, string Stderr) StartBeside(XDesktop desktop, string dataDir, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[GameProcess.GameDll, "--data-dir", dataDir, .. args]) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desktop.Display;
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse/native";
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Ends))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the second start did not end");
        }
        return (p.ExitCode, output.Result, err.Result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_stretched_far_past_the_screens_is_drawn_no_larger_than_they_are(bool windowManager)
    {
        using var desktop = new XDesktop(windowManager);
        using var game = new DesktopGame(desktop);
        string report = game.Data.File("report.json");
        game.Start("--seed", "1", "--fps", "0", "--report", report);
        string window = game.Window;
        game.WaitForLog("Fetching data");
        desktop.Xdotool("windowsize", window, "10000", "10000");
        // Given a moment to draw at whatever size it now has.
        Thread.Sleep(2000);
        var (_, _, width, height) = game.Geometry();
        Assert.Equal(143, game.Stop());

        Assert.True(width <= PrivateDisplay.ScreenWidth && height <= PrivateDisplay.ScreenHeight, $"the window is {width}x{height}");
        // A frame of 10000 x 10000 alone takes 400 MB twice over.
        double peak = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("peakWorkingSetMb").GetDouble();
        Assert.True(peak < 400, $"peak working set {peak} MB");
    }

    public enum Loss { ServerKilled, WindowDestroyed }

    [Theory]
    [InlineData(Loss.ServerKilled)]
    [InlineData(Loss.WindowDestroyed)]
    public void Losing_the_x_server_or_the_window_ends_the_game_as_closing_it_does(Loss loss)
    {
        using var desktop = new XDesktop();
        using var game = new DesktopGame(desktop);
        game.Start("--seed", "1");
        string window = game.Window;
        desktop.Xdotool("windowmove", "--sync", window, "120", "40");
        // Placed, and seen by the game at a frame; the events file begun.
        game.WaitForLog("Analytics status");
        Thread.Sleep(500);

        if (loss == Loss.ServerKilled) desktop.KillServer();
        else desktop.Xdotool("windowclose", window);

        Assert.Equal(1, game.WaitForExit(Ends));
        Assert.Contains("tapfield: error: The window is gone (", game.Stderr);
        var log = File.ReadAllLines(game.Data.File("tapfield.log"));
        Assert.EndsWith("Tapfield stopped.", log[^1]);
        var placed = JsonDocument.Parse(File.ReadAllText(game.Data.File("settings.json"))).RootElement.GetProperty("window");
        Assert.Equal(JsonValueKind.Object, placed.ValueKind);
        Assert.True(placed.GetProperty("width").GetInt32() > 100, placed.GetRawText());
        // The progress and the events were written at the end, whole.
        using var prefs = JsonDocument.Parse(File.ReadAllText(game.Data.File("prefs.json")));
        Assert.All(File.Exists(game.Data.File("analytics.jsonl")) ? File.ReadAllLines(game.Data.File("analytics.jsonl")) : [], static l => JsonDocument.Parse(l).Dispose());
    }
}
