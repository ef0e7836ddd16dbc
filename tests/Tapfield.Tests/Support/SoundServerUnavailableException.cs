namespace Tapfield.Tests.Support;

/// <summary>No PulseAudio daemon could be started here; the message says why.</summary>
public sealed class SoundServerUnavailableException(string message) : Exception(message);
