namespace Tapfield.Platform.Audio;

/// <summary>
/// Mixes every sounding clip into one mono float stream. The game's thread starts, retunes and stops
/// voices; the sound device's thread pulls the mix. Clips are read in place, so a voice costs no copy
/// of its samples, and a loop wraps inside the mix, so its seam is as smooth as the clip's ends.
/// </summary>
public sealed class Mixer
{
    /// <summary>Beyond this many voices of one clip the oldest is cut, so a runaway caller cannot take every voice.</summary>
    public const int MaxVoicesPerClip = 32;

    /// <summary>Voices sounding at once; beyond it the oldest is cut.</summary>
    public const int MaxVoices = 96;

    private const int FractionBits = 32;
    private const long One = 1L << FractionBits;
    private const long FractionMask = One - 1;

    private readonly Lock gate = new();
    private readonly Slot[] slots = new Slot[MaxVoices];
    private readonly int rate;
    private readonly float[] busVolumes = [1f, 1f];
    private long startCount;
    private bool paused;

    public Mixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        rate = sampleRate;
    }

    public int SampleRate => rate;

    /// <summary>While true every voice sounding when it was set holds where it is, silent; voices started since play.</summary>
    public bool Paused
    {
        get
        {
            lock (gate) return paused;
        }
        set
        {
            lock (gate)
            {
                paused = value;
                foreach (ref var slot in slots.AsSpan()) slot.Held = value && slot.Clip is not null;
            }
        }
    }

    /// <summary>Scales every voice of the bus, from the next period of the mix on.</summary>
    public void SetBusVolume(SoundBus bus, float volume)
    {
        lock (gate) busVolumes[(int)bus] = ClampVolume(volume);
    }

    public float BusVolume(SoundBus bus)
    {
        lock (gate) return busVolumes[(int)bus];
    }

    /// <summary>Voices sounding now.</summary>
    public int Sounding
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (ref readonly var slot in slots.AsSpan())
                {
                    if (slot.Clip is not null) n++;
                }

                return n;
            }
        }
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning; returns the voice's slot and generation.</summary>
    public (int Slot, int Generation) Start(AudioClip clip, float volume, bool loop, SoundBus bus = SoundBus.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            int index = FreeSlot(clip);
            ref var slot = ref slots[index];
            slot.Clip = clip;
            slot.Position = 0;
            slot.Step = clip.SampleRate == rate ? One : (long)clip.SampleRate * One / rate;
            slot.Volume = ClampVolume(volume);
            slot.Loop = loop;
            slot.Bus = bus;
            slot.Held = false;
            slot.StartedAt = ++startCount;
            slot.Generation++;
            return (index, slot.Generation);
        }
    }

    public bool IsPlaying(int index, int generation)
    {
        lock (gate) return Current(index, generation);
    }

    public void SetVolume(int index, int generation, float volume)
    {
        lock (gate)
        {
            if (Current(index, generation)) slots[index].Volume = ClampVolume(volume);
        }
    }

    public void Stop(int index, int generation)
    {
        lock (gate)
        {
            if (Current(index, generation)) slots[index].Clip = null;
        }
    }

    /// <summary>Silences every voice.</summary>
    public void StopAll()
    {
        lock (gate)
        {
            foreach (ref var slot in slots.AsSpan()) slot.Clip = null;
        }
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples of the mix, and moves every voice on by as many.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            foreach (ref var slot in slots.AsSpan())
            {
                if (slot.Clip is not null && !slot.Held) MixVoice(ref slot, output, busVolumes[(int)slot.Bus]);
            }
        }
    }

    internal static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static void MixVoice(ref Slot slot, Span<float> output, float busVolume)
    {
        short[] pcm = slot.Clip!.Frames;
        long end = (long)pcm.Length << FractionBits;
        if (end == 0)
        {
            slot.Clip = null;
            return;
        }

        float gain = slot.Volume * busVolume / AudioClip.FullScale;
        long position = slot.Position;
        long step = slot.Step;
        int at = 0;
        while (at < output.Length)
        {
            if (step == One)
            {
                // The clip's own rate: straight copy up to its end or the buffer's.
                int from = (int)(position >> FractionBits);
                int count = Math.Min(output.Length - at, pcm.Length - from);
                for (int i = 0; i < count; i++)
                {
                    output[at + i] += pcm[from + i] * gain;
                }

                at += count;
                position += (long)count << FractionBits;
            }
            else
            {
                for (; at < output.Length && position < end; at++, position += step)
                {
                    int i = (int)(position >> FractionBits);
                    float a = pcm[i];
                    float b = i + 1 < pcm.Length ? pcm[i + 1] : slot.Loop ? pcm[0] : 0f;
                    output[at] += (a + (b - a) * ((position & FractionMask) / (float)One)) * gain;
                }
            }

            if (position >= end)
            {
                if (!slot.Loop)
                {
                    slot.Clip = null;
                    return;
                }

                position -= end;
            }
        }

        slot.Position = position;
    }

    private bool Current(int index, int generation) =>
        (uint)index < (uint)slots.Length && slots[index].Generation == generation && slots[index].Clip is not null;

    private int FreeSlot(AudioClip clip)
    {
        int free = -1, oldest = 0, oldestOfClip = -1, ofClip = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            ref readonly var slot = ref slots[i];
            if (slot.Clip is null)
            {
                if (free < 0) free = i;
                continue;
            }

            if (slot.StartedAt < slots[oldest].StartedAt || slots[oldest].Clip is null) oldest = i;
            if (slot.Clip == clip)
            {
                ofClip++;
                if (oldestOfClip < 0 || slot.StartedAt < slots[oldestOfClip].StartedAt) oldestOfClip = i;
            }
        }

        if (ofClip >= MaxVoicesPerClip) return oldestOfClip;
        return free >= 0 ? free : oldest;
    }

    private struct Slot
    {
        public AudioClip? Clip;
        public long Position;
        public long Step;
        public float Volume;
        public bool Loop;
        public SoundBus Bus;
        public bool Held;
        public long StartedAt;
        public int Generation;
    }
}
