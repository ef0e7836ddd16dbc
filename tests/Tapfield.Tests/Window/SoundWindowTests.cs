using System.Globalization;
using System.Numerics;
using Tapfield.Flow;
using Tapfield.Platform.Audio;
using Tapfield.Platform.Prefs;
using Tapfield.Scene;
using Tapfield.Tests.Support;
using Xunit.Abstractions;

namespace Tapfield.Tests.Window;

/// <summary>The game in a window playing to a PulseAudio null sink, recorded from the sink's monitor.</summary>
[Trait("Category", "Window")]
public class SoundWindowTests(ITestOutputHelper output)
{
    private const int Rate = 44100;

    // Compared at a quarter of the rate: the jingle's notes are all far below 5 kHz.
    private const int Step = 4;

    // Held on the candy from the tap: with this seed the shape, carved in 9 s, wins at frame 1080.
    private const string CarveCandy = "380 click btnCloseAd\n420 click btnTap\n425 down @Candy\n";
    private const int Frames = 1260;

    // The log's clock and the recording agree to within a few audio buffers.
    private const double SearchSeconds = 0.4;

    /// <summary>The candy played in a window from <paramref name="script"/>, with the sound device recorded throughout.</summary>
    private static float[] PlayCandyRecorded(SoundServer server, GameProcess game, string script, int frames, params string[] args)
    {
        using (var prefs = new PreferenceStore(game.Data.File("prefs.json"))) prefs.SetInt(SavedProgress.LEVEL_KEY_INDEX, 1);
        File.WriteAllText(game.Data.File("play.txt"), FixedSteps.Add(script, frames));
        game.ExtraEnvironment["PULSE_SERVER"] = server.Server;
        float[] recorded;
        using (var recording = server.Record(Rate))
        {
            game.Run(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "5", "--input", game.Data.File("play.txt"), .. args]);
            // The last buffers still have to pass the server.
            Thread.Sleep(300);
            recorded = recording.Stop();
        }
        Assert.True(game.ExitCode == 0, game.Stderr);
        return recorded;
    }

    [Fact]
    public void Winning_a_level_in_a_window_plays_the_win_jingle_to_the_sound_device()
    {
        using var server = SoundServer.StartOrFail();
        using (var game = new GameProcess())
        {
            float[] recorded = PlayCandyRecorded(server, game, CarveCandy, Frames);

            var log = File.ReadAllLines(game.Data.File("tapfield.log"));
            Assert.True(log.Any(static l => l.EndsWith(RaylibAudioBackend.DeviceOpenedLog, StringComparison.Ordinal)),
                "the game did not open the sound device: " + game.Stderr + "\n" + server.DaemonLog);
            double won = LogTime(log, " DEBUG 111"), stopped = LogTime(log, " INFO Tapfield stopped.");

            // The device closes just after the last frame, so the recording's sound ends there.
            int end = Array.FindLastIndex(recorded, static s => Math.Abs(s) > 1e-4f);
            Assert.True(end > 0, "the recording is silence from start to end");
            // At the 60 fps cap a frame of 1/60 s of game time never takes less real time, and may take
            // more on a loaded machine: the jingle may start earlier in the recording than the game's
            // clock says, by up to the whole gap again (a machine at half speed).
            int expected = end - (int)((stopped - won) * Rate);
            int slack = (int)((stopped - won) * Rate / Step);
            Assert.True(expected > 5 * Rate, $"the win came {expected / (double)Rate:F2} s into a recording that should hold the whole level");

            var jingle = Downsample(ClipSynth.Win().ToFloats());
            var sound = Downsample(recorded);
            int at = expected / Step, reach = (int)(SearchSeconds * Rate / Step);
            var (lag, match, gain) = BestMatch(sound, jingle, at - slack - reach, at + reach);
            double rms = Rms(sound, lag, jingle.Length);
            // Before the result, ending where the jingle would start, the jingle must not be found.
            var (_, before, _) = BestMatch(sound, jingle, at - slack - 5 * Rate / Step, at - slack - jingle.Length - reach);
            output.WriteLine(FormattableString.Invariant(
                $"win at {won:F3} s of game time, {expected / (double)Rate:F2} s into the recording; jingle found {(lag - at) * Step * 1000.0 / Rate:F0} ms from there, match {match:F2}, gain {gain:F2}, rms {rms:F3}; best match before the result {before:F2}"));

            Assert.True(rms > 0.02, $"near silence after the win (rms {rms:F3})");
            Assert.True(match > 0.5 && gain > 0.3, $"the win jingle is not what plays after the win (match {match:F2}, gain {gain:F2})");
            Assert.True(before < 0.3, $"something like the win jingle played before the win (match {before:F2})");
        }
    }

    // Left alone on the candy, whose clock ticks through the level, until the countdown runs out; the
    // game then stays on the lose card for a few seconds more. Four times as fast as real time.
    private const string IdleCandy = "380 click btnCloseAd\n420 click btnTap\n";
    private const int IdleFrames = 420 + 41 * 60 + 1200;

    [Fact]
    public void Time_up_in_a_window_stops_the_clock_on_the_sound_device()
    {
        using var server = SoundServer.StartOrFail();
        using (var game = new GameProcess())
        {
            float[] recorded = PlayCandyRecorded(server, game, IdleCandy, IdleFrames, "--fps", "240", "--report", game.Data.File("report.json"));
            using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(game.Data.File("report.json")));
            Assert.True(report.RootElement.GetProperty("screens").GetProperty("lose").GetBoolean(), "the time did not run out");

            // The clock's tick and tock, a window of 20 ms at a time, up to where the device closed.
            int end = Array.FindLastIndex(recorded, static s => Math.Abs(s) > 1e-4f);
            const int window = Rate / 50;
            var ticks = Enumerable.Range(0, Math.Max(0, end) / window)
                .Select(w => Tone(recorded, w * window, window, 2600) + Tone(recorded, w * window, window, 1900)).ToArray();
            Assert.True(ticks.Length > 10 * 50, "the recording is too short to hold the level");
            double loudest = ticks.Max();
            // The music plays on after the level; only the ticks must be gone from the last two seconds.
            double after = ticks[^100..].Max();
            int ticking = ticks.Count(t => t > loudest / 10);
            output.WriteLine(FormattableString.Invariant($"{ticking} windows tick; the loudest {loudest:E2}, the last two seconds at most {after:E2}"));
            Assert.True(ticking >= 5, "the clock never ticked during the level");
            Assert.True(after < loudest / 30, FormattableString.Invariant($"the clock still ticks over the lose card ({after:E2} against {loudest:E2})"));
        }
    }

    /// <summary>The power of one frequency in a stretch of the sound (Goertzel).</summary>
    private static double Tone(float[] sound, int from, int length, double hz)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / Rate), s1 = 0, s2 = 0;
        for (int i = from; i < from + length; i++)
        {
            double s0 = sound[i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / ((double)length * length);
    }

    private static double LogTime(string[] log, string suffix)
    {
        var line = log.LastOrDefault(l => l.EndsWith(suffix, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException($"no log line ending '{suffix.Trim()}'");
        return double.Parse(line[..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    private static float[] Downsample(float[] samples)
    {
        var result = new float[samples.Length / Step];
        for (int i = 0; i < result.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < Step; k++) sum += samples[i * Step + k];
            result[i] = sum / Step;
        }
        return result;
    }

    /// <summary>
    /// Where in [from, to] the clip lines up best with the sound: the normalised correlation there
    /// (1 is the clip alone), and the clip's level in the sound (1 is as synthesised).
    /// </summary>
    private static (int Lag, double Match, double Gain) BestMatch(float[] sound, float[] clip, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(sound.Length - clip.Length, to);
        double clipEnergy = Dot(clip, clip, 0);
        var energy = RunningEnergy(sound);
        var best = (Lag: from, Match: 0.0, Gain: 0.0);
        for (int lag = from; lag <= to; lag++)
        {
            double dot = Dot(sound, clip, lag);
            double window = energy[lag + clip.Length] - energy[lag];
            if (dot <= 0 || window <= 0) continue;
            double match = dot / Math.Sqrt(window * clipEnergy);
            if (match > best.Match) best = (lag, match, dot / clipEnergy);
        }
        return best;
    }

    /// <summary>Sums of squares of the first n samples, for any window's energy by one subtraction.</summary>
    private static double[] RunningEnergy(float[] sound)
    {
        var sums = new double[sound.Length + 1];
        for (int i = 0; i < sound.Length; i++) sums[i + 1] = sums[i] + (double)sound[i] * sound[i];
        return sums;
    }

    private static double Dot(float[] a, float[] b, int offset)
    {
        var x = a.AsSpan(offset, b.Length);
        int n = Vector<float>.Count, i = 0;
        var acc = Vector<float>.Zero;
        for (; i + n <= b.Length; i += n) acc += new Vector<float>(x[i..]) * new Vector<float>(b.AsSpan(i));
        double sum = Vector.Sum(acc);
        for (; i < b.Length; i++) sum += x[i] * b[i];
        return sum;
    }

    private static double Rms(float[] sound, int from, int length)
    {
        var energy = RunningEnergy(sound);
        return Math.Sqrt((energy[from + length] - energy[from]) / length);
    }
}
