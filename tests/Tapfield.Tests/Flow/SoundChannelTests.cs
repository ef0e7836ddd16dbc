/*
 * Plays clips on the sound channels of a running TestGame and reads back their clip, loop flag,
 * volume and playing state. Each test builds its own game and steps it one frame before it reaches
 * for g.Hub.sounds. The three held channels are tested by name through Held, while the one-shot
 * and music channels are driven directly. Where time has to pass, a test steps frames and counts
 * 60 of them to a second of clip.
 */
using Tapfield.Flow;
using Tapfield.Platform.Audio;
using Tapfield.Tests.Support;
using ChannelSet = Tapfield.Flow.HeldChannels;

namespace Tapfield.Tests.Flow;

public class SoundChannelTests
{
    public static TheoryData<string> HeldChannels => ["run", "fall", "glass"];

    /// <summary>
    /// Pairs each name with the source to inspect, the method that drives it and the loop flag
    /// expected while it plays. Run is the one that loops, and the discard arm takes "glass", so a
    /// new name needs an arm of its own above it.
    /// </summary>
    private static (AudioSource Channel, Action<AudioClip?, bool> Play, bool Loops) Held(SoundChannels a, string which) => which switch
    {
        "run" => (a.sound2!, a.PlaySoundRun, true),
        "fall" => (a.sound3!, a.PlaySoundFall, false),
        _ => (a.sound4!, a.PlaySoundGlass, false),
    };

    [Theory]
    [MemberData(nameof(HeldChannels))]
    public void A_held_channel_plays_one_clip_at_full_volume_and_any_stop_silences_it(string which)
    {
        using var g = new TestGame();
        g.Step();
        var a = g.Hub.sounds!;
        var (ch, play, loops) = Held(a, which);

        play(a.clock, true);
        Assert.Same(a.clock, ch.clip);
        Assert.Equal(loops, ch.loop);
        Assert.Equal(1f, ch.volume);
        Assert.True(ch.isPlaying);

        play(a.bg_level4, true); // replaces
        Assert.Same(a.bg_level4, ch.clip);

        // The clip passed here is not the one being held, which shows that a stop goes by the
        // false flag and not by a match on the clip.
        play(a.run, false); // a different clip stops it all the same
        Assert.False(ch.isPlaying);
        Assert.Equal(0f, ch.volume);
        // Half a second later the channel must still be quiet, so nothing in the running game has
        // started it again.
        g.Step(30);
        Assert.False(ch.isPlaying);
    }

    [Theory]
    [InlineData(ChannelSet.Run)]
    [InlineData(ChannelSet.Fall | ChannelSet.Glass)]
    [InlineData(ChannelSet.Fall | ChannelSet.Run | ChannelSet.Glass)]
    public void Silencing_a_set_stops_just_its_held_channels_as_their_own_stops_do(ChannelSet set)
    {
        using var g = new TestGame(savedLevel: 1);
        g.Step();
        var a = g.Hub.sounds!;
        (string Name, ChannelSet Flag)[] channels = [("run", ChannelSet.Run), ("fall", ChannelSet.Fall), ("glass", ChannelSet.Glass)];
        // All three channels are sounding before the call, so one left out of the set has
        // something to lose.
        foreach (var (name, _) in channels) Held(a, name).Play(a.clock, true);

        a.Silence(set);

        foreach (var (name, flag) in channels)
        {
            var ch = Held(a, name).Channel;
            bool stopped = (set & flag) != 0;
            // The name sits in both tuples so that a failure tells which channel went wrong. For
            // Fall | Glass, "run" must still play at volume 1 while the other two are stopped at
            // 0.
            Assert.Equal((name, !stopped, stopped ? 0f : 1f), (name, ch.isPlaying, ch.volume));
        }
    }

    [Fact]
    public void A_level_loop_keeps_looping_until_stopped()
    {
        // Not the race: its runner silences the loop channel every frame until the level runs.
        using var g = new TestGame(savedLevel: 1);
        g.Step();
        var a = g.Hub.sounds!;
        a.PlaySoundRun(a.clock, true);
        // Three clip lengths of frames: a clip that did not loop would have ended after the first.
        g.Step((int)(a.clock!.Length * 60 * 3));
        Assert.True(a.sound2!.isPlaying);
        a.PlaySoundRun(a.run, false);
        Assert.False(a.sound2.isPlaying);
    }

    [Fact]
    public void The_silent_girl_call_hushes_earlier_one_shots_until_the_next_effect_brings_the_volume_back()
    {
        using var g = new TestGame();
        g.Step();
        var a = g.Hub.sounds!;
        a.PlaySoundFX(a.glasses);
        a.PlaySoundGirl(a.girl, false);
        Assert.Equal(0f, a.sound!.EffectiveVolume);
        // The glasses voice is still running although nothing is heard: the call takes the
        // channel's volume to 0 and does not end its voices.
        Assert.Contains(a.glasses!, a.sound.SoundingOneShots);

        a.PlaySoundFX(a.win);
        Assert.Equal(1f, a.sound.EffectiveVolume);
        // The girl clip is in the list too, so its silent call did start a voice, which the
        // restored volume now covers along with the others.
        Assert.Equal([a.glasses!, a.girl!, a.win!], a.sound.SoundingOneShots);
    }

    [Fact]
    public void One_shots_end_after_their_length_and_a_fall_restarted_plays_from_the_start()
    {
        using var g = new TestGame();
        g.Step();
        var a = g.Hub.sounds!;
        a.PlaySoundFX(a.win);
        // The cast drops any part of a frame, so two more frames carry the clip past its end.
        g.Step((int)(a.win!.Length * 60) + 2);
        Assert.Empty(a.sound!.SoundingOneShots);

        a.PlaySoundFall(a.fall, true);
        // Stops 10 frames short of the end and restarts. The 20 frames that follow run 10 past the
        // first play's end, so the channel can still be playing only if the clip began again.
        g.Step((int)(a.fall!.Length * 60) - 10);
        a.PlaySoundFall(a.fall, true);
        g.Step(20);
        Assert.True(a.sound3!.isPlaying);
    }

    [Fact]
    public void The_scene_loops_the_background_music_and_PlaySoundBG_sets_the_music_channel()
    {
        using var g = new TestGame();
        g.Step();
        var a = g.Hub.sounds!;
        Assert.True(a.musicSources!.isPlaying);
        Assert.True(a.musicSources.loop);
        Assert.Same(a.bg, a.musicSources.clip);

        // The music was looping a moment ago, so the false must reach the loop flag, and the
        // volume must come down to 0.6.
        a.PlaySoundBG(a.bg_level3, false);
        Assert.Equal(0.6f, a.musicSources.volume);
        Assert.False(a.musicSources.loop);
        Assert.Same(a.bg_level3, a.musicSources.clip);
    }

    [Fact]
    public void Overlapping_one_shots_each_end_on_their_own_time_while_finished_voices_are_reused()
    {
        using var g = new TestGame();
        g.Step();
        var channel = g.Hub.sounds!.sound!;
        // One sample for each tick of the default rate makes a clip of one second, or 60 frames.
        // At the first check a is 70 frames old and b 40; at the second b is 70 and c 30.
        AudioClip Second(string name) => new(name, new float[AudioClip.DefaultSampleRate]);
        var (a, b, c, d) = (Second("a"), Second("b"), Second("c"), Second("d"));

        channel.PlayOneShot(a);
        g.Step(30);
        channel.PlayOneShot(b);
        g.Step(40); // a has ended
        channel.PlayOneShot(c);
        Assert.Equal([b, c], channel.SoundingOneShots);
        g.Step(30); // b has ended, c has not
        channel.PlayOneShot(d);
        Assert.Equal([c, d], channel.SoundingOneShots);
    }
}
