using Tapfield.Levels.Race;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>A gamepad plays the levels the finger plays: scripts name its buttons, so this runs headless.</summary>
public class PadTests
{
    private static bool Shown(Tapfield.Platform.Core.Component? c) => c is not null && c.gameObject.activeInHierarchy;

    private static TestGame Play(int level, string script, TempDir dir)
    {
        File.WriteAllText(dir.File("pad.txt"), LevelScripts.Shifted(script, 399));
        var g = new TestGame(savedLevel: level, dataDir: dir.File("data"), options: o => o with { InputFile = dir.File("pad.txt") });
        g.Step(WinScripts.Frames);
        return g;
    }

    // Start taps the start screen; South holds mid-screen (the mouse was never used), or the
    // d-pad jumps along the holding panels.
    [Theory]
    [InlineData(1, "1 pad Start down\n2 pad Start up\n6 pad South down\n701 pad South up\n")]
    [InlineData(4, "1 pad Start down\n2 pad Start up\n21 pad Right down\n22 pad Right up\n111 pad Left down\n112 pad Left up\n201 pad Left down\n202 pad Left up\n291 pad Right down\n292 pad Right up\n381 pad Left down\n382 pad Left up\n471 pad Right down\n472 pad Right up\n")]
    public void The_pad_wins_a_level(int level, string script)
    {
        using var dir = new TempDir();
        using var g = Play(level, script, dir);
        Assert.True(Shown(g.Hub.winScreen), $"no win at frame {g.World.frameCount}");
        Assert.Equal(level + 1, g.SavedLevel);
    }

    [Fact]
    public void No_pad_input_and_a_start_screen_not_showing_change_nothing()
    {
        using var dir = new TempDir();
        // Start before the start screen is up presses nothing, and its release lets nothing go.
        File.WriteAllText(dir.File("pad.txt"), "5 pad Start down\n6 pad Start up\n");
        using var g = new TestGame(dataDir: dir.File("data"), options: o => o with { InputFile = dir.File("pad.txt") });
        g.Step(300);
        Assert.False(g.Hub.isTap);
        Assert.False(g.World.Input.IsHeld);
    }

    [Theory]
    [InlineData("Right", 1)]
    [InlineData("Left", -1)]
    public void Left_or_right_on_the_pad_steers_the_runner_while_the_south_button_holds(string side, int sign)
    {
        float Yaw(string? lean)
        {
            using var dir = new TempDir();
            string steer = lean is null ? "" : $"30 pad {lean} down\n90 pad {lean} up\n";
            using var g = Play(0, "1 pad Start down\n2 pad Start up\n6 pad South down\n" + steer + "150 pad South up\n", dir);
            var runner = g.Hub.listLevelObject[0].GetComponentInChildren<RacePlayer>()!;
            float y = runner.transform.eulerAngles.Y;
            return y > 180 ? y - 360 : y;
        }

        float straight = Yaw(null), leaned = Yaw(side);
        Assert.True(sign * (leaned - straight) > 5, $"yaw {leaned} against {straight} held straight");
    }

    [Theory]
    [InlineData("East")]
    [InlineData("Back")]
    public void The_east_button_or_back_closes_an_advert_as_Escape_does(string button)
    {
        using var dir = new TempDir();
        using var g = new TestGame(dataDir: dir.File("data"), scripted: false);
        // The welcome advert comes up after loading and shows its close control a little later.
        for (int i = 0; i < 900 && g.World.Find("btnCloseAd") is null; i++) g.Step();
        Assert.NotNull(g.World.Find("btnCloseAd"));
        g.Host.Session.Pad(Enum.Parse<PadButton>(button), true);
        g.Step();
        g.Host.Session.Pad(Enum.Parse<PadButton>(button), false);
        g.Step(5);
        Assert.Null(g.World.Find("btnCloseAd"));
    }
}
