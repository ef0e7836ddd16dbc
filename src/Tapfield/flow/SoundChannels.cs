using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;

namespace Tapfield.Flow;

/// <summary>The game's five sound channels; each operation fixes its channel's volume, looping and stop.</summary>
public sealed class SoundChannels : Component
{
    public AudioSource? musicSources;
    public AudioSource? sound;
    public AudioSource? sound2;
    public AudioSource? sound3;
    public AudioSource? sound4;
    public AudioClip? bg;
    public AudioClip? win;
    public AudioClip? lose;
    public AudioClip? glasses;
    public AudioClip? girl;
    public AudioClip? clock;
    public AudioClip? bg_level3;
    public AudioClip? bg_level4;
    public AudioClip? fall;
    public AudioClip? run;
    public AudioClip? shooting;
    public AudioClip? humanDie;
    public AudioClip? carving;

    public void PlaySoundBG(AudioClip? audio, bool isloop) => PlayFresh(musicSources!, audio, isloop, 0.6f);

    public void PlaySoundFX(AudioClip? audio)
    {
        sound!.volume = 1f;
        sound.PlayOneShot(audio);
    }

    /// <summary>Off still plays the clip, silently, and the zero volume hushes every one-shot on the channel.</summary>
    public void PlaySoundGirl(AudioClip? audio, bool isBool)
    {
        sound!.volume = isBool ? 1f : 0f;
        sound.PlayOneShot(audio);
    }

    public void PlaySoundRun(AudioClip? audio, bool isBool) => PlayHeld(sound2!, audio, isBool, looping: true);

    public void PlaySoundFall(AudioClip? audio, bool isBool) => PlayHeld(sound3!, audio, isBool, looping: false);

    public void PlaySoundGlass(AudioClip? audio, bool isBool) => PlayHeld(sound4!, audio, isBool, looping: false);

    /// <summary>Stops every held channel in <paramref name="which"/>, as a stop through its own operation does.</summary>
    public void Silence(HeldChannels which)
    {
        if ((which & HeldChannels.Fall) != 0) Hush(sound3!);
        if ((which & HeldChannels.Run) != 0) Hush(sound2!);
        if ((which & HeldChannels.Glass) != 0) Hush(sound4!);
    }

    // One clip at a time: a start replaces what plays, and a stop with any clip silences the channel.
    private static void PlayHeld(AudioSource ch, AudioClip? audio, bool on, bool looping)
    {
        if (!on)
        {
            Hush(ch);
            return;
        }
        PlayFresh(ch, audio, looping, 1f);
    }

    // Replaces what the channel plays, unmuted, at the given volume.
    private static void PlayFresh(AudioSource ch, AudioClip? audio, bool looping, float volume)
    {
        ch.Stop();
        ch.clip = audio;
        ch.loop = looping;
        ch.mute = false;
        ch.volume = volume;
        ch.Play();
    }

    private static void Hush(AudioSource ch)
    {
        ch.volume = 0f;
        ch.Stop();
    }
}
