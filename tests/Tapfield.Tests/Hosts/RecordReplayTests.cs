/*
 * Plays a scripted race on an uneven clock while recording it, then feeds the recording to a
 * second game and compares snapshots of the two worlds. Both games share seed 11 and the frame
 * count but have separate data folders, so the recording is what carries the input and timing
 * across.
 */
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Hosts;

/// <summary>A recorded session, frame times included, replays to the very same world.</summary>
public class RecordReplayTests
{
    private const string Race = """
        400 click btnTap
        405 down 540 1300
        470 move 700 1250
        580 up 540 1300
        600 key Space down
        640 key Space up
        650 focus off
        660 focus on
        810 down 540 1300
        1000 up 540 1300
        """;

    [Fact]
    public void A_session_on_an_uneven_clock_replays_exactly_from_its_recording()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("race.txt"), Race);
        string recording = dir.File("recorded.txt");
        const int frames = 1100;
        // A fixed seed gives the same frame times on each run: 8 to 30 ms, with 0.4 s on every
        // 97th frame from the first.
        var jitter = new Random(7);
        string original;
        using (var g = new TestGame(dataDir: dir.File("a"), seed: 11, options: o => o with { InputFile = dir.File("race.txt"), RecordFile = recording }))
        {
            for (int i = 0; i < frames; i++)
            {
                // A window's frames are never quite even, and a stall now and then runs past the cap.
                g.Host.Clock.StepSeconds = i % 97 == 0 ? 0.4 : 0.008 + 0.022 * jitter.NextDouble();
                g.Step();
            }
            original = WorldSnapshot.Of(g.World);
        }

        string replayed;
        // No step length is set this time; the frame times have to come from the recording's dt
        // lines.
        using (var g = new TestGame(dataDir: dir.File("b"), seed: 11, options: o => o with { InputFile = recording }))
        {
            g.Step(frames);
            replayed = WorldSnapshot.Of(g.World);
        }

        Assert.Contains(" dt ", File.ReadAllText(recording));
        Assert.DoesNotContain("@", File.ReadAllText(recording));
        Assert.Equal(original, replayed);
    }
}
