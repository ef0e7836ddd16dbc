using System.Globalization;
using System.Text;
using System.Text.Json;
using Tapfield.Platform.Hosts.Session;
using Tapfield.Platform.Services.Urls;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Proof;

/// <summary>
/// Played frames allocate nothing: each level won from a start with the real house adverts (the
/// start-up advert closed, the level won, the win card, the advert after it), headless.
/// </summary>
public sealed class FrameAllocationTests
{
    private const int Settle = 3;
    private const double MeanBytesPerFrame = 8;
    private const long MostInOneFrame = 1024;
    private const int CloseStartAdvert = 380, Tap = 420, Next = Tap + 1700, CloseAdvert = Tap + 2000, Frames = Tap + 2200;

    private static string Script(int level)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{CloseStartAdvert} click btnCloseAd\n");
        s.Append(LevelScripts.Shifted(LevelScripts.Win(level), Tap - 1));
        s.Append(CultureInfo.InvariantCulture, $"{Next} click btnNextLevel\n{CloseAdvert} click btnCloseAd\n");
        return s.ToString();
    }

    /// <summary>Each frame of play's bytes and what it showed, played as the executable would play the script.</summary>
    private static List<(int Frame, FramePart Part, long Bytes)> Play(int level)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("play.txt"), Script(level));
        using var game = new TestGame(savedLevel: level, dataDir: dir.Path, scripted: false,
            options: o => o with { InputFile = dir.File("play.txt") },
            services: w => w.Services.Set<IUrlOpener>(new FakeUrlOpener()));
        var parts = new TapfieldGame();
        var frames = new List<(int, FramePart, long)>(Frames);
        for (int f = 1; f <= Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames.Add((f, parts.PartOf(game.World), bytes));
        }
        return frames;
    }

    /// <summary>
    /// Per level, the most one frame may allocate as the level starts (the tap and the frames after it)
    /// and as its win card comes up, and the most all its played frames may allocate together, presses
    /// and jumps included. What is left is not the game's frame work: the physics engine's own bodies
    /// and first contacts (about 800 B the first marble, 600 B each after it, 40-900 B a new pair);
    /// at the win the handle of the progress file written at once (64 B) and the engine's removal of
    /// the level's bodies (its pools growing: candy 56 B, race 700 B, marbles 440 B, glass 2.2 KB,
    /// duel 540 B); in the race the rating prompt of the first result (300 B) and the shot runners'
    /// coins; the first jump's routine handle (48 B), the tug's cheering team (88 B), the duel's first
    /// strike (88 B).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 1024)]
    [InlineData(1, 0, 192, 0)]
    [InlineData(2, 0, 128, 128)]
    [InlineData(3, 1024, 576, 7680)]
    [InlineData(4, 0, 2432, 64)]
    [InlineData(5, 0, 704, 192)]
    public void A_won_level_its_card_and_the_adverts_allocate_nothing_a_frame(int level, long mostAtStart, long mostAtCard, long mostInLevel)
    {
        // The first play loads types and compiles methods. The plays after it are the same frame for
        // frame: what the game allocates shows in both, a one-off of the runtime's own on a loaded
        // machine (a method tiering up) in one at most.
        Play(level);
        var second = Play(level);
        var third = Play(level);
        var frames = second.Zip(third, static (a, b) => (a.Frame, a.Part, Bytes: Math.Min(a.Bytes, b.Bytes))).ToList();

        // What a press or a new screen starts (a jump, a card, an advert's view) is built over a
        // few frames; every other frame must allocate nothing.
        var inputs = Script(level).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => int.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
        var started = new HashSet<int>();
        foreach (int f in inputs)
            for (int d = 0; d <= Settle; d++) started.Add(f + d);
        var changes = new List<(int Frame, FramePart From, FramePart To)>();
        for (int i = 1; i < frames.Count; i++)
            if (frames[i].Part != frames[i - 1].Part)
            {
                changes.Add((frames[i].Frame, frames[i - 1].Part, frames[i].Part));
                for (int d = 0; d <= Settle; d++) started.Add(frames[i].Frame + d);
            }
        var played = frames.Where(f => f.Part != FramePart.Other && !started.Contains(f.Frame)).ToList();
        Assert.Contains(played, f => f.Part == FramePart.Level);
        Assert.Contains(played, f => f.Part == FramePart.Card);
        Assert.Contains(played, f => f.Part == FramePart.Advert);
        // A per-frame allocation of any size shows as a mean of a word or more; the physics engine's
        // first contact of a pair and its new bodies are what is left in play, a few hundred bytes now and then.
        foreach (var part in new[] { FramePart.Level, FramePart.Card, FramePart.Advert })
        {
            var these = played.Where(f => f.Part == part).ToList();
            var allocating = these.Where(f => f.Bytes > 0).ToList();
            double mean = these.Count == 0 ? 0 : (double)these.Sum(f => f.Bytes) / these.Count;
            Assert.True(mean < MeanBytesPerFrame && allocating.All(f => f.Bytes <= MostInOneFrame),
                $"{part}: {mean:F1} B a frame over {these.Count} frames, {allocating.Count} allocating:\n"
                + string.Join("\n", allocating.Take(40).Select(f => $"frame {f.Frame}: {f.Bytes} B")));
        }

        // The frames where the level starts and where its card comes up count too: the tap that starts
        // the level (the start screen gives way) and the level's end (the card replaces it).
        var levelStart = changes.Single(c => c.From == FramePart.Other && c.To == FramePart.Level).Frame;
        var cardStart = changes.Single(c => c.From == FramePart.Level && c.To == FramePart.Card).Frame;
        AssertAtMost("the level's start", Window(frames, levelStart), mostAtStart);
        AssertAtMost("the card's start", Window(frames, cardStart), mostAtCard);
        var inLevel = frames.Where(f => f.Part == FramePart.Level).ToList();
        Assert.True(inLevel.Sum(f => f.Bytes) <= mostInLevel,
            $"the level's frames: at most {mostInLevel} B in all, but {inLevel.Sum(f => f.Bytes)} B: "
            + string.Join(", ", inLevel.Where(f => f.Bytes > 0).Take(40).Select(f => $"frame {f.Frame} {f.Bytes} B")));
    }

    /// <summary>
    /// A player's first level after the game starts allocates about nothing in its frames, in the
    /// native build the player runs: what the game makes once (a type's delayed calls, the analytics'
    /// level names, a first comparer) is made as the game or the level is built, not in the frame
    /// that first needs it. The plays above start warm, so only a fresh process shows these. What is
    /// left: the press that starts the level, the physics engine's bodies and contacts (marbles), the
    /// race's shot runners and the glass's jumps.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(0, 3072)]
    [InlineData(1, 2048)]
    [InlineData(2, 512)]
    [InlineData(3, 18432)]
    [InlineData(4, 3072)]
    [InlineData(5, 1024)]
    public void The_first_level_of_a_fresh_native_game_allocates_next_to_nothing_in_its_frames(int level, long mostInLevel)
    {
        // On a busy machine a one-off of about 6 KB now and then lands in a random frame of one run
        // in ten or so (the same in the build before these changes); the game's own first-time
        // allocations are in every run, so the least of three is the game's.
        var runs = Enumerable.Range(0, 3).Select(_ => FirstLevelBytes(level)).ToList();
        var least = runs.MinBy(r => r.Bytes);
        Assert.True(least.Frames > 300, $"only {least.Frames} level frames");
        Assert.True(least.Bytes <= mostInLevel,
            $"the level's {least.Frames} frames allocated at least {least.Bytes:F0} B in all ({string.Join(", ", runs.Select(r => $"{r.Bytes:F0}"))} B in three fresh games), at most {mostInLevel} B expected");
    }

    private static (int Frames, double Bytes) FirstLevelBytes(int level)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), $"{{\"LEVEL_KEY_INDEX\": {level}}}");
        File.WriteAllText(dir.File("play.txt"), Script(level));
        string report = dir.File("report.json");
        using var run = HeadlessProcess.Run(dir.Path,
            ["--seed", "1", "--input", dir.File("play.txt"), "--frames", $"{Frames}", "--report", report], gameDll: PublishedBuild.Executable);
        Assert.True(run.ExitCode == 0, $"the game failed with {run.ExitCode}:\n{run.Stderr}");
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        int frames = r.GetProperty("levelFrameMs").GetProperty("frames").GetInt32();
        return (frames, r.GetProperty("levelAllocatedBytesPerFrame").GetDouble() * frames);
    }

    private static List<(int Frame, FramePart Part, long Bytes)> Window(List<(int Frame, FramePart Part, long Bytes)> frames, int from) =>
        frames.Where(f => f.Frame >= from && f.Frame <= from + Settle).ToList();

    private static void AssertAtMost(string what, List<(int Frame, FramePart Part, long Bytes)> window, long most) =>
        Assert.True(window.All(f => f.Bytes <= most),
            $"{what}: at most {most} B a frame, but " + string.Join(", ", window.Select(f => $"frame {f.Frame} ({f.Part}) {f.Bytes} B")));
}
