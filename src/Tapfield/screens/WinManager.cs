namespace Tapfield.Screens;

/// <summary>The win screen.</summary>
public sealed class WinManager : Dialog
{
}
