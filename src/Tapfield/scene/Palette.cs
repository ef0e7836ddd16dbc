using Tapfield.Platform.Core;

namespace Tapfield.Scene;

/// <summary>The screens' colours, in one place so they stay one family.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex(0x1E2233);
    public static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.6f);
    public static readonly Color Card = Color.FromHex(0xFFF8EC);
    public static readonly Color Pink = Color.FromHex(0xF0427A);
    public static readonly Color Teal = Color.FromHex(0x1FB5A6);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color Grey = Color.FromHex(0x8D93A3);

    /// <summary>Grey for text on a card: 5.9:1 on <see cref="Card"/>, where <see cref="Grey"/> is 3:1.</summary>
    public static readonly Color InkSoft = Color.FromHex(0x5A6072);
    public static readonly Color LoadingSky = Color.FromHex(0x2B2F4A);
}
