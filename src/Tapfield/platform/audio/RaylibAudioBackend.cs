using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tapfield.Platform.Audio;

/// <summary>
/// Plays clips on the device through raylib. One-shot voices are sounds, with aliases of a clip's
/// sound for overlaps; looping voices are music streams, because raylib refills a looping stream
/// across the wrap point inside one buffer, where restarting a finished sound would leave a gap of
/// up to a frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const string NoDeviceWarning = "No audio device: the game runs silent.";

    public const string DeviceOpenedLog = "Audio device opened.";

    // Beyond this many overlapping voices of one clip the oldest is cut, so a runaway caller
    // cannot grow the pool without bound.
    private const int MaxVoicesPerClip = 32;

    // About 93 ms per half buffer: a loop survives a frame hitch of that long without stuttering.
    private const int StreamBufferFrames = 4096;

    private static int deviceOpen;

    private readonly Action<string> logWarning;
    private readonly Dictionary<AudioClip, SoundBank?> banks = [];
    private readonly Dictionary<AudioClip, NativeWav?> streamSources = [];
    private readonly List<MusicVoice> loops = [];
    private readonly Stack<SoundVoice> spareSounds = [];
    private readonly Stack<MusicVoice> spareLoops = [];
    private readonly List<Sound> pausedSounds = [];
    private long playCount;
    private bool disposed;
    private bool paused;

    private RaylibAudioBackend(Action<string> logWarning)
    {
        this.logWarning = logWarning;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public bool IsAvailable => !disposed;

    public float MasterVolume
    {
        get => disposed ? 0f : Raylib.GetMasterVolume();
        set
        {
            if (!disposed) Raylib.SetMasterVolume(ClampVolume(value));
        }
    }

    public bool Paused
    {
        get => paused;
        set
        {
            if (disposed || value == paused)
            {
                return;
            }

            paused = value;
            if (paused)
            {
                foreach (var bank in banks.Values)
                {
                    bank?.PausePlaying(pausedSounds);
                }

                foreach (var voice in loops)
                {
                    Raylib.PauseMusicStream(voice.Music);
                }
            }
            else
            {
                foreach (var sound in pausedSounds)
                {
                    Raylib.ResumeSound(sound);
                }

                pausedSounds.Clear();
                foreach (var voice in loops)
                {
                    Raylib.ResumeMusicStream(voice.Music);
                }
            }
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

        if (!ready)
        {
            Volatile.Write(ref deviceOpen, 0);
            logWarning(NoDeviceWarning);
            return new NullAudioBackend(clock);
        }

        return new RaylibAudioBackend(logWarning);
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (clip.Samples.Length == 0)
        {
            return SilentVoice.Instance;
        }

        return loop ? PlayLoop(clip, ClampVolume(volume)) : PlayOnce(clip, ClampVolume(volume));
    }

    public void Release(IAudioVoice voice)
    {
        // A handle released twice would end up with two callers, so each goes back once.
        switch (voice)
        {
            case SoundVoice { Released: false } sound when sound.Owner == this:
                sound.Stop();
                sound.Released = true;
                spareSounds.Push(sound);
                break;
            case MusicVoice { Released: false } music when music.Owner == this:
                music.Stop();
                music.Released = true;
                spareLoops.Push(music);
                break;
        }
    }

    public void Update()
    {
        // A paused stream reads as stopped; it must not be reclaimed for that.
        if (disposed || paused)
        {
            return;
        }

        for (int i = loops.Count - 1; i >= 0; i--)
        {
            var voice = loops[i];
            if (Raylib.IsMusicStreamPlaying(voice.Music))
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            else
            {
                voice.Stop();
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        // Streams read their file in place, so they go before the memory they read.
        foreach (var voice in loops)
        {
            voice.Unload();
        }

        loops.Clear();
        foreach (var wav in streamSources.Values)
        {
            wav?.Free();
        }

        streamSources.Clear();

        // Aliases share their source's samples, so they go first.
        foreach (var bank in banks.Values)
        {
            bank?.Unload();
        }

        banks.Clear();
        // Closing waits for the sound server to drain the stream, and a server that stalls or went
        // away holds it for ever. Everything is saved by now, so the game stops waiting after a
        // while; the process's exit frees the device.
        var closing = new Thread(static () => Raylib.CloseAudioDevice()) { IsBackground = true, Name = "sound device close" };
        closing.Start();
        closing.Join(CloseWait);
        Volatile.Write(ref deviceOpen, 0);
    }

    /// <summary>How long the game waits at exit for the sound device to close.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    private static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private IAudioVoice PlayOnce(AudioClip clip, float volume)
    {
        var bank = GetBank(clip);
        if (bank is null)
        {
            return SilentVoice.Instance;
        }

        var slot = bank.Take();
        slot.Generation++;
        slot.StartedAt = ++playCount;
        Raylib.SetSoundVolume(slot.Sound, volume);
        Raylib.PlaySound(slot.Sound);
        if (!spareSounds.TryPop(out var voice)) return new SoundVoice(this, slot, slot.Generation);
        voice.Reuse(slot, slot.Generation);
        return voice;
    }

    private IAudioVoice PlayLoop(AudioClip clip, float volume)
    {
        var wav = GetStreamSource(clip);
        if (wav is null)
        {
            return SilentVoice.Instance;
        }

        Music music;
        fixed (byte* fileType = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, wav.Data, wav.Size);
        }

        if (!Raylib.IsMusicValid(music))
        {
            logWarning($"Could not stream sound '{clip.Name}'; that loop stays silent.");
            return SilentVoice.Instance;
        }

        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);

        // Fill both halves now so the loop sounds at once rather than at the next frame.
        Raylib.UpdateMusicStream(music);
        if (spareLoops.TryPop(out var voice)) voice.Reuse(music);
        else voice = new MusicVoice(this, music);
        loops.Add(voice);
        return voice;
    }

    private SoundBank? GetBank(AudioClip clip)
    {
        if (banks.TryGetValue(clip, out var bank))
        {
            return bank;
        }

        var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound))
            {
                bank = new SoundBank(sound);
            }
        }

        if (bank is null)
        {
            logWarning($"Could not load sound '{clip.Name}'; it plays silent.");
        }

        banks[clip] = bank;
        return bank;
    }

    private NativeWav? GetStreamSource(AudioClip clip)
    {
        if (!streamSources.TryGetValue(clip, out var wav))
        {
            wav = new NativeWav(clip.ToWav());
            streamSources[clip] = wav;
        }

        return wav;
    }

    /// <summary>A clip's sound plus the aliases made for overlapping voices.</summary>
    private sealed class SoundBank(Sound source)
    {
        private readonly List<SoundSlot> slots = [new SoundSlot(source, isAlias: false)];

        public SoundSlot Take()
        {
            SoundSlot? oldest = null;
            foreach (var slot in slots)
            {
                if (!Raylib.IsSoundPlaying(slot.Sound))
                {
                    return slot;
                }

                if (oldest is null || slot.StartedAt < oldest.StartedAt)
                {
                    oldest = slot;
                }
            }

            if (slots.Count < MaxVoicesPerClip)
            {
                var alias = new SoundSlot(Raylib.LoadSoundAlias(source), isAlias: true);
                slots.Add(alias);
                return alias;
            }

            Raylib.StopSound(oldest!.Sound);
            return oldest;
        }

        public void PausePlaying(List<Sound> paused)
        {
            foreach (var slot in slots)
            {
                if (Raylib.IsSoundPlaying(slot.Sound))
                {
                    Raylib.PauseSound(slot.Sound);
                    paused.Add(slot.Sound);
                }
            }
        }

        public void Unload()
        {
            foreach (var slot in slots)
            {
                if (slot.IsAlias)
                {
                    Raylib.UnloadSoundAlias(slot.Sound);
                }
            }

            Raylib.UnloadSound(source);
        }
    }

    private sealed class SoundSlot(Sound sound, bool isAlias)
    {
        public Sound Sound { get; } = sound;

        public bool IsAlias { get; } = isAlias;

        /// <summary>Bumped on reuse, so a handle to the voice that had the slot before goes inert.</summary>
        public int Generation { get; set; }

        public long StartedAt { get; set; }
    }

    private sealed class SoundVoice(RaylibAudioBackend owner, SoundSlot slot, int generation) : IAudioVoice
    {
        public RaylibAudioBackend Owner => owner;

        public bool Released { get; set; }

        public void Reuse(SoundSlot next, int nextGeneration)
        {
            slot = next;
            generation = nextGeneration;
            Released = false;
        }

        public bool IsPlaying => IsCurrent && Raylib.IsSoundPlaying(slot.Sound);

        private bool IsCurrent => !owner.disposed && slot.Generation == generation;

        public void SetVolume(float volume)
        {
            if (IsCurrent)
            {
                Raylib.SetSoundVolume(slot.Sound, ClampVolume(volume));
            }
        }

        public void Stop()
        {
            if (IsCurrent)
            {
                Raylib.StopSound(slot.Sound);
            }
        }
    }

    private sealed class MusicVoice(RaylibAudioBackend owner, Music music) : IAudioVoice
    {
        private bool unloaded;

        public Music Music { get; private set; } = music;

        public RaylibAudioBackend Owner => owner;

        public bool Released { get; set; }

        /// <summary>Takes on a newly loaded stream; only a released, and so unloaded, voice is reused.</summary>
        public void Reuse(Music next)
        {
            Music = next;
            unloaded = false;
            Released = false;
        }

        public bool IsPlaying => !unloaded && !owner.disposed;

        public void SetVolume(float volume)
        {
            if (IsPlaying)
            {
                Raylib.SetMusicVolume(Music, ClampVolume(volume));
            }
        }

        public void Stop()
        {
            if (IsPlaying)
            {
                Unload();
                owner.loops.Remove(this);
            }
        }

        public void Unload()
        {
            if (!unloaded)
            {
                unloaded = true;
                Raylib.StopMusicStream(Music);
                Raylib.UnloadMusicStream(Music);
            }
        }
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

    /// <summary>
    /// A WAV file in unmanaged memory. raylib's WAV stream reads its data in place for as long as the
    /// stream lives, which a pinned managed array would not guarantee.
    /// </summary>
    private sealed class NativeWav
    {
        public NativeWav(byte[] bytes)
        {
            Size = bytes.Length;
            Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(Data, Size));
        }

        public byte* Data { get; private set; }

        public int Size { get; }

        public void Free()
        {
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
