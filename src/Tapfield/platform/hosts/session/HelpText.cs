/*
 * Supplies one constant string that tells a reader at a terminal which keys, gamepad buttons and
 * menus the game answers; nothing here ties the wording to the input handling, so a changed
 * binding needs its line edited by hand.
 */
namespace Tapfield.Platform.Hosts.Session;

/// <summary>What --help says above the options: the game, and the keys and buttons it answers.</summary>
public static class HelpText
{
    /// <summary>
    /// A raw string literal: the indentation of the closing quotes is cut from each line, so
    /// "Keys:" lands in column zero and its entries keep two spaces. Text indented less than those
    /// quotes does not compile.
    /// </summary>
    public const string Description = """
        Tapfield: short one-finger challenge levels.

        Keys:
          mouse (left button) or touch   the finger: press, hold, drag, let go
          Space, Enter                   hold like the finger, at the pointer
          Left, Right                    glass bridge: jump left or right
          Escape                         close an advert or prompt; in a level, the pause menu
          arrows, Enter, Escape          in a menu: move the focus, choose, go back
          M                              sound off and on (also the speaker on the start screen)
          F11, Alt+Enter                 fullscreen and back
        Gamepad:
          south button (A / cross)       hold like the finger (mid-screen until the mouse is used)
          d-pad or left stick            glass bridge: jump; race: steer while holding
          east button (B) or Back        close an advert or prompt
          Start                          tap the start screen; in a level, the pause menu
        The gear on the start screen opens the options: volumes, fullscreen, hold and tap assists, reduced motion.
        The game holds still while its window is minimised or in the background.
        """;
}
