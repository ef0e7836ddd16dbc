namespace Tapfield.Platform.Services;

/// <summary>How one connection attempt of a reachability check ended.</summary>
public readonly record struct ProbeAttempt(ProbeServer Server, ProbeAttemptOutcome Outcome, string? Error);
