namespace Tapfield.Flow;

/// <summary>The channels that hold one clip at a time, as a set a level silences when it ends.</summary>
[Flags]
public enum HeldChannels
{
    None = 0,
    Run = 1,
    Fall = 2,
    Glass = 4,

    /// <summary>What a level could have left sounding, for an ending that does not know the level.</summary>
    All = Run | Fall | Glass,
}
