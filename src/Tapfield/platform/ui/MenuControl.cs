using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>
/// The pause menu and the options panel as the session runs them: while open, the game's world stands
/// still (as when the window is away) and the menu's own world takes the input. Both worlds hold it.
/// </summary>
public sealed class MenuControl
{
    /// <summary>The page a menu opens on.</summary>
    public enum Page
    {
        Pause,
        Options,
    }

    public bool IsOpen { get; private set; }

    /// <summary>Opened over a level in play (Escape, the pad's Start) rather than from the start screen.</summary>
    public bool OverLevel { get; private set; }

    /// <summary>The page asked for at the last opening.</summary>
    public Page OpenedOn { get; private set; }

    /// <summary>Counts the openings, so the menu's screen sees a new one on its own first frame.</summary>
    public int Openings { get; private set; }

    /// <summary>The player asked to quit from the menu.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>
    /// Raised when the menu opens or closes, for the session. The menu's own world does not listen:
    /// it may open inside the game's frame, where no other world's callbacks may run.
    /// </summary>
    public event Action<bool>? Changed;

    /// <summary>The window's fullscreen, as F11 switches it; null where there is no window (the choice is only kept).</summary>
    public Func<bool>? IsFullscreen { get; set; }

    public Action? ToggleFullscreen { get; set; }

    public static MenuControl? Of(World world) => world.Services.Get<MenuControl>();

    public void Open(Page page, bool overLevel)
    {
        if (IsOpen) return;
        IsOpen = true;
        Openings++;
        OverLevel = overLevel;
        OpenedOn = page;
        Changed?.Invoke(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Changed?.Invoke(false);
    }

    public void Quit()
    {
        QuitAsked = true;
        Close();
    }
}
