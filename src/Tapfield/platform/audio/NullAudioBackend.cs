using System.Diagnostics;

namespace Tapfield.Platform.Audio;

/// <summary>
/// Silent backend for tests, the headless host and machines without a device. Its voices still end
/// when their clip would, by the clock it is given, so game logic that waits on a sound behaves the same.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Voices made with the backend, so the sounds of play make none; more are made past that many at once.
    private const int VoicesAhead = 16;

    private readonly Func<double> clock;
    private readonly Stack<Voice> spare = new(VoicesAhead);
    private readonly Stack<Voice> unused = new(VoicesAhead);
    private readonly List<Voice> voices = new(VoicesAhead);
    private bool disposed;
    private float masterVolume = 1f;
    private readonly float[] busVolumes = [1f, 1f];
    private bool paused;
    private double pausedAt;
    private double heldFor;

    /// <param name="clock">Seconds, from any origin; only differences are read.</param>
    public NullAudioBackend(Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        for (int i = 0; i < VoicesAhead; i++) unused.Push(new Voice(this));
    }

    /// <summary>Runs on real time.</summary>
    public NullAudioBackend()
        : this(CreateRealClock())
    {
    }

    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While paused the voices' clock stands still, so a clip ends as late as it would have sounded.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            if (paused) pausedAt = clock();
            else heldFor += clock() - pausedAt;
        }
    }

    private double Now() => (paused ? pausedAt : clock()) - heldFor;

    public void SetBusVolume(SoundBus bus, float volume) => busVolumes[(int)bus] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    public float BusVolume(SoundBus bus) => busVolumes[(int)bus];

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, SoundBus bus = SoundBus.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!spare.TryPop(out var voice))
        {
            voice = unused.TryPop(out var ahead) ? ahead : new Voice(this);
            voices.Add(voice);
        }
        voice.Start(clip, loop, volume);
        voice.Bus = bus;
        return voice;
    }

    /// <summary>Every voice handed out so far (a released one is handed out again), for tests to listen to.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public void Release(IAudioVoice voice)
    {
        // Released twice, a handle would end up with two callers.
        if (voice is not Voice v || v.Owner != this || v.Released) return;
        v.Stop();
        v.Released = true;
        spare.Push(v);
    }

    public void Update()
    {
    }

    public void Dispose() => disposed = true;

    private static Func<double> CreateRealClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>A silent voice; what it was asked to play stays readable for tests.</summary>
    public sealed class Voice : IAudioVoice
    {
        private readonly NullAudioBackend owner;
        private double startedAt;
        private bool stopped;

        // Handed out only once started, so its clip is set before anyone reads it.
        internal Voice(NullAudioBackend owner) => this.owner = owner;

        public AudioClip Clip { get; private set; } = null!;

        public bool Loop { get; private set; }

        internal NullAudioBackend Owner => owner;

        internal bool Released { get; set; }

        internal void Start(AudioClip clip, bool loop, float volume)
        {
            Clip = clip;
            Loop = loop;
            startedAt = owner.Now();
            stopped = false;
            Released = false;
            SetVolume(volume);
        }

        public float Volume { get; private set; }

        public SoundBus Bus { get; internal set; }

        /// <summary>What a listener would hear of this voice: its volume through its bus and the master volume.</summary>
        public float Heard => IsPlaying ? Volume * owner.BusVolume(Bus) * owner.MasterVolume : 0f;

        public bool IsPlaying =>
            !stopped && !owner.disposed && (Loop ? Clip.SampleCount > 0 : owner.Now() - startedAt < Clip.Length);

        public void SetVolume(float volume) => Volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

        public void Stop() => stopped = true;
    }
}
