/*
 * Chooses whose axes Translate and Rotate in Transform apply their argument in.
 */
namespace Tapfield.Platform.Core;

public enum Space
{
    World,
    Self,
}
