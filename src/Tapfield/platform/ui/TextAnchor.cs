/*
 * Lists the alignments a text label can take, Center being the default.
 */
namespace Tapfield.Platform.UI;

public enum TextAnchor
{
    Center,
    Left,
    Right,
}
