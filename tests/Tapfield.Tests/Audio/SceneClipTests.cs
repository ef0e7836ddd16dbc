/*
 * Starts a game for each theory row and checks that one sound field of its hub holds the expected
 * clip. A row pairs a field name with a clip name; the test reads the field through a switch,
 * compares the clip's own name with the row, and then looks the clip up in the shared set. The
 * game is disposed when the row's test ends, so rows share no game.
 */
using Tapfield.Flow;
using Tapfield.Platform.Audio;
using Tapfield.Scene;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Audio;

public class SceneClipTests
{
    /// <summary>
    /// Field and clip names agree in these rows except the last, where carving must hold tachkeo;
    /// the expected name is therefore written out and not derived from the field.
    /// </summary>
    public static TheoryData<string, string> Wiring => new()
    {
        { nameof(SoundChannels.bg), "bg" },
        { nameof(SoundChannels.win), "win" },
        { nameof(SoundChannels.lose), "lose" },
        { nameof(SoundChannels.glasses), "glasses" },
        { nameof(SoundChannels.girl), "girl" },
        { nameof(SoundChannels.clock), "clock" },
        { nameof(SoundChannels.bg_level3), "bg_level3" },
        { nameof(SoundChannels.bg_level4), "bg_level4" },
        { nameof(SoundChannels.fall), "fall" },
        { nameof(SoundChannels.run), "run" },
        { nameof(SoundChannels.shooting), "shooting" },
        { nameof(SoundChannels.humanDie), "humanDie" },
        { nameof(SoundChannels.carving), "tachkeo" },
    };

    // The levels play a slot by its field; a slot holding another clip plays the wrong sound.
    [Theory]
    [MemberData(nameof(Wiring))]
    public void Each_sound_slot_holds_the_shared_clip_of_its_name(string slot, string name)
    {
        using var game = new TestGame();
        var sounds = game.Hub.sounds!;
        // A row whose field has no arm here ends in the throw, so a new row needs an arm as well.
        AudioClip? clip = slot switch
        {
            nameof(SoundChannels.bg) => sounds.bg,
            nameof(SoundChannels.win) => sounds.win,
            nameof(SoundChannels.lose) => sounds.lose,
            nameof(SoundChannels.glasses) => sounds.glasses,
            nameof(SoundChannels.girl) => sounds.girl,
            nameof(SoundChannels.clock) => sounds.clock,
            nameof(SoundChannels.bg_level3) => sounds.bg_level3,
            nameof(SoundChannels.bg_level4) => sounds.bg_level4,
            nameof(SoundChannels.fall) => sounds.fall,
            nameof(SoundChannels.run) => sounds.run,
            nameof(SoundChannels.shooting) => sounds.shooting,
            nameof(SoundChannels.humanDie) => sounds.humanDie,
            nameof(SoundChannels.carving) => sounds.carving,
            _ => throw new ArgumentOutOfRangeException(nameof(slot)),
        };

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        // A matching name is not enough: the clip must also be found in the shared set.
        Assert.Contains(clip, ClipSynth.Shared().All);
    }
}
