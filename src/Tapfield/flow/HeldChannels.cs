namespace Tapfield.Flow;

/// <summary>The channels that hold one clip at a time, as a set a level silences when it ends.</summary>
[Flags]
public enum HeldChannels
{
    None = 0,
    Run = 1,
    Fall = 2,
    Glass = 4,
}
