namespace Tapfield.Platform.Core;

/// <summary>
/// Delayed calls named by method, due by game time. Calls due in the same frame run in the order
/// they fall due, ties in the order they were scheduled.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public double Period;
        public long Seq;
    }

    // Delays arrive as floats; without slack 0.2f would fall due a frame after t = 0.2.
    internal const double TimeEpsilon = 1e-5;

    private readonly World world;
    private readonly List<Entry> entries = [];
    private long seq;

    internal DelayedCalls(World world) => this.world = world;

    public int Count => entries.Count;

    internal void Schedule(Component owner, string methodName, float delay, float period)
    {
        var method = ComponentCatalog.Of(owner).Method(methodName);
        if (method is null)
        {
            world.Log.LogError($"Delayed call '{methodName}' is not a parameterless method of {owner.GetType().Name} on '{owner.gameObject.Path}'.");
            return;
        }
        if (period == 0)
        {
            world.Log.LogError($"Repeating call '{methodName}' on '{owner.gameObject.Path}' needs a period above zero.");
            return;
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = () => method(owner),
            Due = world.Time.timeAsDouble + Math.Max(0, delay),
            Period = period,
            Seq = seq++,
        });
    }

    internal void Cancel(Component owner, string? methodName) =>
        entries.RemoveAll(e => e.Owner == (object)owner && (methodName is null || e.Name == methodName));

    internal bool IsPending(Component owner, string? methodName) =>
        entries.Exists(e => ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName));

    /// <summary>Game time until the owner's next pending call of that name runs; null when none is pending.</summary>
    internal double? SecondsUntil(Component owner, string methodName)
    {
        double? due = null;
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName && (due is null || e.Due < due)) due = e.Due;
        return due is { } d ? Math.Max(0, d - world.Time.timeAsDouble) : null;
    }

    internal void RunDue()
    {
        if (entries.Count == 0) return;
        double now = world.Time.timeAsDouble;
        // Bounded so a tiny period cannot spin a frame for ever.
        for (int guard = 0; guard < 10_000; guard++)
        {
            Entry? next = null;
            foreach (var e in entries)
                if (e.Due <= now + TimeEpsilon && (next is null || e.Due < next.Due || (e.Due == next.Due && e.Seq < next.Seq)))
                    next = e;
            if (next is null) return;

            if (next.Period > 0)
            {
                next.Due += next.Period;
                next.Seq = seq++;
            }
            else entries.Remove(next);

            if (next.Owner.destroyed) { entries.Remove(next); continue; }
            world.Guard(next.Owner, Moment.DelayedCall, next.Call, next.Name);
        }
    }

    internal void DropDestroyed() => entries.RemoveAll(static e => e.Owner.destroyed);
}
