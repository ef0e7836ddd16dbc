using System.Diagnostics;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Window;

/// <summary>
/// Where no window can open (no display, no X server, no GLX, no working GL driver, no raylib), a
/// window start says so in one line and exits 2, through both builds, leaving the data folder as it was.
/// </summary>
[Trait("Category", "Window")]
public class NoWindowTests
{
    public enum Place { Unset, NoServer, NoGlx, Working }

    public static TheoryData<Place, string, string> JitEnvironments => new()
    {
        // display, extra environment, what the line says
        { Place.Unset, "", "no display: DISPLAY is not set" },
        { Place.NoServer, "", "cannot connect to the X display ':9876'" },
        { Place.NoGlx, "", "has no GLX" },
        { Place.Working, "LIBGL_DRIVERS_PATH=@empty", "no OpenGL 3.3 driver works on this display: GLX: Failed to create context" },
        { Place.Working, "LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=none", "no OpenGL 3.3 driver works on this display" },
    };

    public static TheoryData<Place, string, string, string> NativeEnvironments => new()
    {
        // display, extra environment, the release folder's library, what the line says
        { Place.Unset, "", "", "no display: DISPLAY is not set" },
        { Place.NoGlx, "", "", "has no GLX" },
        { Place.Working, "LIBGL_DRIVERS_PATH=@empty", "", "no OpenGL 3.3 driver works on this display: GLX: Failed to create context" },
        { Place.Working, "", "missing", "libraylib.so is missing: it belongs beside the game, at @bin/libraylib.so" },
        { Place.Working, "", "damaged", "@bin/libraylib.so cannot be loaded: " },
    };

    [Theory]
    [MemberData(nameof(JitEnvironments))]
    public void A_window_start_that_cannot_open_one_says_why_in_one_line_and_exits_2_with_the_progress_untouched(Place place, string environment, string said) =>
        Refused(GameProcess.GameDll, place, environment, said);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(NativeEnvironments))]
    public void The_native_build_says_the_same_and_names_a_missing_or_damaged_library(Place place, string environment, string library, string said)
    {
        using var bin = new TempDir();
        string game = PublishedBuild.Executable;
        if (library != "")
        {
            // The release folder without its library, or with a damaged one.
            game = bin.File("Tapfield");
            File.Copy(PublishedBuild.Executable, game);
            if (library == "damaged") File.WriteAllText(bin.File("libraylib.so"), "not a library");
        }
        Refused(game, place, environment, said.Replace("@bin", bin.Path, StringComparison.Ordinal));
    }

    private static void Refused(string game, Place place, string environment, string said)
    {
        using var data = new TempDir();
        using var empty = new TempDir();
        string folder = data.File("save");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), """{"LEVEL_KEY_INDEX": 3}""");
        string[] before = Directory.GetFiles(folder);

        using var screen = place is Place.NoGlx or Place.Working ? new PrivateDisplay(place == Place.NoGlx ? ["-extension", "GLX"] : []) : null;
        bool dll = game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(dll ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll) psi.ArgumentList.Add(game);
        foreach (var a in (string[])["--data-dir", folder, "--frames", "30"]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        if (screen is not null) psi.Environment["DISPLAY"] = screen.Name;
        // A display number no server has (the tests' own Xvfb servers take the first free ones).
        if (place == Place.NoServer) psi.Environment["DISPLAY"] = ":9876";
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/pulse/native";
        foreach (var pair in environment.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            psi.Environment[pair[..eq]] = pair[(eq + 1)..].Replace("@empty", empty.Path, StringComparison.Ordinal);
        }

        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end");

        Assert.True(p.ExitCode == 2, $"exit {p.ExitCode}:\n{err.Result}");
        // The GL library may say its own piece first.
        string line = err.Result.Split('\n').LastOrDefault(static l => l.StartsWith("tapfield:", StringComparison.Ordinal)) ?? "";
        Assert.StartsWith("tapfield: cannot open a window (", line);
        Assert.Contains(said, line);
        Assert.EndsWith("); use --headless to play without one", line);
        Assert.DoesNotContain("   at ", err.Result);
        Assert.Equal("", output.Result);
        Assert.Equal(3, System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json"))).RootElement.GetProperty("LEVEL_KEY_INDEX").GetInt32());
        if (said.StartsWith("no OpenGL", StringComparison.Ordinal))
        {
            // A driver is found broken only inside the window's start: the session built meanwhile
            // ends the ordinary way and the log says why.
            string log = File.ReadAllText(Path.Combine(folder, "tapfield.log"));
            Assert.Contains("ERROR Cannot open a window: no OpenGL 3.3 driver", log);
            Assert.Contains("INFO Tapfield stopped.", log);
        }
        else Assert.Equal(before, Directory.GetFiles(folder));
    }
}
