using Tapfield.Platform.Audio;
using Tapfield.Platform.Audio.Synth;

namespace Tapfield.Scene;

/// <summary>
/// Every sound of the game, synthesised at load. Noise comes from a fixed seed per clip, so a clip is
/// the same on every run. Loops are arranged to fall silent at their seam, so they repeat without a click.
/// </summary>
public static class ClipSynth
{
    // A clip is a pure function of its seed, so a process synthesises the scene's set once however
    // many worlds it builds (tests build thousands); the scene only reads the samples.
    private static readonly Lazy<GameClips> SharedSet = new(Compose);

    /// <summary>The set the scene plays, synthesised on first use and shared from then on.</summary>
    public static GameClips Shared() => SharedSet.Value;

    /// <summary>Starts synthesising the shared set on another thread; <see cref="Shared"/> then waits for it.</summary>
    public static void Prepare() => _ = Task.Run(Shared);

    /// <summary>A freshly synthesised set, with buffers of its own.</summary>
    public static GameClips Compose()
    {
        var set = new GameClips(
            Background: Background(),
            Girl: Girl(),
            Clock: Clock(),
            BackgroundLevel3: BackgroundLevel3(),
            BackgroundLevel4: BackgroundLevel4(),
            Run: Run(),
            Shooting: Shooting(),
            HumanDie: HumanDie(),
            Carving: Carving(),
            Fall: Fall(),
            Glasses: Glasses(),
            Win: Win(),
            Lose: Lose());
        ClipBuffer.Release();
        return set;
    }

    /// <summary>Calm loop: I–vi–IV–V pad with bass, soft arpeggio and a slow tune.</summary>
    public static AudioClip Background()
    {
        const double beat = 0.5;
        var buf = ClipBuffer.Seconds(8.0);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] arpeggio = [0, 1, 2, 1];
        for (int c = 0; c < chords.Length; c++)
        {
            double at = c * 4 * beat;
            bool last = c == chords.Length - 1;

            // The last chord lets go early so the seam sits in a breath.
            double gate = last ? 3.0 * beat : 4 * beat;
            double release = last ? 0.45 : 0.4;
            foreach (int note in chords[c])
            {
                Tone.Note(buf, at, gate, Pitch.Midi(note), 0.1f, Timbre.Soft, attack: 0.3, release: release, vibrato: 0.002);
            }

            Tone.Note(buf, at, gate, Pitch.Midi(chords[c][0] - 24), 0.28f, Timbre.Sine, attack: 0.02, release: release, decay: 0.35);
            for (int step = 0; step < 8; step++)
            {
                int pitch = chords[c][arpeggio[step % 4]] + (step >= 4 ? 12 : 0);
                Tone.Note(buf, at + step * beat / 2, 0.16, Pitch.Midi(pitch), 0.09f, Timbre.Sine, attack: 0.004, release: 0.07, decay: 12);
            }
        }

        (int Pitch, double Beats)[] tune =
        [
            (76, 1), (74, 1), (76, 1), (79, 1),
            (81, 2), (79, 1), (76, 1),
            (77, 1), (76, 1), (74, 1), (72, 1),
            (74, 1), (71, 1), (74, 1.4),
        ];
        double t = 0;
        foreach (var (pitch, beats) in tune)
        {
            Tone.Note(buf, t + 0.01, beats * beat - 0.06, Pitch.Midi(pitch), 0.2f, Timbre.Triangle, attack: 0.03, release: 0.12, vibrato: 0.004);
            t += beats * beat;
        }

        return ClipBuffer.Finish("bg", buf, loop: true);
    }

    /// <summary>The watcher's sing-song in a bright child's voice.</summary>
    public static AudioClip Girl()
    {
        const double beat = 0.4;
        var buf = ClipBuffer.Seconds(4.5);
        (int Pitch, double Beats)[] tune =
        [
            (79, 1), (76, 1), (81, 0.5), (79, 0.5), (76, 1),
            (79, 1), (79, 0.5), (76, 0.5), (81, 1), (79, 1), (76, 1), (72, 2),
        ];
        double t = 0.02;
        foreach (var (pitch, beats) in tune)
        {
            double f = Pitch.Midi(pitch);

            // Each note scoops up into pitch the way a singing voice does.
            Singer.Sing(buf, t, beats * beat - 0.03, 0.07, local => f * (1 - 0.035 * Math.Exp(-local / 0.03)), 1f, Vowel.Child, vibrato: 0.012);
            t += beats * beat;
        }

        return ClipBuffer.Finish("girl", buf, loop: false);
    }

    /// <summary>Tick at the top of each second, tock a step lower at the next.</summary>
    public static AudioClip Clock()
    {
        var buf = ClipBuffer.Seconds(2.0);
        var random = new Random(301);
        for (int i = 0; i < 2; i++)
        {
            double at = 0.01 + i;
            double pitch = i == 0 ? 2600 : 1900;
            Tone.Note(buf, at, 0.0, pitch, 0.7f, Timbre.Sine, attack: 0.0005, release: 0.06, decay: 70);
            Tone.Note(buf, at, 0.0, pitch * 2.76, 0.25f, Timbre.Sine, attack: 0.0005, release: 0.03, decay: 140);
            Tone.Note(buf, at, 0.0, pitch / 4.1, 0.3f, Timbre.Sine, attack: 0.001, release: 0.05, decay: 60);
            Noise.Burst(buf, random, at, 0.015, 0.5f, decay: 400, lowPass: 9000, highPass: 2500);
        }

        return ClipBuffer.Finish("clock", buf, loop: true);
    }

    /// <summary>Driving tug-of-war loop: four-on-the-floor kick, backbeat, hats and a pumping minor bass.</summary>
    public static AudioClip BackgroundLevel3()
    {
        const double beat = 0.5;
        var buf = ClipBuffer.Seconds(4.0);
        var random = new Random(303);
        for (int b = 0; b < 8; b++)
        {
            double at = b * beat + 0.004;
            Drum.Kick(buf, at, 0.9f);
            if (b % 2 == 1)
            {
                Noise.Burst(buf, random, at, 0.16, 0.55f, decay: 22, lowPass: 7000, highPass: 900);
                Tone.Note(buf, at, 0.0, 185, 0.3f, Timbre.Triangle, attack: 0.001, release: 0.12, decay: 25);
            }
        }

        for (int s = 0; s < 32; s++)
        {
            float level = s % 2 == 0 ? 0.16f : 0.09f;
            Noise.Burst(buf, random, s * beat / 4 + 0.004, 0.04, level, decay: 90, lowPass: 14000, highPass: 6000);
        }

        int[] bass = [45, 45, 57, 45, 45, 57, 48, 46, 45, 45, 57, 45, 48, 50, 52, 51];
        for (int e = 0; e < bass.Length; e++)
        {
            Tone.Note(buf, e * beat / 2 + 0.004, 0.17, Pitch.Midi(bass[e]), 0.42f, Timbre.Reed, attack: 0.004, release: 0.05, decay: 3);
        }

        int[] sting = [76, 77];
        for (int s = 0; s < 16; s++)
        {
            Tone.Note(buf, s * beat / 2 + 0.004, 0.1, Pitch.Midi(sting[s % 2]), 0.05f, Timbre.Soft, attack: 0.005, release: 0.05);
        }

        return ClipBuffer.Finish("bg_level3", buf, loop: true);
    }

    /// <summary>Suspense loop for the glass bridge: a low heartbeat under a thin, wavering shimmer.</summary>
    public static AudioClip BackgroundLevel4()
    {
        var buf = ClipBuffer.Seconds(4.0);
        for (int p = 0; p < 4; p++)
        {
            double at = p + 0.004;
            Tone.Note(buf, at, 0.0, 55, 0.6f, Timbre.Reed, attack: 0.03, release: 0.35, decay: 7);
            Tone.Note(buf, at, 0.0, 69.3, 0.25f, Timbre.Sine, attack: 0.03, release: 0.3, decay: 8);
            Tone.Note(buf, at + 0.28, 0.0, 49, 0.45f, Timbre.Sine, attack: 0.03, release: 0.3, decay: 8);
        }

        // Swells twice per loop, silent exactly at the seam.
        Shimmer.Swell(buf, [2093, 2217.5, 3136, 3322.4], 0.08f, swellPeriod: 2.0, tremoloHz: 7.0);

        for (int p = 0; p < 2; p++)
        {
            Bell.Strike(buf, 1.5 + 2 * p, 1568 * (p == 0 ? 1 : 1.059), 0.12f, 0.45);
        }

        return ClipBuffer.Finish("bg_level4", buf, loop: true);
    }

    /// <summary>Four dull footfalls a second, left and right a little different.</summary>
    public static AudioClip Run()
    {
        var buf = ClipBuffer.Seconds(1.0);
        var random = new Random(306);
        for (int s = 0; s < 4; s++)
        {
            double at = 0.01 + s * 0.25 + (s % 2 == 0 ? 0 : 0.012);
            float level = s % 2 == 0 ? 1f : 0.82f;
            Noise.Burst(buf, random, at, 0.09, 0.9f * level, decay: 45, lowPass: 450, highPass: 40);
            Tone.Note(buf, at, 0.0, s % 2 == 0 ? 78 : 70, 0.6f * level, Timbre.Sine, attack: 0.003, release: 0.08, decay: 30);
            Noise.Burst(buf, random, at + 0.03, 0.05, 0.08f * level, decay: 60, lowPass: 5000, highPass: 1500);
        }

        return ClipBuffer.Finish("run", buf, loop: true);
    }

    /// <summary>Rapid fire: cracks with a sharp front, a low thump and a short tail.</summary>
    public static AudioClip Shooting()
    {
        var buf = ClipBuffer.Seconds(1.5);
        var random = new Random(307);
        const int shots = 12;
        for (int s = 0; s < shots; s++)
        {
            double at = 0.003 + s * 1.5 / shots;
            float level = 0.85f + 0.15f * (float)random.NextDouble();
            Noise.Burst(buf, random, at, 0.11, level, decay: 38, lowPass: 12000, highPass: 200);
            Noise.Burst(buf, random, at, 0.012, 0.7f * level, decay: 300, lowPass: 16000, highPass: 3000);
            Tone.Note(buf, at, 0.0, 62, 0.6f * level, Timbre.Sine, attack: 0.0008, release: 0.1, decay: 25);
        }

        return ClipBuffer.Finish("shooting", buf, loop: true);
    }

    /// <summary>A short cry falling away.</summary>
    public static AudioClip HumanDie()
    {
        var buf = ClipBuffer.Seconds(0.8);
        Singer.Sing(buf, 0.005, 0.6, 0.19, local => 520 * Math.Pow(170.0 / 520.0, Math.Min(local / 0.75, 1)), 1f, Vowel.Adult, vibrato: 0.025);
        Noise.Burst(buf, new Random(308), 0.005, 0.5, 0.06f, decay: 4, lowPass: 3000, highPass: 600);
        return ClipBuffer.Finish("humanDie", buf, loop: false);
    }

    /// <summary>A needle scratching into brittle candy: short grainy strokes.</summary>
    public static AudioClip Carving()
    {
        var buf = ClipBuffer.Seconds(1.0);
        var random = new Random(309);
        double[] strokes = [0.01, 0.2, 0.41, 0.6, 0.79];
        foreach (double at in strokes)
        {
            double length = 0.12 + 0.04 * random.NextDouble();
            Noise.Scratch(buf, random, at, length, 2400 + 600 * random.NextDouble(), 3800 + 700 * random.NextDouble());
        }

        return ClipBuffer.Finish("tachkeo", buf, loop: true);
    }

    /// <summary>A whistle falling in pitch, then a thud.</summary>
    public static AudioClip Fall()
    {
        var buf = ClipBuffer.Seconds(1.2);
        const double landing = 0.95;
        Singer.Sing(buf, 0.0, landing - 0.02, 0.02, local => 1700 * Math.Pow(420.0 / 1700.0, local / landing), 0.55f, [], vibrato: 0.006);
        Noise.Burst(buf, new Random(310), 0.0, landing, 0.05f, decay: 0, lowPass: 2500, highPass: 300);
        Drum.Kick(buf, landing, 1f);
        Noise.Burst(buf, new Random(311), landing, 0.2, 0.6f, decay: 20, lowPass: 300, highPass: 30);
        return ClipBuffer.Finish("fall", buf, loop: false);
    }

    /// <summary>Glass breaking: a bright crash and a scatter of falling shards.</summary>
    public static AudioClip Glasses()
    {
        var buf = ClipBuffer.Seconds(1.0);
        var random = new Random(312);
        Noise.Burst(buf, random, 0.002, 0.45, 0.9f, decay: 11, lowPass: 15000, highPass: 2200);
        Noise.Burst(buf, random, 0.002, 0.08, 0.4f, decay: 40, lowPass: 1200, highPass: 100);
        for (int i = 0; i < 46; i++)
        {
            // Shards bunch up after the impact and thin out.
            double at = 0.01 + 0.8 * Math.Pow(random.NextDouble(), 1.8);
            double pitch = 3000 + 6000 * random.NextDouble();
            float level = (float)(0.25 * (1 - at) * (0.5 + random.NextDouble()));
            Tone.Note(buf, at, 0.0, pitch, level, Timbre.Sine, attack: 0.0005, release: 0.06, decay: 40 + 60 * random.NextDouble());
            Tone.Note(buf, at, 0.0, pitch * 1.51, level * 0.5f, Timbre.Sine, attack: 0.0005, release: 0.04, decay: 80);
        }

        return ClipBuffer.Finish("glasses", buf, loop: false);
    }

    /// <summary>A rising major arpeggio landing on a held chord.</summary>
    public static AudioClip Win()
    {
        var buf = ClipBuffer.Seconds(1.5);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            Tone.Note(buf, 0.005 + i * 0.12, 0.1, Pitch.Midi(run[i]), 0.4f, Timbre.Soft, attack: 0.005, release: 0.08);
        }

        int[] chord = [79, 84, 88];
        foreach (int pitch in chord)
        {
            Tone.Note(buf, 0.5, 0.6, Pitch.Midi(pitch), 0.28f, Timbre.Soft, attack: 0.01, release: 0.35, decay: 1.2, vibrato: 0.004);
            Bell.Strike(buf, 0.5, Pitch.Midi(pitch + 12), 0.06f, 0.6);
        }

        return ClipBuffer.Finish("win", buf, loop: false);
    }

    /// <summary>Minor notes stepping down, the last one sagging.</summary>
    public static AudioClip Lose()
    {
        var buf = ClipBuffer.Seconds(1.5);
        int[] fall = [69, 65, 62];
        for (int i = 0; i < fall.Length; i++)
        {
            Tone.Note(buf, 0.005 + i * 0.3, 0.24, Pitch.Midi(fall[i]), 0.45f, Timbre.Triangle, attack: 0.01, release: 0.06);
            Tone.Note(buf, 0.005 + i * 0.3, 0.24, Pitch.Midi(fall[i]) * 1.004, 0.2f, Timbre.Soft, attack: 0.01, release: 0.06);
        }

        Singer.Sing(buf, 0.9, 0.4, 0.18, local => Pitch.Midi(57) * (1 - 0.03 * local), 0.5f, [], vibrato: 0.02);
        Tone.Note(buf, 0.9, 0.4, Pitch.Midi(45), 0.25f, Timbre.Triangle, attack: 0.02, release: 0.18);
        return ClipBuffer.Finish("lose", buf, loop: false);
    }
}
