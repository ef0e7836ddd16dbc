using Tapfield.Platform.Core;

namespace Tapfield.Platform.Audio;

/// <summary>The world's audio backend: the host's, or a silent one timed by game time.</summary>
public static class AudioBackends
{
    public static IAudioBackend Of(World world) => world.Services.Get<IAudioBackend>() ?? Silent(world);

    // Apart, so the clock's closure over the world is made only here, not on every look-up of a sound.
    private static NullAudioBackend Silent(World world)
    {
        var b = new NullAudioBackend(() => world.Time.timeAsDouble);
        world.Services.Set<IAudioBackend>(b);
        return b;
    }
}
