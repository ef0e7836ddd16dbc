using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>
/// Escape clicks this overlay's close control while the overlay is up, as it does for an advert.
/// Game input is blocked under an advert, so the Escape that closes one cannot also close this.
/// </summary>
public sealed class CloseOnEscape : Component
{
    public const string Key = "Escape";

    public Button? close;

    protected override void Update()
    {
        if (close is not null && Input.GetKeyDown(Key)) close.Click();
    }
}
