using Tapfield.Platform.Core;

namespace Tapfield.Platform.Services.Ads.House;

/// <summary>
/// Game-time callbacks for the advert services. A callback never runs in the frame it was scheduled,
/// so no event ever reaches the game inside the call that caused it.
/// </summary>
internal sealed class HouseAdTimers(World world)
{
    private readonly record struct Entry(double Due, int Frame, long Seq, Action Call);

    // Delays arrive as floats; without slack 0.2f would fall due a frame late.
    private const double Slack = 1e-5;

    private readonly List<Entry> entries = [];
    private long seq;

    public void After(float seconds, Action call)
    {
        double delay = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        entries.Add(new Entry(world.Time.timeAsDouble + delay, world.frameCount, seq++, call));
    }

    public void RunDue()
    {
        // One at a time, earliest first, so a callback that schedules or clears sees a consistent list.
        while (entries.Count > 0)
        {
            int next = -1;
            double now = world.Time.timeAsDouble;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Frame >= world.frameCount || e.Due > now + Slack) continue;
                if (next < 0 || e.Due < entries[next].Due || (e.Due == entries[next].Due && e.Seq < entries[next].Seq)) next = i;
            }
            if (next < 0) return;
            var call = entries[next].Call;
            entries.RemoveAt(next);
            Guarded(call);
        }
    }

    public void Clear() => entries.Clear();

    /// <summary>Runs game code; a throwing handler is logged and the adverts carry on.</summary>
    public void Guarded(Action call)
    {
        try { call(); }
        catch (Exception e) { world.Log.LogError($"Exception in an advert callback: {e}"); }
    }
}
