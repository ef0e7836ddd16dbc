namespace Tapfield.Platform.Core;

/// <summary>Frame timing as the game reads it. Inside a fixed step, <see cref="deltaTime"/> is the fixed step.</summary>
public sealed class GameTime
{
    /// <summary>A long stall (window dragged, debugger) must not turn into one huge leap of the game.</summary>
    public const float MaxDeltaTime = 0.25f;

    internal bool inFixedStep;
    internal float frameDelta;

    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds of game time since the world started.</summary>
    public float time => (float)timeAsDouble;

    public double timeAsDouble { get; internal set; }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public int frameCount { get; internal set; }
}
