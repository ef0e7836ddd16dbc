using System.Text.Json;
using Tapfield.Flow;
using Tapfield.Levels.Marbles;
using Tapfield.Levels.Race;
using Tapfield.Platform.Core;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Proof;

/// <summary>
/// Two games in one process share no state: stepped in turn on one thread, side by side on two
/// threads, or awaiting between frames, each plays exactly the session it plays alone.
/// </summary>
public class IndependentWorldsTests
{
    private const int Frames = 1900;

    // The tap lands once loading is over; the level's script follows it.
    private static string Script(int level, string? script = null) =>
        "200 click btnTap\n" + LevelScripts.Shifted(script ?? LevelScripts.Win(level), 199, skipTap: true);

    // Held straight through the watcher's turn: caught, the race lost.
    private const string RaceCaught = """
        1 click btnTap
        6 down 540 1300
        400 up 540 1300
        """;

    private const string Won = "win True lose False", Lost = "win False lose True";

    public static TheoryData<int, string, string, int, string, string> Pairs => new()
    {
        // Both races read and write the runners' shared flags every frame.
        { 0, Script(0), Won, 0, Script(0, RaceCaught), Lost },
        // The marbles count zone entries; the glass bridge counts jumps in the same kind of counter.
        { 3, Script(3), Won, 4, Script(4), Won },
    };

    private sealed class Session : IDisposable
    {
        private readonly TempDir dir = new();
        private readonly TestGame game;
        private bool ended;

        public Session(int level, string script)
        {
            File.WriteAllText(dir.File("input.txt"), script);
            game = new TestGame(savedLevel: level, dataDir: dir.File("data"), seed: 5, options: o => o with { InputFile = dir.File("input.txt") });
        }

        public void Step() => game.Step();

        /// <summary>What a player and the services saw: screens, saved progress, events, every object's place.</summary>
        public string Outcome()
        {
            var hub = LevelFlow.In(game.World)!;
            string screens = $"win {Playthrough.Shown(hub.winScreen)} lose {Playthrough.Shown(hub.loseScreen)} saved {game.SavedLevel}";
            string world = WorldSnapshot.Of(game.World);
            End();
            var events = File.ReadAllLines(Path.Combine(game.DataDir, "analytics.jsonl")).Select(line =>
            {
                using var doc = JsonDocument.Parse(line);
                return doc.RootElement.GetProperty("name").GetString() + " " + doc.RootElement.GetProperty("params").GetRawText();
            });
            return screens + "\n" + string.Join("\n", events) + "\n" + world;
        }

        // Ends the session, so everything it writes is on disk.
        private void End()
        {
            if (ended) return;
            ended = true;
            game.Dispose();
        }

        public void Dispose()
        {
            End();
            dir.Dispose();
        }
    }

    private static string Alone(int level, string script)
    {
        using var s = new Session(level, script);
        for (int i = 0; i < Frames; i++) s.Step();
        return s.Outcome();
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public async Task Two_games_play_as_each_plays_alone_in_turn_on_one_thread_on_two_threads_and_across_awaits(
        int levelA, string scriptA, string resultA, int levelB, string scriptB, string resultB)
    {
        string a = Alone(levelA, scriptA), b = Alone(levelB, scriptB);
        Assert.StartsWith(resultA, a);
        Assert.StartsWith(resultB, b);

        using (var x = new Session(levelA, scriptA))
        using (var y = new Session(levelB, scriptB))
        {
            for (int i = 0; i < Frames; i++)
            {
                x.Step();
                y.Step();
            }
            Assert.Equal(a, x.Outcome());
            Assert.Equal(b, y.Outcome());
        }

        var threads = await Task.WhenAll(
            Task.Factory.StartNew(() => Alone(levelA, scriptA), TaskCreationOptions.LongRunning),
            Task.Factory.StartNew(() => Alone(levelB, scriptB), TaskCreationOptions.LongRunning));
        Assert.Equal([a, b], threads);

        // A continuation may resume on any pool thread, where the other game last ran.
        async Task<string> Awaiting(int level, string script)
        {
            using var s = new Session(level, script);
            for (int i = 0; i < Frames; i++)
            {
                s.Step();
                if (i % 50 == 0) await Task.Yield();
            }
            return s.Outcome();
        }
        Assert.Equal([a, b], await Task.WhenAll(Task.Run(() => Awaiting(levelA, scriptA)), Task.Run(() => Awaiting(levelB, scriptB))));
    }

    [Fact]
    public void The_shared_flags_of_one_world_are_not_seen_by_another()
    {
        var first = new World();
        RacePlayer.isPress = true;
        MarbleShooter.count = 3;
        var second = new World();
        Assert.False(RacePlayer.isPress);
        Assert.Equal(0, MarbleShooter.count);

        first.Step();
        Assert.True(RacePlayer.isPress);
        Assert.Equal(3, MarbleShooter.count);
        second.Step();
        Assert.False(RacePlayer.isPress);
    }
}
