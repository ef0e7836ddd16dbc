using Tapfield.Platform.Core;

namespace Tapfield.Screens;

/// <summary>A screen: shown exactly while its scene object is active.</summary>
public abstract class Dialog : Component
{
    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);
}
