using System.ComponentModel;
using System.Diagnostics;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// Frame durations and start-up time for the run report. Durations go into a fixed histogram of
/// 10 µs buckets, so a session of any length costs no memory per frame.
/// </summary>
public sealed class FrameStats
{
    private const double BucketMs = 0.01;
    private readonly int[] buckets = new int[20_000]; // up to 200 ms; longer frames land in the last
    private double maxMs;
    private readonly bool timesStart;

    /// <param name="timesStart">Whether the first frame reads the time since the process started (the
    /// session's whole count does; its kinds of frame do not, so the first level frame asks the system nothing).</param>
    public FrameStats(bool timesStart = false) => this.timesStart = timesStart;

    public double? FirstFrameMs { get; private set; }

    public int Count { get; private set; }

    /// <summary>Managed bytes the game thread allocated over these frames (the host's own work between them included).</summary>
    public long AllocatedBytes { get; private set; }

    public double AllocatedBytesPerFrame => Count == 0 ? 0 : (double)AllocatedBytes / Count;

    public void AddAllocated(long bytes) => AllocatedBytes += bytes;

    public void Add(double ms)
    {
        Count++;
        if (ms > maxMs) maxMs = ms;
        buckets[Math.Clamp((int)(ms / BucketMs), 0, buckets.Length - 1)]++;
        if (timesStart && FirstFrameMs is null)
        {
            try
            {
                using var self = Process.GetCurrentProcess();
                FirstFrameMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or NotSupportedException)
            {
                // The system would not say (no file handle left to read it with): a figure is not worth the run.
                FirstFrameMs = 0;
            }
        }
    }

    /// <summary>The process's peak resident memory, as the operating system counted it.</summary>
    public static double PeakWorkingSetMb
    {
        get
        {
            try
            {
                using var self = Process.GetCurrentProcess();
                return Math.Max(self.PeakWorkingSet64, Environment.WorkingSet) / (1024.0 * 1024.0);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or NotSupportedException or IOException)
            {
                return 0;
            }
        }
    }

    public (double P50, double P90, double P95, double Max) Percentiles() =>
        Count == 0 ? (0, 0, 0, 0) : (At(0.5), At(0.9), At(0.95), maxMs);

    private double At(double q)
    {
        long rank = (long)Math.Ceiling(q * Count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank) return Math.Min(maxMs, (i + 1) * BucketMs);
        }
        return maxMs;
    }
}
