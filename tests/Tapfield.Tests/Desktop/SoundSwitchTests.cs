/*
 * Runs whole games on a shared data folder to check that mute and the two volumes act at once and
 * survive a restart. Each test plays one TestGame, disposes it, looks at settings.json and then
 * starts a second game on the same folder. Sound is judged from the NullAudioBackend, whose master
 * volume, bus volumes and voices can be read, and the mute test also looks at the speaker's
 * sprite.
 */
using Tapfield.Platform.Audio;
using Tapfield.Platform.UI;
using Tapfield.Screens;
using Tapfield.Tests.Support;

namespace Tapfield.Tests.Desktop;

/// <summary>M and the start screen's speaker mute all sound, and the choice outlives the run.</summary>
public class SoundSwitchTests
{
    private static NullAudioBackend Backend(TestGame g) => (NullAudioBackend)AudioBackends.Of(g.World);

    /// <summary>
    /// Single makes this throw unless there is exactly one SoundButton; an icon without a sprite
    /// gives null.
    /// </summary>
    private static SpriteShape? Speaker(TestGame g) => g.World.FindAll<SoundButton>().Single().icon!.sprite?.Shape;

    [Theory]
    [InlineData("key M")]
    [InlineData("speaker")]
    public void Muting_is_kept_in_settings_and_the_next_start_is_silent(string how)
    {
        using var dir = new TempDir();
        // The key goes down at frame 300, which leaves time to check the unmuted state first.
        File.WriteAllText(dir.File("mute.txt"), "300 key M down\n301 key M up\n");
        // The script is passed only in the key case, so in the speaker case the click alone can
        // mute.
        using (var g = new TestGame(dataDir: dir.Path, options: o => how == "key M" ? o with { InputFile = dir.File("mute.txt") } : o))
        {
            g.UntilStartScreen();
            // Lines both cases up on frame 200, however many frames the start screen took; the 110
            // steps below then end at 310, past the key's release at 301.
            g.Step(200 - g.World.frameCount);
            Assert.Equal(1f, Backend(g).MasterVolume);
            Assert.Equal(SpriteShape.Speaker, Speaker(g));

            if (how == "speaker") g.Click("btnSound");
            else g.Step(110);

            Assert.Equal(0f, Backend(g).MasterVolume);
            Assert.Equal(SpriteShape.SpeakerMuted, Speaker(g));
            // The speaker sits in front of the tap area: pressing it does not start the level.
            Assert.False(g.Hub.isTap);
            Assert.True(g.Hub.startScreen!.gameObject.activeInHierarchy);
        }
        Assert.Contains("\"muted\": true", File.ReadAllText(Path.Combine(dir.Path, "settings.json")));

        using (var g = new TestGame(dataDir: dir.Path))
        {
            // Checked before any stepping, so the silence must be in place from the start and not
            // come with the start screen.
            Assert.Equal(0f, Backend(g).MasterVolume);
            g.UntilStartScreen();
            Assert.Equal(SpriteShape.SpeakerMuted, Speaker(g));
            // The channels play on as ever, only silently; pressing again brings the sound back.
            g.Click("btnTap");
            Assert.True(g.Hub.isTap);
            g.Host.Session.Sound.Toggle();
            Assert.Equal(1f, Backend(g).MasterVolume);
        }
        Assert.Contains("\"muted\": false", File.ReadAllText(Path.Combine(dir.Path, "settings.json")));
    }

    [Fact]
    public void The_volumes_scale_music_and_effects_apart_at_once_and_come_back_at_the_next_start()
    {
        using var dir = new TempDir();
        using (var g = new TestGame(dataDir: dir.Path))
        {
            g.UntilStartScreen();
            var music = Backend(g).Voices.Single(v => v.IsPlaying && v.Bus == SoundBus.Music);
            // What is heard is the channel's volume times its bus volume: 0.6 x 1 here, and 0.6 x
            // 0.5 = 0.3 once the music is halved.
            Assert.Equal(0.6f, music.Heard, 4);

            g.Host.Session.Sound.SetVolume(SoundBus.Music, 0.5f);
            g.Host.Session.Sound.SetVolume(SoundBus.Effects, 0f);

            // The tune already playing follows; the channel itself keeps its own volume, so play is unchanged.
            Assert.Equal(0.3f, music.Heard, 4);
            Assert.Equal(0.6f, g.Hub.sounds!.musicSources!.EffectiveVolume, 4);
            g.Hub.sounds.PlaySoundFX(g.Hub.sounds.win);
            // The last playing effects voice is taken as the win sound just started; it does play,
            // but its bus at 0 makes it inaudible.
            Assert.Equal(0f, Backend(g).Voices.Last(v => v.IsPlaying && v.Bus == SoundBus.Effects).Heard);
        }
        // Read only after the game is disposed, through the same class the game uses, so the next
        // start would see these values.
        var kept = new Tapfield.Platform.Prefs.SettingsFile(dir.File("settings.json"), (_, _) => { }).Current;
        Assert.Equal((0.5f, 0f), (kept.MusicVolume, kept.EffectsVolume));
        using (var g = new TestGame(dataDir: dir.Path))
        {
            Assert.Equal(0.5f, Backend(g).BusVolume(SoundBus.Music));
            Assert.Equal(0f, Backend(g).BusVolume(SoundBus.Effects));
        }
    }
}
