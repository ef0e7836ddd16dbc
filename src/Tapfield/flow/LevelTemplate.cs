using Tapfield.Platform.Audio;
using Tapfield.Platform.Core;
using Tapfield.Platform.Input;

namespace Tapfield.Flow;

/// <summary>
/// A stored level piece: copying it runs its builder, which returns one root object. Its rule is the
/// one line that teaches the level, shown on its start screen and while it is played; the prompt
/// says where on the start screen the rule and "Tap to start" stand clear of the level's own things;
/// what it asks of the finger tells the player's assists when they apply. At the start screen's tap
/// its loop (picked from the scene's clips, none for a level without one) starts on the looping
/// effects channel, and its start hook tells its own components that the level runs.
/// </summary>
public sealed record LevelTemplate(string Name, Func<World, SceneObject> Build, string Rule = "", StartPrompt? Prompt = null,
    FingerUse Finger = FingerUse.Press, Func<SoundChannels, AudioClip?>? Loop = null, Action<LevelFlow>? OnTap = null)
{
    public override string ToString() => Name;
}

/// <summary>Heights (fractions of the screen from the top) of the start screen's rule and tap prompt.</summary>
public sealed record StartPrompt(float RuleY, float TapY)
{
    /// <summary>Low on the screen, under the level's figures and above the banner.</summary>
    public static readonly StartPrompt Low = new(0.8f, 0.87f);
}
