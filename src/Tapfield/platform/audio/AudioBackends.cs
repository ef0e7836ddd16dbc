using Tapfield.Platform.Core;

namespace Tapfield.Platform.Audio;

/// <summary>The world's audio backend: the host's, or a silent one timed by game time.</summary>
public static class AudioBackends
{
    public static IAudioBackend Of(World world)
    {
        var b = world.Services.Get<IAudioBackend>();
        if (b is null)
        {
            b = new NullAudioBackend(() => world.Time.timeAsDouble);
            world.Services.Set(b);
        }
        return b;
    }
}
