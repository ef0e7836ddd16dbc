using System.Diagnostics;

namespace Tapfield.Platform.Hosts;

/// <summary>Frame durations and start-up time for the run report.</summary>
public sealed class FrameStats
{
    private readonly List<float> frameMs = new(4096);
    private long peakWorkingSet;

    public double? FirstFrameMs { get; private set; }

    public int Count => frameMs.Count;

    public void Add(double ms)
    {
        frameMs.Add((float)ms);
        if (FirstFrameMs is null)
        {
            var started = Process.GetCurrentProcess().StartTime;
            FirstFrameMs = (DateTime.Now - started).TotalMilliseconds;
        }
        // Sampling the working set every frame costs a syscall; every 30th is plenty for a peak.
        if (frameMs.Count % 30 == 1) SampleMemory();
    }

    public void SampleMemory() => peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);

    public double PeakWorkingSetMb => Math.Max(peakWorkingSet, Environment.WorkingSet) / (1024.0 * 1024.0);

    public (double P50, double P95, double Max) Percentiles()
    {
        if (frameMs.Count == 0) return (0, 0, 0);
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];
        return (At(0.5), At(0.95), sorted[^1]);
    }
}
