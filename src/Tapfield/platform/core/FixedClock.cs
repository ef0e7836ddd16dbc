/*
 * Reports the same settable step for every frame, whatever real time passes.
 */
namespace Tapfield.Platform.Core;

public sealed class FixedClock(double stepSeconds = 1.0 / 60.0) : IFrameClock
{
    public double StepSeconds { get; set; } = stepSeconds;

    public double NextFrameSeconds() => StepSeconds;
}
