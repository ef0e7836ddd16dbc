namespace Tapfield.Platform.Prefs;

/// <summary>A window's position and size in desktop pixels.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height);
