namespace Tapfield.Platform.UI;

/// <summary>Procedurally drawn sprite shapes, so the repository holds no image files.</summary>
public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,
    Ring,
    Tick,
    Hand,
    Star,
    Triangle,
    Cross,
    Arrow,
    Speaker,
    SpeakerMuted,

    /// <summary>A clock face: rim, crown and two hands, so it never reads as a letter O.</summary>
    Clock,

    /// <summary>A screen with a play mark in it: the button plays a video.</summary>
    Video,

    /// <summary>A cog wheel: the options.</summary>
    Gear,
}
