using Tapfield.Platform.Core;

namespace Tapfield.Screens;

/// <summary>Present in the scene for the scene's own use; the game never refers to it.</summary>
public sealed class GameController : Component
{
}
