namespace Tapfield.Platform.Core;

/// <summary>
/// One of the game's statics kept per world: a static property over it reads and writes the current
/// world's value, so two worlds never see each other's. A new world starts at the default value.
/// </summary>
public sealed class WorldSlot<T>
{
    private readonly int index = World.NextSlotIndex();

    /// <summary>The current world's value; the default when no world is current.</summary>
    public T Value
    {
        get => World.Current is { } world ? world.Cell<T>(index).Value! : default!;
        set => In(World.Current ?? throw new InvalidOperationException("No world is current to hold this value.")).Value = value;
    }

    /// <summary>The value a given world holds, whichever world is current.</summary>
    public T Of(World world) => world.Cell<T>(index).Value!;

    internal System.Runtime.CompilerServices.StrongBox<T> In(World world) => world.Cell<T>(index);
}
