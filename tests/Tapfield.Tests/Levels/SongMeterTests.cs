using System.Globalization;
using System.Text;
using Tapfield.Levels.Race;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Levels;

/// <summary>
/// The watcher's song on screen: whole races played from recordings with uneven frames, as a window
/// writes them, and each frame's state kept, so every turn can be checked against what the screen said.
/// </summary>
public class SongMeterTests
{
    private const int TapFrame = 300;

    // Frame lengths of a busy window, repeating; four of them last 4/60 s.
    private static readonly double[] Jitter = [0.0100, 0.0234, 0.0133, 0.0200];

    /// <param name="AtStake">The player could still be caught: not caught yet and not over the finish.</param>
    private sealed record Frame(double Time, bool Running, bool AtStake, bool Back, bool Shown, bool Tell, bool Singing, float Fill);

    private sealed record Session(List<Frame> Frames, string Result)
    {
        public double TapTime => Frames.First(f => f.Running).Time;

        /// <summary>Indexes of the frames in which she turned, and whether she then faced the field.</summary>
        public List<(int Index, bool Facing)> Turns => [.. Enumerable.Range(1, Frames.Count - 1)
            .Where(i => Frames[i].Back != Frames[i - 1].Back && Frames[i - 1].Running)
            .Select(i => (i, !Frames[i].Back))];
    }

    private static readonly Dictionary<string, string> Holds = new()
    {
        // The winning script: held only while her back is turned, to the finish.
        ["won"] = LevelScripts.Shifted(LevelScripts.Race, TapFrame - 1),
        // Never touched after the tap: she turns until the countdown runs out.
        ["timed out"] = $"{TapFrame} click btnTap\n",
        // Held through her first turn: caught.
        ["caught"] = $"{TapFrame} click btnTap\n{TapFrame + 10} down 540 1300\n{TapFrame + 400} up 540 1300\n",
    };

    private static readonly Dictionary<string, Lazy<Session>> Sessions =
        Holds.ToDictionary(static h => h.Key, static h => new Lazy<Session>(() => Play(h.Value)));

    private static Session Play(string holds)
    {
        using var dir = new TempDir();
        const int frames = TapFrame + 2700;
        var script = new StringBuilder(holds);
        for (int f = 1; f <= frames; f++) script.Append(CultureInfo.InvariantCulture, $"{f} dt {Jitter[f % Jitter.Length]}\n");
        File.WriteAllText(dir.File("session.txt"), script.ToString());
        using var g = new TestGame(savedLevel: 0, dataDir: dir.Path, options: o => o with { InputFile = dir.File("session.txt") });
        var seen = new List<Frame>();
        for (int f = 0; f < frames; f++)
        {
            g.Step();
            var hub = g.Hub;
            if (Playthrough.Shown(hub.winScreen) || Playthrough.Shown(hub.loseScreen))
                return new Session(seen, Playthrough.Shown(hub.winScreen) ? "win" : "lose");
            var level = hub.listLevelObject.Count > 0 ? hub.listLevelObject[0] : null;
            var meter = level?.GetComponentInChildren<SongMeter>();
            bool shown = meter is not null && meter.bar!.activeInHierarchy;
            bool atStake = hub.isTap && RacePlayer.isOver && level?.GetComponentInChildren<RacePlayer>() is { reachedFinish: false };
            seen.Add(new Frame(g.World.Time.timeAsDouble, hub.isTap, atStake, Watcher.isBack, shown, shown && meter!.isTell, shown && meter!.isSinging,
                meter?.fill!.fillAmount ?? 0));
        }
        throw new TimeoutException("The race did not end.");
    }

    [Theory]
    [InlineData("won", "win", 2)]
    [InlineData("timed out", "lose", 6)]
    [InlineData("caught", "lose", 1)]
    public void The_tell_is_on_screen_at_least_0_4_s_before_every_turn_to_face_the_field(string name, string result, int facingTurns)
    {
        var s = Sessions[name].Value;
        Assert.Equal(result, s.Result);
        // Past the finish she still turns, but nothing is at stake.
        var facing = s.Turns.Where(t => t.Facing && s.Frames[t.Index - 1].AtStake).Select(static t => t.Index).ToList();
        Assert.Equal(facingTurns, facing.Count);
        foreach (int turn in facing)
        {
            double at = s.Frames[turn].Time;
            var before = s.Frames.Take(turn).Where(f => f.Time >= at - 0.4).ToList();
            Assert.NotEmpty(before);
            Assert.All(before, f => Assert.True(f.Tell, FormattableString.Invariant($"no tell {at - f.Time:F3} s before the turn at {at - s.TapTime:F3} s")));
            // A warning, not a second song: it comes about half a second ahead, never long before.
            Assert.All(s.Frames.Take(turn).Where(f => f.Time < at - 0.55 && f.Time > at - 3.2), static f => Assert.False(f.Tell));
            // The song's bar has run almost full by then, and is over in the frame she turns.
            Assert.InRange(s.Frames[turn - 1].Fill, 0.98f, 1f);
            Assert.False(s.Frames[turn].Singing || s.Frames[turn].Tell);
        }
    }

    [Theory]
    [InlineData("won")]
    [InlineData("timed out")]
    [InlineData("caught")]
    public void The_bar_shows_while_the_race_is_at_stake_and_fills_with_each_song(string name)
    {
        var s = Sessions[name].Value;
        Assert.All(s.Frames, static f => Assert.Equal(f.AtStake, f.Shown));
        Assert.All(s.Frames.Where(static f => f.Shown), static f => Assert.Equal(f.Back, f.Singing));
        // Within one song the bar only grows.
        for (int i = 1; i < s.Frames.Count; i++)
            if (s.Frames[i].Singing && s.Frames[i - 1].Singing)
                Assert.True(s.Frames[i].Fill >= s.Frames[i - 1].Fill, $"the bar went back at frame {i}");
        // Caught, or over the finish, nothing is at stake any more and the bar has gone.
        Assert.Equal(name == "timed out", s.Frames[^1].Shown);
    }

    // Turn n comes 3.2 + 3.5 (n - 1) seconds after the tap, odd turns to face the field.
    [Theory]
    [InlineData(1, 3.2, true)]
    [InlineData(2, 6.7, false)]
    [InlineData(3, 10.2, true)]
    [InlineData(4, 13.7, false)]
    [InlineData(5, 17.2, true)]
    [InlineData(6, 20.7, false)]
    [InlineData(7, 24.2, true)]
    [InlineData(8, 27.7, false)]
    [InlineData(9, 31.2, true)]
    [InlineData(10, 34.7, false)]
    [InlineData(11, 38.2, true)]
    public void Her_turns_keep_their_times(int turn, double seconds, bool facing)
    {
        var s = Sessions["timed out"].Value;
        var (index, faced) = s.Turns[turn - 1];
        Assert.Equal(facing, faced);
        // A delayed call runs in the first frame at or past its time: at most one frame late.
        Assert.InRange(s.Frames[index].Time - s.TapTime, seconds - 1e-4, seconds + Jitter.Max() + 1e-4);
        if (turn == 11) Assert.Equal(11, s.Turns.Count);
    }
}
