namespace Tapfield.Platform.Core;

/// <summary>
/// Delayed calls named by method, due by game time. Calls due in the same frame run in the order
/// they fall due, ties in the order they were scheduled.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public double Period;
        public long Seq;
    }

    // Delays arrive as floats; without slack 0.2f would fall due a frame after t = 0.2.
    internal const double TimeEpsilon = 1e-5;

    private readonly World world;
    // Room for as many calls as there are spare entries, so the first calls a world schedules grow nothing.
    private readonly List<Entry> entries = new(32);
    // Entries that ran or were cancelled, kept for the next call: a frame that schedules one allocates nothing.
    private readonly Stack<Entry> spare = new();
    private long seq;

    internal DelayedCalls(World world)
    {
        this.world = world;
        for (int i = 0; i < 32; i++) spare.Push(new Entry());
    }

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
        var entry = spare.Count > 0 ? spare.Pop() : new Entry();
        entry.Owner = owner;
        entry.Name = methodName;
        entry.Call = method;
        entry.Due = world.Time.timeAsDouble + Math.Max(0, delay);
        entry.Period = period;
        entry.Seq = seq++;
        entries.Add(entry);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (Matches(entries[i], owner, methodName)) RemoveAt(i);
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        foreach (var e in entries)
            if (Matches(e, owner, methodName)) return true;
        return false;
    }

    private static bool Matches(Entry e, Component owner, string? methodName) =>
        ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName);

    private void RemoveAt(int i)
    {
        var e = entries[i];
        entries.RemoveAt(i);
        Release(e);
    }

    private void Remove(Entry e)
    {
        int i = entries.IndexOf(e);
        if (i >= 0) RemoveAt(i);
    }

    private void Release(Entry e)
    {
        e.Owner = null!;
        e.Call = null!;
        spare.Push(e);
    }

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

            var owner = next.Owner;
            var call = next.Call;
            string name = next.Name;
            bool repeats = next.Period > 0;
            if (repeats)
            {
                next.Due += next.Period;
                next.Seq = seq++;
            }
            else Remove(next);

            if (owner.destroyed)
            {
                if (repeats) Remove(next);
                continue;
            }
            world.Guard(owner, Moment.DelayedCall, call, name);
        }
    }

    internal void DropDestroyed()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Owner.destroyed) RemoveAt(i);
    }
}
