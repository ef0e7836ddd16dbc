/*
 * Pins down the software `Mixer` sample by sample, with no audio device. A test starts voices,
 * draws output through `Pull` and compares it with sums worked out from the short `Ramp` clip.
 * Each pull moves the playing voices on, so the order and size of pulls decide which sample comes
 * next. Voices are addressed by a slot and a generation together, and several tests check what a
 * handle still controls after its voice has ended.
 */
using Tapfield.Platform.Audio;

namespace Tapfield.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// One 16-bit step is about 0.00003, so this allows roughly three steps of storage and summing
    /// error.
    /// </summary>
    private const float Tolerance = 1e-4f;

    // Quarter steps survive the 16-bit store to within a sample's width.
    private static readonly AudioClip Ramp = new("ramp", [0.25f, 0.5f, 0.75f, -0.5f, -0.25f]);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(64)]
    public void Loop_repeats_the_clip_sample_for_sample_across_its_seam_whatever_the_buffer_size(int bufferSize)
    {
        var mixer = new Mixer();
        mixer.Start(Ramp, 1f, loop: true);

        // Twenty-three samples are four passes of the five-sample clip and three more. Buffers of
        // 1 and 3 meet the seam at shifting places, 5 lines up with it, and 64 asks for everything
        // in one call.
        var heard = Pull(mixer, 23, bufferSize);

        var clip = Ramp.ToFloats();
        Assert.Equal(Enumerable.Range(0, 23).Select(i => clip[i % clip.Length]), heard, new FloatNear());
    }

    [Fact]
    public void One_shots_of_one_clip_overlap_and_each_ends_with_its_clip()
    {
        var mixer = new Mixer();
        var first = mixer.Start(Ramp, 1f, loop: false);
        var early = Pull(mixer, 2, 2);
        var second = mixer.Start(Ramp, 0.5f, loop: false);

        var rest = Pull(mixer, 6, 4);

        var c = Ramp.ToFloats();
        Assert.Equal([c[0], c[1]], early, new FloatNear());
        // The second voice joins as the first reaches `c[2]`. Three samples overlap, starting with
        // 0.75 + 0.5 × 0.25 = 0.875, then the second voice finishes alone and one silent sample
        // follows.
        Assert.Equal([c[2] + 0.5f * c[0], c[3] + 0.5f * c[1], c[4] + 0.5f * c[2], 0.5f * c[3], 0.5f * c[4], 0f], rest, new FloatNear());
        Assert.False(mixer.IsPlaying(first.Slot, first.Generation));
        Assert.False(mixer.IsPlaying(second.Slot, second.Generation));
        Assert.Equal(0, mixer.Sounding);
    }

    [Fact]
    public void Each_bus_scales_its_own_voices_at_once_and_a_pause_holds_only_what_sounded_before_it()
    {
        var mixer = new Mixer();
        mixer.Start(Ramp, 1f, loop: true, SoundBus.Music);
        mixer.Start(Ramp, 1f, loop: true, SoundBus.Effects);
        var c = Ramp.ToFloats();
        Assert.Equal(2 * c[0], Pull(mixer, 1, 1)[0], Tolerance);

        mixer.SetBusVolume(SoundBus.Music, 0.25f);
        // The music loop now counts a quarter and the effects loop in full, hence 1.25. Both are
        // on their second sample, so the change reaches voices already playing.
        Assert.Equal(1.25f * c[1], Pull(mixer, 1, 1)[0], Tolerance);

        // Paused, the two loops hold at their third sample; a sample played on top (a menu's) sounds.
        mixer.Paused = true;
        // This pull is silent and must not advance the loops, or the sum after resuming would use
        // the wrong sample.
        Assert.Equal(0f, Pull(mixer, 1, 1)[0]);
        mixer.Start(Ramp, 1f, loop: false, SoundBus.Effects);
        Assert.Equal(c[0], Pull(mixer, 1, 1)[0], Tolerance);
        mixer.Paused = false;
        // The loops go on at `c[2]` while the one-shot is already at `c[1]`: 1.25 × 0.75 + 0.5 =
        // 1.4375. A sum above 1 comes back as it is, not clamped.
        Assert.Equal(1.25f * c[2] + c[1], Pull(mixer, 1, 1)[0], Tolerance);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_scales_a_playing_voice_from_the_next_sample_clamped_to_0_1(float set, float heard)
    {
        var mixer = new Mixer();
        var voice = mixer.Start(Ramp, 1f, loop: true);
        // Uses up the first sample at full volume, so the change lands on a voice already under
        // way and the second sample shows it.
        Pull(mixer, 1, 1);

        mixer.SetVolume(voice.Slot, voice.Generation, set);

        Assert.Equal(heard * Ramp.ToFloats()[1], Pull(mixer, 1, 1)[0], Tolerance);
    }

    [Fact]
    public void A_stopped_voice_handle_cannot_touch_the_voice_that_took_its_place()
    {
        var mixer = new Mixer();
        var old = mixer.Start(Ramp, 1f, loop: true);
        mixer.Stop(old.Slot, old.Generation);
        // Started right after the stop, so the freed slot can be taken again. The generation then
        // tells the new voice from the old handle.
        var next = mixer.Start(Ramp, 1f, loop: true);

        mixer.SetVolume(old.Slot, old.Generation, 0f);
        mixer.Stop(old.Slot, old.Generation);

        Assert.False(mixer.IsPlaying(old.Slot, old.Generation));
        Assert.True(mixer.IsPlaying(next.Slot, next.Generation));
        // The first sample at full volume shows that the stale `SetVolume` to 0 was ignored, and
        // that the stale `Stop` was too.
        Assert.Equal(Ramp.ToFloats()[0], Pull(mixer, 1, 1)[0], Tolerance);
    }

    [Fact]
    public void Pause_silences_the_mix_and_every_voice_goes_on_from_where_it_held()
    {
        var mixer = new Mixer();
        var voice = mixer.Start(Ramp, 1f, loop: false);
        Pull(mixer, 2, 2);

        mixer.Paused = true;
        // Ten samples outlast the three that the one-shot has left, so a voice that kept running
        // during the pause would have ended.
        var paused = Pull(mixer, 10, 5);
        mixer.Paused = false;

        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.True(mixer.IsPlaying(voice.Slot, voice.Generation));
        Assert.Equal(Ramp.ToFloats()[2..], Pull(mixer, 3, 3), new FloatNear());
    }

    [Fact]
    public void Past_its_cap_a_clip_cuts_its_own_oldest_voice_and_leaves_other_clips_alone()
    {
        var mixer = new Mixer();
        var other = mixer.Start(Ramp, 1f, loop: true);
        var clip = new AudioClip("tick", [0.5f]);
        // One start more than the cap allows. The voices loop, so none can end by itself, and
        // `ToList` runs the starts once where a lazy query would start new voices each time it was
        // read.
        var voices = Enumerable.Range(0, Mixer.MaxVoicesPerClip + 1).Select(_ => mixer.Start(clip, 1f, loop: true)).ToList();

        Assert.False(mixer.IsPlaying(voices[0].Slot, voices[0].Generation));
        Assert.All(voices.Skip(1), v => Assert.True(mixer.IsPlaying(v.Slot, v.Generation)));
        Assert.True(mixer.IsPlaying(other.Slot, other.Generation));
        // The capped clip's voices plus the one `Ramp` loop, which does not count towards the
        // other clip's limit.
        Assert.Equal(Mixer.MaxVoicesPerClip + 1, mixer.Sounding);
    }

    [Fact]
    public void A_clip_at_half_the_mix_rate_lasts_twice_as_long_and_glides_between_its_samples()
    {
        var mixer = new Mixer(sampleRate: 8000);
        var voice = mixer.Start(new AudioClip("low", [0f, 0.5f], sampleRate: 4000), 1f, loop: false);

        var heard = Pull(mixer, 5, 5);

        // At half the rate the voice moves half a sample per output: positions 0, 0.5, 1, 1.5 and
        // 2. Halfway points are the mean of their neighbours, and past the last sample it glides
        // to silence, so 0.5 goes through 0.25 to 0.
        Assert.Equal([0f, 0.25f, 0.5f, 0.25f, 0f], heard, new FloatNear());
        Assert.False(mixer.IsPlaying(voice.Slot, voice.Generation));
    }

    [Fact]
    public void An_empty_clip_ends_at_once_and_mixes_as_silence()
    {
        var mixer = new Mixer();
        // Looping is the hard case, as there is no sample to wrap round to. The voice must end
        // instead of repeating nothing.
        var voice = mixer.Start(new AudioClip("empty", []), 1f, loop: true);

        Assert.All(Pull(mixer, 4, 4), s => Assert.Equal(0f, s));
        Assert.False(mixer.IsPlaying(voice.Slot, voice.Generation));
    }

    /// <summary>
    /// Draws `samples` values in blocks of `bufferSize`, trimming the last block to what remains.
    /// `bufferSize` must be above zero or the loop would not advance.
    /// </summary>
    private static float[] Pull(Mixer mixer, int samples, int bufferSize)
    {
        var heard = new float[samples];
        for (int at = 0; at < samples; at += bufferSize)
        {
            mixer.Mix(heard.AsSpan(at, Math.Min(bufferSize, samples - at)));
        }

        return heard;
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= Tolerance;

        /// <summary>
        /// Values within tolerance count as equal and so must share a hash code. A constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
