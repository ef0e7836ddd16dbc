using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapfield.Platform.Audio;

/// <summary>
/// Plays clips on the device through raylib: one audio stream whose callback pulls the game's
/// <see cref="Mixer"/>, so a clip's samples live once, as 16-bit mono, however many voices play it,
/// rather than as a float stereo copy a sound plus one stream's copy a loop. Pulled by the device,
/// a one-shot starts at the device's next period, not after a frame's worth of queued stream.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const string NoDeviceWarning = "No audio device: the game runs silent.";

    public const string DeviceOpenedLog = "Audio device opened.";

    private static int deviceOpen;

    // The callback has no argument for its owner; only one device is ever open.
    private static Mixer? current;

    private readonly Mixer mixer = new();
    private readonly Stack<MixerVoice> spare = [];
    private readonly AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend(AudioStream stream)
    {
        this.stream = stream;
    }

    public bool IsAvailable => !disposed;

    public float MasterVolume
    {
        get => disposed ? 0f : Raylib.GetMasterVolume();
        set
        {
            if (!disposed) Raylib.SetMasterVolume(Mixer.ClampVolume(value));
        }
    }

    public bool Paused
    {
        get => mixer.Paused;
        set
        {
            if (!disposed) mixer.Paused = value;
        }
    }

    /// <summary>
    /// Opens the device, or returns a silent backend on <paramref name="clock"/> after one warning when
    /// there is none (no sound server, no native library).
    /// </summary>
    public static IAudioBackend CreateOrFallback(Action<string> logWarning, Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(logWarning);
        ArgumentNullException.ThrowIfNull(clock);
        if (Interlocked.CompareExchange(ref deviceOpen, 1, 0) != 0)
        {
            throw new InvalidOperationException("The audio device is already open.");
        }

        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }

        AudioStream stream = default;
        if (ready)
        {
            stream = Raylib.LoadAudioStream(AudioClip.DefaultSampleRate, 32, 1);
            ready = Raylib.IsAudioStreamValid(stream);
            if (!ready)
            {
                CloseDevice();
            }
        }

        if (!ready)
        {
            Volatile.Write(ref deviceOpen, 0);
            logWarning(NoDeviceWarning);
            return new NullAudioBackend(clock);
        }

        var backend = new RaylibAudioBackend(stream);
        Volatile.Write(ref current, backend.mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return backend;
    }

    public void SetBusVolume(SoundBus bus, float volume) => mixer.SetBusVolume(bus, volume);

    public float BusVolume(SoundBus bus) => mixer.BusVolume(bus);

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, SoundBus bus = SoundBus.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip.SampleCount == 0)
        {
            return SilentVoice.Instance;
        }

        var (slot, generation) = mixer.Start(clip, volume, loop, bus);
        if (!spare.TryPop(out var voice)) return new MixerVoice(this, slot, generation);
        voice.Reuse(slot, generation);
        return voice;
    }

    public void Release(IAudioVoice voice)
    {
        // A handle released twice would end up with two callers, so each goes back once.
        if (voice is MixerVoice { Released: false } v && v.Owner == this)
        {
            v.Stop();
            v.Released = true;
            spare.Push(v);
        }
    }

    public void Update()
    {
        // The device pulls the mix on its own thread; there is nothing to refill.
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        mixer.StopAll();

        // After this the device no longer calls back into the mixer.
        Raylib.UnloadAudioStream(stream);
        Volatile.Write(ref current, null);
        CloseDevice();
        Volatile.Write(ref deviceOpen, 0);
    }

    /// <summary>How long the game waits at exit for the sound device to close.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    private static void CloseDevice()
    {
        // Closing waits for the sound server to drain the stream, and a server that stalls or went
        // away holds it for ever. Everything is saved by now, so the game stops waiting after a
        // while; the process's exit frees the device.
        var closing = new Thread(static () => Raylib.CloseAudioDevice()) { IsBackground = true, Name = "sound device close" };
        closing.Start();
        closing.Join(CloseWait);
    }

    // Runs on the device's thread, inside raylib's audio lock: it must not call back into raylib's
    // audio functions, and nothing may escape it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var mixer = Volatile.Read(ref current);
            if (mixer is null) output.Clear();
            else mixer.Mix(output);
        }
        catch (Exception)
        {
            output.Clear();
        }
    }

    private sealed class MixerVoice(RaylibAudioBackend owner, int slot, int generation) : IAudioVoice
    {
        public RaylibAudioBackend Owner => owner;

        public bool Released { get; set; }

        public void Reuse(int nextSlot, int nextGeneration)
        {
            slot = nextSlot;
            generation = nextGeneration;
            Released = false;
        }

        public bool IsPlaying => !owner.disposed && owner.mixer.IsPlaying(slot, generation);

        public void SetVolume(float volume) => owner.mixer.SetVolume(slot, generation, volume);

        public void Stop() => owner.mixer.Stop(slot, generation);
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();

        public bool IsPlaying => false;

        public void SetVolume(float volume)
        {
        }

        public void Stop()
        {
        }
    }
}
