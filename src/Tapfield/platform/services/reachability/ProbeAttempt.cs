namespace Tapfield.Platform.Services.Reachability;

/// <summary>How one connection attempt of a reachability check ended.</summary>
public readonly record struct ProbeAttempt(ProbeServer Server, ProbeAttemptOutcome Outcome, string? Error);
