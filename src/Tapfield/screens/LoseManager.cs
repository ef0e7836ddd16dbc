namespace Tapfield.Screens;

/// <summary>The lose screen.</summary>
public sealed class LoseManager : Dialog
{
}
