using System.Runtime.CompilerServices;
using Tapfield.Platform.Audio;

namespace Tapfield.Scene;

/// <summary>
/// Every sound of the game, synthesised at load. Noise comes from a fixed seed per clip, so a clip is
/// the same on every run. Loops are arranged to fall silent at their seam, so they repeat without a click.
/// </summary>
public static class ClipSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float Peak = 0.8f;
    private const double SeamFade = 0.004;
    private const double EdgeFade = 0.012;
    private const int SineTableBits = 12;
    private const int SineTableSize = 1 << SineTableBits;
    private const uint FractionMask = (1u << (32 - SineTableBits)) - 1;
    private const double CycleSteps = 4294967296.0;
    private const int ModulationStep = 32;

    private static readonly float[] SineTable = BuildSineTable();

    // One cycle of each timbre, so a note costs a lookup a sample rather than a sum of sines.
    private static readonly float[][] TimbreTables = [.. Enum.GetValues<Timbre>().Select(BuildTimbreTable)];

    // Vowel resonances (centre Hz, bandwidth Hz, gain): a child's bright "ah" and an adult's.
    private static readonly Formant[] ChildVowel = [new(1000, 180, 1f), new(1650, 220, 0.55f), new(3300, 400, 0.25f)];
    private static readonly Formant[] AdultVowel = [new(760, 130, 1f), new(1150, 160, 0.5f), new(2500, 300, 0.2f)];

    private enum Timbre
    {
        Sine,
        Triangle,
        Soft,
        Reed,
    }

    // A clip is a pure function of its seed, so a process synthesises the scene's set once however
    // many worlds it builds (tests build thousands); the scene only reads the samples.
    private static readonly Lazy<IReadOnlyList<AudioClip>> SharedSet = new(All);

    /// <summary>The set the scene plays, synthesised on first use and shared from then on.</summary>
    public static IReadOnlyList<AudioClip> Shared() => SharedSet.Value;

    /// <summary>Starts synthesising the shared set on another thread; <see cref="Shared"/> then waits for it.</summary>
    public static void Prepare() => _ = Task.Run(Shared);

    /// <summary>A freshly synthesised set, with buffers of its own.</summary>
    public static IReadOnlyList<AudioClip> All() =>
    [
        Background(),
        Girl(),
        Clock(),
        BackgroundLevel3(),
        BackgroundLevel4(),
        Run(),
        Shooting(),
        HumanDie(),
        Carving(),
        Fall(),
        Glasses(),
        Win(),
        Lose(),
    ];

    /// <summary>Calm loop: I–vi–IV–V pad with bass, soft arpeggio and a slow tune.</summary>
    public static AudioClip Background()
    {
        const double beat = 0.5;
        var buf = Buffer(8.0);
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
                Note(buf, at, gate, Midi(note), 0.1f, Timbre.Soft, attack: 0.3, release: release, vibrato: 0.002);
            }

            Note(buf, at, gate, Midi(chords[c][0] - 24), 0.28f, Timbre.Sine, attack: 0.02, release: release, decay: 0.35);
            for (int step = 0; step < 8; step++)
            {
                int pitch = chords[c][arpeggio[step % 4]] + (step >= 4 ? 12 : 0);
                Note(buf, at + step * beat / 2, 0.16, Midi(pitch), 0.09f, Timbre.Sine, attack: 0.004, release: 0.07, decay: 12);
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
            Note(buf, t + 0.01, beats * beat - 0.06, Midi(pitch), 0.2f, Timbre.Triangle, attack: 0.03, release: 0.12, vibrato: 0.004);
            t += beats * beat;
        }

        return Finish("bg", buf, loop: true);
    }

    /// <summary>The watcher's sing-song in a bright child's voice.</summary>
    public static AudioClip Girl()
    {
        const double beat = 0.4;
        var buf = Buffer(4.5);
        (int Pitch, double Beats)[] tune =
        [
            (79, 1), (76, 1), (81, 0.5), (79, 0.5), (76, 1),
            (79, 1), (79, 0.5), (76, 0.5), (81, 1), (79, 1), (76, 1), (72, 2),
        ];
        double t = 0.02;
        foreach (var (pitch, beats) in tune)
        {
            double f = Midi(pitch);

            // Each note scoops up into pitch the way a singing voice does.
            Sing(buf, t, beats * beat - 0.03, 0.07, local => f * (1 - 0.035 * Math.Exp(-local / 0.03)), 1f, ChildVowel, vibrato: 0.012);
            t += beats * beat;
        }

        return Finish("girl", buf, loop: false);
    }

    /// <summary>Tick at the top of each second, tock a step lower at the next.</summary>
    public static AudioClip Clock()
    {
        var buf = Buffer(2.0);
        var random = new Random(301);
        for (int i = 0; i < 2; i++)
        {
            double at = 0.01 + i;
            double pitch = i == 0 ? 2600 : 1900;
            Note(buf, at, 0.0, pitch, 0.7f, Timbre.Sine, attack: 0.0005, release: 0.06, decay: 70);
            Note(buf, at, 0.0, pitch * 2.76, 0.25f, Timbre.Sine, attack: 0.0005, release: 0.03, decay: 140);
            Note(buf, at, 0.0, pitch / 4.1, 0.3f, Timbre.Sine, attack: 0.001, release: 0.05, decay: 60);
            NoiseBurst(buf, random, at, 0.015, 0.5f, decay: 400, lowPass: 9000, highPass: 2500);
        }

        return Finish("clock", buf, loop: true);
    }

    /// <summary>Driving tug-of-war loop: four-on-the-floor kick, backbeat, hats and a pumping minor bass.</summary>
    public static AudioClip BackgroundLevel3()
    {
        const double beat = 0.5;
        var buf = Buffer(4.0);
        var random = new Random(303);
        for (int b = 0; b < 8; b++)
        {
            double at = b * beat + 0.004;
            Kick(buf, at, 0.9f);
            if (b % 2 == 1)
            {
                NoiseBurst(buf, random, at, 0.16, 0.55f, decay: 22, lowPass: 7000, highPass: 900);
                Note(buf, at, 0.0, 185, 0.3f, Timbre.Triangle, attack: 0.001, release: 0.12, decay: 25);
            }
        }

        for (int s = 0; s < 32; s++)
        {
            float level = s % 2 == 0 ? 0.16f : 0.09f;
            NoiseBurst(buf, random, s * beat / 4 + 0.004, 0.04, level, decay: 90, lowPass: 14000, highPass: 6000);
        }

        int[] bass = [45, 45, 57, 45, 45, 57, 48, 46, 45, 45, 57, 45, 48, 50, 52, 51];
        for (int e = 0; e < bass.Length; e++)
        {
            Note(buf, e * beat / 2 + 0.004, 0.17, Midi(bass[e]), 0.42f, Timbre.Reed, attack: 0.004, release: 0.05, decay: 3);
        }

        int[] sting = [76, 77];
        for (int s = 0; s < 16; s++)
        {
            Note(buf, s * beat / 2 + 0.004, 0.1, Midi(sting[s % 2]), 0.05f, Timbre.Soft, attack: 0.005, release: 0.05);
        }

        return Finish("bg_level3", buf, loop: true);
    }

    /// <summary>Suspense loop for the glass bridge: a low heartbeat under a thin, wavering shimmer.</summary>
    public static AudioClip BackgroundLevel4()
    {
        var buf = Buffer(4.0);
        for (int p = 0; p < 4; p++)
        {
            double at = p + 0.004;
            Note(buf, at, 0.0, 55, 0.6f, Timbre.Reed, attack: 0.03, release: 0.35, decay: 7);
            Note(buf, at, 0.0, 69.3, 0.25f, Timbre.Sine, attack: 0.03, release: 0.3, decay: 8);
            Note(buf, at + 0.28, 0.0, 49, 0.45f, Timbre.Sine, attack: 0.03, release: 0.3, decay: 8);
        }

        // Swells twice per loop, silent exactly at the seam.
        Shimmer(buf, [2093, 2217.5, 3136, 3322.4], 0.08f, swellPeriod: 2.0, tremoloHz: 7.0);

        for (int p = 0; p < 2; p++)
        {
            Bell(buf, 1.5 + 2 * p, 1568 * (p == 0 ? 1 : 1.059), 0.12f, 0.45);
        }

        return Finish("bg_level4", buf, loop: true);
    }

    /// <summary>Four dull footfalls a second, left and right a little different.</summary>
    public static AudioClip Run()
    {
        var buf = Buffer(1.0);
        var random = new Random(306);
        for (int s = 0; s < 4; s++)
        {
            double at = 0.01 + s * 0.25 + (s % 2 == 0 ? 0 : 0.012);
            float level = s % 2 == 0 ? 1f : 0.82f;
            NoiseBurst(buf, random, at, 0.09, 0.9f * level, decay: 45, lowPass: 450, highPass: 40);
            Note(buf, at, 0.0, s % 2 == 0 ? 78 : 70, 0.6f * level, Timbre.Sine, attack: 0.003, release: 0.08, decay: 30);
            NoiseBurst(buf, random, at + 0.03, 0.05, 0.08f * level, decay: 60, lowPass: 5000, highPass: 1500);
        }

        return Finish("run", buf, loop: true);
    }

    /// <summary>Rapid fire: cracks with a sharp front, a low thump and a short tail.</summary>
    public static AudioClip Shooting()
    {
        var buf = Buffer(1.5);
        var random = new Random(307);
        const int shots = 12;
        for (int s = 0; s < shots; s++)
        {
            double at = 0.003 + s * 1.5 / shots;
            float level = 0.85f + 0.15f * (float)random.NextDouble();
            NoiseBurst(buf, random, at, 0.11, level, decay: 38, lowPass: 12000, highPass: 200);
            NoiseBurst(buf, random, at, 0.012, 0.7f * level, decay: 300, lowPass: 16000, highPass: 3000);
            Note(buf, at, 0.0, 62, 0.6f * level, Timbre.Sine, attack: 0.0008, release: 0.1, decay: 25);
        }

        return Finish("shooting", buf, loop: true);
    }

    /// <summary>A short cry falling away.</summary>
    public static AudioClip HumanDie()
    {
        var buf = Buffer(0.8);
        Sing(buf, 0.005, 0.6, 0.19, local => 520 * Math.Pow(170.0 / 520.0, Math.Min(local / 0.75, 1)), 1f, AdultVowel, vibrato: 0.025);
        NoiseBurst(buf, new Random(308), 0.005, 0.5, 0.06f, decay: 4, lowPass: 3000, highPass: 600);
        return Finish("humanDie", buf, loop: false);
    }

    /// <summary>A needle scratching into brittle candy: short grainy strokes.</summary>
    public static AudioClip Carving()
    {
        var buf = Buffer(1.0);
        var random = new Random(309);
        double[] strokes = [0.01, 0.2, 0.41, 0.6, 0.79];
        foreach (double at in strokes)
        {
            double length = 0.12 + 0.04 * random.NextDouble();
            Scratch(buf, random, at, length, 2400 + 600 * random.NextDouble(), 3800 + 700 * random.NextDouble());
        }

        return Finish("tachkeo", buf, loop: true);
    }

    /// <summary>A whistle falling in pitch, then a thud.</summary>
    public static AudioClip Fall()
    {
        var buf = Buffer(1.2);
        const double landing = 0.95;
        Sing(buf, 0.0, landing - 0.02, 0.02, local => 1700 * Math.Pow(420.0 / 1700.0, local / landing), 0.55f, [], vibrato: 0.006);
        NoiseBurst(buf, new Random(310), 0.0, landing, 0.05f, decay: 0, lowPass: 2500, highPass: 300);
        Kick(buf, landing, 1f);
        NoiseBurst(buf, new Random(311), landing, 0.2, 0.6f, decay: 20, lowPass: 300, highPass: 30);
        return Finish("fall", buf, loop: false);
    }

    /// <summary>Glass breaking: a bright crash and a scatter of falling shards.</summary>
    public static AudioClip Glasses()
    {
        var buf = Buffer(1.0);
        var random = new Random(312);
        NoiseBurst(buf, random, 0.002, 0.45, 0.9f, decay: 11, lowPass: 15000, highPass: 2200);
        NoiseBurst(buf, random, 0.002, 0.08, 0.4f, decay: 40, lowPass: 1200, highPass: 100);
        for (int i = 0; i < 46; i++)
        {
            // Shards bunch up after the impact and thin out.
            double at = 0.01 + 0.8 * Math.Pow(random.NextDouble(), 1.8);
            double pitch = 3000 + 6000 * random.NextDouble();
            float level = (float)(0.25 * (1 - at) * (0.5 + random.NextDouble()));
            Note(buf, at, 0.0, pitch, level, Timbre.Sine, attack: 0.0005, release: 0.06, decay: 40 + 60 * random.NextDouble());
            Note(buf, at, 0.0, pitch * 1.51, level * 0.5f, Timbre.Sine, attack: 0.0005, release: 0.04, decay: 80);
        }

        return Finish("glasses", buf, loop: false);
    }

    /// <summary>A rising major arpeggio landing on a held chord.</summary>
    public static AudioClip Win()
    {
        var buf = Buffer(1.5);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            Note(buf, 0.005 + i * 0.12, 0.1, Midi(run[i]), 0.4f, Timbre.Soft, attack: 0.005, release: 0.08);
        }

        int[] chord = [79, 84, 88];
        foreach (int pitch in chord)
        {
            Note(buf, 0.5, 0.6, Midi(pitch), 0.28f, Timbre.Soft, attack: 0.01, release: 0.35, decay: 1.2, vibrato: 0.004);
            Bell(buf, 0.5, Midi(pitch + 12), 0.06f, 0.6);
        }

        return Finish("win", buf, loop: false);
    }

    /// <summary>Minor notes stepping down, the last one sagging.</summary>
    public static AudioClip Lose()
    {
        var buf = Buffer(1.5);
        int[] fall = [69, 65, 62];
        for (int i = 0; i < fall.Length; i++)
        {
            Note(buf, 0.005 + i * 0.3, 0.24, Midi(fall[i]), 0.45f, Timbre.Triangle, attack: 0.01, release: 0.06);
            Note(buf, 0.005 + i * 0.3, 0.24, Midi(fall[i]) * 1.004, 0.2f, Timbre.Soft, attack: 0.01, release: 0.06);
        }

        Sing(buf, 0.9, 0.4, 0.18, local => Midi(57) * (1 - 0.03 * local), 0.5f, [], vibrato: 0.02);
        Note(buf, 0.9, 0.4, Midi(45), 0.25f, Timbre.Triangle, attack: 0.02, release: 0.18);
        return Finish("lose", buf, loop: false);
    }

    private static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / SineTableSize);
        }

        return table;
    }

    private static float[] BuildTimbreTable(Timbre timbre)
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++)
        {
            table[i] = (float)Wave(timbre, (uint)i << (32 - SineTableBits));
        }

        return table;
    }

    /// <summary>Sine of a phase in cycles, for slow modulators.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Sin(double cycles) => SinAt((uint)(long)((cycles - Math.Floor(cycles)) * CycleSteps));

    /// <summary>
    /// Sine from a table, of a phase in 2^32 steps a cycle: the phase wraps by itself, and the phase of
    /// harmonic n is n times it. Exact sines for every sample would dominate load time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double SinAt(uint phase)
    {
        uint i = phase >> (32 - SineTableBits);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * ((phase & FractionMask) * (1.0 / (FractionMask + 1.0)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Step(double freq) => (uint)(freq / Rate * CycleSteps);

    private static double Wave(Timbre timbre, uint phase) => timbre switch
    {
        Timbre.Sine => SinAt(phase),
        Timbre.Triangle => 1 - Math.Abs((int)phase * (2.0 / CycleSteps)) * 2,
        Timbre.Soft => SinAt(phase) + SinAt(3 * phase) / 6 + SinAt(5 * phase) / 15,
        Timbre.Reed => SinAt(phase) + SinAt(2 * phase) / 2 + SinAt(3 * phase) / 3 + SinAt(4 * phase) / 5,
        _ => 0,
    };

    /// <summary>Linear attack and release around a held gate; takes reciprocals to keep divisions out of the loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Envelope(double t, double gate, double perAttack, double perRelease)
    {
        double env = Math.Min(t * perAttack, 1);
        if (t > gate)
        {
            env *= Math.Max(0, 1 - (t - gate) * perRelease);
        }

        return env;
    }

    // The synthesis loops run once, at load, before tiered compilation would have optimised them.

    /// <summary>
    /// A note held for <paramref name="gate"/> seconds then released. <paramref name="decay"/> is an
    /// exponential fall per second while it sounds, for plucked and struck notes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note(
        float[] buf,
        double start,
        double gate,
        double freq,
        float amp,
        Timbre timbre,
        double attack,
        double release,
        double decay = 0,
        double vibrato = 0)
    {
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)((gate + release) * Rate), buf.Length);
        double fall = Math.Exp(-decay / Rate);
        double level = amp;
        double perAttack = 1 / attack;
        double perRelease = 1 / release;
        float[] table = TimbreTables[(int)timbre];
        uint step = Step(freq);
        uint phase = 0;

        // Lookup and envelope are written out here: this loop carries most of the synthesis.
        for (int i = first; i < end; i++)
        {
            int n = i - first;
            double t = n * (1.0 / Rate);

            // Vibrato is slow enough to retune every few samples.
            if (vibrato > 0 && n % ModulationStep == 0)
            {
                step = Step(freq * (1 + vibrato * Sin(5.5 * t) * Math.Min(t * 4, 1)));
            }

            phase += step;
            uint at = phase >> (32 - SineTableBits);
            double wave = table[at] + (table[at + 1] - table[at]) * ((phase & FractionMask) * (1.0 / (FractionMask + 1.0)));
            double env = t * perAttack;
            if (env > 1)
            {
                env = 1;
            }

            if (t > gate)
            {
                double held = 1 - (t - gate) * perRelease;
                env = held > 0 ? env * held : 0;
            }

            buf[i] += (float)(level * env * wave);
            level *= fall;
        }
    }

    /// <summary>
    /// A sung tone: harmonics of a gliding pitch weighted by vowel resonances, with delayed vibrato.
    /// With no formants it is a plain sine, for whistles and hums.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sing(
        float[] buf,
        double start,
        double gate,
        double release,
        Func<double, double> pitchAt,
        float amp,
        Formant[] formants,
        double vibrato)
    {
        const int maxHarmonics = 12;
        const int reweighEvery = 128;
        Span<double> weights = stackalloc double[maxHarmonics];
        int harmonics = 1;
        double perRelease = 1 / release;
        uint step = 0;
        uint phase = 0;
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)((gate + release) * Rate), buf.Length);
        for (int i = first; i < end; i++)
        {
            int n = i - first;
            double t = n * (1.0 / Rate);

            // Glides and vibrato move far slower than a sample; retuning every few samples keeps the phase smooth.
            if (n % ModulationStep == 0)
            {
                double f = pitchAt(t) * (1 + vibrato * Sin(5.8 * t) * Math.Clamp((t - 0.1) * 5, 0, 1));
                step = Step(f);
                if (n % reweighEvery == 0)
                {
                    harmonics = Reweigh(weights, f, formants);
                }
            }

            phase += step;
            double sum = 0;
            for (int k = 0; k < harmonics; k++)
            {
                sum += weights[k] * SinAt((uint)(k + 1) * phase);
            }

            buf[i] += (float)(amp * Envelope(t, gate, 40, perRelease) * sum);
        }
    }

    private static int Reweigh(Span<double> weights, double f, Formant[] formants)
    {
        if (formants.Length == 0)
        {
            weights[0] = 1;
            return 1;
        }

        int count = Math.Min(weights.Length, Math.Max(1, (int)(5000 / f)));
        double total = 0;
        for (int k = 0; k < count; k++)
        {
            double h = f * (k + 1);
            double w = 0.15 / (k + 1);
            foreach (var formant in formants)
            {
                double d = (h - formant.Centre) / formant.Width;
                w += formant.Gain / (1 + d * d);
            }

            weights[k] = w;
            total += w;
        }

        for (int k = 0; k < count; k++)
        {
            weights[k] /= total;
        }

        return count;
    }

    /// <summary>A drum thump: a sine falling fast in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] buf, double start, float amp)
    {
        const double length = 0.3;
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)(length * Rate), buf.Length);
        double sweepFall = Math.Exp(-1 / (0.03 * Rate));
        double levelFall = Math.Exp(-1 / (0.09 * Rate));
        double sweep = 1;
        double level = amp;
        uint phase = 0;
        for (int i = first; i < end; i++)
        {
            double t = (double)(i - first) / Rate;
            phase += Step(45 + 95 * sweep);
            double env = Math.Min(t * 1000, 1) * (1 - t / length);
            buf[i] += (float)(level * env * SinAt(phase));
            sweep *= sweepFall;
            level *= levelFall;
        }
    }

    /// <summary>Struck metal or glass: inharmonic partials dying away at different rates.</summary>
    private static void Bell(float[] buf, double start, double freq, float amp, double length)
    {
        ReadOnlySpan<double> ratios = [1, 2.76, 5.4, 8.93];
        for (int p = 0; p < ratios.Length && freq * ratios[p] < 18000; p++)
        {
            Note(buf, start, 0.0, freq * ratios[p], amp / (p + 1), Timbre.Sine, attack: 0.001, release: length, decay: 4 + 4 * p);
        }
    }

    /// <summary>A thin chord of high partials with tremolo, swelling as sin² with the given period.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Shimmer(float[] buf, ReadOnlySpan<double> partials, float amp, double swellPeriod, double tremoloHz)
    {
        Span<uint> steps = stackalloc uint[partials.Length];
        Span<uint> phases = stackalloc uint[partials.Length];
        for (int k = 0; k < partials.Length; k++)
        {
            steps[k] = Step(partials[k]);
        }

        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double swell = Sin(t / (2 * swellPeriod));
            double sum = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                phases[k] += steps[k];
                sum += SinAt(phases[k]) / (k + 1);
            }

            buf[i] += (float)(amp * swell * swell * (0.6 + 0.4 * Sin(t * tremoloHz)) * sum);
        }
    }

    /// <summary>
    /// Band-limited noise with a sharp front. A <paramref name="decay"/> of zero holds the level,
    /// fading only over the last fifth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void NoiseBurst(float[] buf, Random random, double start, double length, float amp, double decay, double lowPass, double highPass)
    {
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)(length * Rate), buf.Length);
        double lpCoeff = OnePole(lowPass);
        double hpCoeff = OnePole(highPass);
        double fall = Math.Exp(-decay / Rate);
        double level = amp * 1.8;
        double low = 0;
        double floor = 0;
        for (int i = first; i < end; i++)
        {
            double t = (double)(i - first) / Rate;
            double white = random.NextDouble() * 2 - 1;
            low += lpCoeff * (white - low);
            floor += hpCoeff * (low - floor);
            double env = Math.Min(t * 1250, 1) * Math.Min(1, (length - t) / (0.2 * length));
            buf[i] += (float)(level * env * (low - floor));
            level *= fall;
        }
    }

    /// <summary>One needle stroke: narrow resonant noise sweeping up, broken into grains.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Scratch(float[] buf, Random random, double start, double length, double fromHz, double toHz)
    {
        int first = (int)(start * Rate);
        int end = Math.Min(first + (int)(length * Rate), buf.Length);
        double low = 0;
        double band = 0;
        double grain = 1;
        for (int i = first; i < end; i++)
        {
            double t = (double)(i - first) / Rate;
            if ((i - first) % 90 == 0)
            {
                grain = 0.3 + 0.7 * random.NextDouble();
            }

            // Chamberlin state-variable band-pass; stable at these centres for 44.1 kHz.
            double centre = fromHz + (toHz - fromHz) * (t / length);
            double f = 2 * Sin(0.5 * centre / Rate);
            double white = random.NextDouble() * 2 - 1;
            low += f * band;
            double high = white - low - 0.12 * band;
            band += f * high;
            double env = Math.Min(t * 125, 1) * Math.Min(1, (length - t) * 50);
            buf[i] += (float)(0.25 * env * grain * band);
        }
    }

    private static double OnePole(double cutoffHz) => 1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate);

    /// <summary>Scales to the shared peak and smooths the ends: a whisker at a loop's seam, longer on one-shots.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static AudioClip Finish(string name, float[] buf, bool loop)
    {
        float max = 0;
        foreach (float s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        float gain = max > 0 ? Peak / max : 0;
        int fade = Math.Min((int)((loop ? SeamFade : EdgeFade) * Rate), buf.Length / 2);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }

        for (int i = 0; i < fade; i++)
        {
            float edge = (float)i / fade;
            buf[i] *= edge;
            buf[buf.Length - 1 - i] *= edge;
        }

        return new AudioClip(name, buf);
    }

    private readonly record struct Formant(double Centre, double Width, float Gain);
}
