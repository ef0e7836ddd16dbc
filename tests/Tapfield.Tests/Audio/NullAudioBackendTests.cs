/*
 * Checks the audio backend that makes no sound but still tracks which voices would be playing.
 * Time comes from a delegate reading `now`, so tests move the clock by adding seconds instead of
 * waiting. They cover when voices end, pausing, stopping, volume limits, disposal and the reuse of
 * released voice objects.
 */
using Tapfield.Platform.Audio;

namespace Tapfield.Tests.Audio;

public class NullAudioBackendTests
{
    /// <summary>
    /// As many samples as the default rate plays in a second, so the clip lasts exactly that long.
    /// Only its length matters here.
    /// </summary>
    private static readonly AudioClip OneSecond = new("tone", new float[AudioClip.DefaultSampleRate]);

    /// <summary>
    /// The test framework makes a new instance for each case, so the clock starts at 100 each time.
    /// The lambdas read the field when called, so later changes reach a backend that already
    /// exists.
    /// </summary>
    private double now = 100;

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.999, true)]
    [InlineData(1.0, false)]
    [InlineData(60.0, false)]
    public void One_shot_plays_for_the_clip_length_by_the_clock(double elapsed, bool playing)
    {
        using var backend = new NullAudioBackend(() => now);
        var voice = backend.Play(OneSecond, 1f, loop: false);

        // The end is exclusive: 0.999 seconds in, the one-second voice is still playing, and at
        // exactly 1.0 it is over.
        now += elapsed;

        Assert.Equal(playing, voice.IsPlaying);
    }

    [Fact]
    public void A_pause_holds_a_voice_where_it_is_however_long_it_lasts()
    {
        using var backend = new NullAudioBackend(() => now);
        var voice = backend.Play(OneSecond, 1f, loop: false);
        now += 0.5;
        backend.Paused = true;
        now += 30;
        Assert.True(voice.IsPlaying);

        backend.Paused = false;
        // Only unpaused time counts: 0.5 + 0.4 = 0.9 seconds is still inside the clip, and the
        // next 0.2 takes it to 1.1.
        now += 0.4;
        Assert.True(voice.IsPlaying);
        now += 0.2;
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Each_voice_times_from_its_own_start()
    {
        using var backend = new NullAudioBackend(() => now);
        var early = backend.Play(OneSecond, 1f, loop: false);
        now += 0.6;
        var late = backend.Play(OneSecond, 1f, loop: false);
        // The early voice is now 1.2 seconds old and the late one 0.6, so only the first has run
        // out.
        now += 0.6;

        Assert.False(early.IsPlaying);
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void Loop_plays_until_stopped()
    {
        using var backend = new NullAudioBackend(() => now);
        var loop = backend.Play(OneSecond, 1f, loop: true);

        now += 3600;
        // An update long after the clip's length must not retire a looping voice.
        backend.Update();
        Assert.True(loop.IsPlaying);

        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_is_idempotent_and_leaves_other_voices_of_the_clip(bool loop)
    {
        using var backend = new NullAudioBackend(() => now);
        var stopped = backend.Play(OneSecond, 1f, loop);
        var other = backend.Play(OneSecond, 1f, loop);

        stopped.Stop();
        stopped.Stop();
        now += 0.5;
        // Stopping again after time has passed must also do nothing, both to this voice and to the
        // other one on the same clip.
        stopped.Stop();

        Assert.False(stopped.IsPlaying);
        Assert.True(other.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_when_playing_and_when_set(float asked, float kept)
    {
        using var backend = new NullAudioBackend(() => now);
        // The cast reaches `Volume`, which the test needs to read back what was kept.
        var voice = (NullAudioBackend.Voice)backend.Play(OneSecond, asked, loop: false);
        Assert.Equal(kept, voice.Volume);

        // Moves the volume to a known value first, so the second check cannot pass on what `Play`
        // had stored.
        voice.SetVolume(0.5f);
        voice.SetVolume(asked);
        Assert.Equal(kept, voice.Volume);
    }

    [Fact]
    public void Disposing_silences_voices_and_refuses_new_ones()
    {
        // Declared without `using` because disposal is the step under test.
        var backend = new NullAudioBackend(() => now);
        var loop = backend.Play(OneSecond, 1f, loop: true);

        backend.Dispose();

        Assert.False(backend.IsAvailable);
        Assert.False(loop.IsPlaying);
        // A caller may still hold a voice after disposal, so stopping it then must not throw.
        loop.Stop();
        Assert.Throws<ObjectDisposedException>(() => backend.Play(OneSecond, 1f, loop: false));
    }

    [Theory]
    [InlineData(false, false)] // only stopped: the caller may still hold it
    [InlineData(true, true)]
    public void Only_a_released_voice_is_handed_out_again_and_then_plays_afresh(bool release, bool reused)
    {
        using var backend = new NullAudioBackend(() => now);
        // A tenth of a second long, and played with another volume and no loop. Anything left over
        // from this use would show in the checks on `next`.
        var blip = new AudioClip("blip", new float[AudioClip.DefaultSampleRate / 10]);
        var first = backend.Play(blip, 0.2f, loop: false);
        first.Stop();
        if (release) backend.Release(first);

        now += 0.5;
        var next = (NullAudioBackend.Voice)backend.Play(OneSecond, 0.7f, loop: true);

        // A voice that was stopped but not released must stay with its holder, whose handle would
        // otherwise control someone else's sound.
        Assert.Equal(reused, ReferenceEquals(first, next));
        Assert.True(next.IsPlaying);
        Assert.Same(OneSecond, next.Clip);
        Assert.True(next.Loop);
        Assert.Equal(0.7f, next.Volume);
    }

    [Fact]
    public void A_voice_released_twice_goes_to_one_later_play_only()
    {
        using var backend = new NullAudioBackend(() => now);
        var voice = backend.Play(OneSecond, 1f, loop: false);
        backend.Release(voice);
        // If the second release queued the voice again, both plays below would get the same object
        // and stopping `a` would silence `b`.
        backend.Release(voice);

        var a = backend.Play(OneSecond, 1f, loop: false);
        var b = backend.Play(OneSecond, 1f, loop: false);

        Assert.NotSame(a, b);
        a.Stop();
        Assert.True(b.IsPlaying);
    }
}
