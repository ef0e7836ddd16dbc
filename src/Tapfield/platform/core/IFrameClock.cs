namespace Tapfield.Platform.Core;

/// <summary>Where frame durations come from: the host owns it, so tests can step a fixed time.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call: one nominal frame).</summary>
    double NextFrameSeconds();
}
