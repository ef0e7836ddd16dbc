using System.Numerics;
using Tapfield.Platform.Core;

namespace Tapfield.Platform.UI;

/// <summary>
/// Root of a UI tree laid out on the 1080 x 1920 reference canvas; the window scales it to fit.
/// Higher <see cref="sortingOrder"/> draws on top and takes the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public static readonly Vector2 ReferenceSize = new(ReferenceWidth, ReferenceHeight);

    public int sortingOrder { get; set; }

    protected override void OnEnable() => UiSystem.Of(World).Register(this);

    protected override void OnDisable() => UiSystem.Of(World).Unregister(this);
}
