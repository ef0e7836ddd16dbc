/*
 * Checks that progress, time and speed set on an animation state come back as the same floats.
 * Clip starts a clip that draws nothing in a world of its own and returns its state. The tests
 * then set values, step the world and compare without a tolerance.
 */
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Animation;

/// <summary>What is set on a playing clip reads back as set, because rules compare it against thresholds.</summary>
public class AnimationStateTests
{
    private static (World World, AnimationState State) Clip(float length)
    {
        var world = new World();
        var anim = world.CreateObject("needle").AddComponent<Tapfield.Platform.Animation.Animation>();
        anim.AddClip(new AnimationClip("cut", length, static _ => { }));
        anim.Play("cut");
        return (world, anim["cut"]);
    }

    /// <summary>
    /// Gives 24 rows, four lengths by six progress values. Many of these fractions have no exact
    /// float, so turning progress into seconds and back could return a neighbouring value.
    /// </summary>
    public static TheoryData<float, float> Progress()
    {
        var data = new TheoryData<float, float>();
        foreach (float length in new[] { 6f, 7f, 9f, 10f })
            foreach (float p in new[] { 0.99f, 0.1f, 0.3f, 0.7f, 1f / 3, 0.999f })
                data.Add(length, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Progress))]
    public void Progress_time_and_speed_read_back_exactly_until_the_clip_moves(float length, float progress)
    {
        var (world, state) = Clip(length);

        state.speed = 0;
        state.normalizedTime = progress;
        world.Step(3); // a clip standing still keeps the value as it was set
        Assert.Equal(progress, state.normalizedTime);
        // A rule that waits for progress to pass a threshold must not fire on a clip set exactly
        // to it.
        Assert.False(state.normalizedTime > progress);

        float seconds = progress * length * 0.5f;
        state.time = seconds;
        Assert.Equal(seconds, state.time);

        state.speed = 0.37f;
        Assert.Equal(0.37f, state.speed);

        // Once it plays, progress follows the seconds again.
        state.normalizedTime = progress;
        // The speed of 0.37 set above still applies, so one frame is enough to move progress.
        world.Step();
        Assert.True(state.normalizedTime > progress || state.normalizedTime == 1f);
    }

    /// <summary>
    /// Values below, above and not a number end at 0, 1 and 0. Time follows the held value: setting
    /// 1.5 on the 7-second clip reads back as 1 and 7 seconds.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_outside_the_clip_is_held_to_its_ends(float set, float read)
    {
        var (_, state) = Clip(7f);
        state.normalizedTime = set;
        Assert.Equal(read, state.normalizedTime);
        Assert.Equal(read * 7f, state.time);
    }
}
