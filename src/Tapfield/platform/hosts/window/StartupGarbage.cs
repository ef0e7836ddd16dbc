namespace Tapfield.Platform.Hosts.Window;

/// <summary>
/// Building the world, the sound clips and the first screens leaves megabytes of garbage, and a
/// played frame allocates next to nothing, so no collection would ever come to take it back: it
/// would stay resident for the whole session. One full collection, just after the first frames are
/// shown, gives it back to the system.
/// </summary>
internal static class StartupGarbage
{
    /// <summary>The frame after which the start-up's garbage is collected: the first ones are on screen by then.</summary>
    public const int Frame = 2;

    public static void Collect() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
