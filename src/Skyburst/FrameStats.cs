using System.Diagnostics;

namespace Skyburst;

/// <summary>Wall time per frame (simulation and drawing) and allocation over the run, for the report.</summary>
internal sealed class FrameStats
{
    private const int Capacity = 1 << 16;
    private readonly float[] _ms = new float[Capacity];
    private long _count;
    private long _startTicks;
    private long _allocStart;
    private long _allocFrames;
    private long _peakWorkingSet;

    public void Begin()
    {
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        var ms = (float)Stopwatch.GetElapsedTime(_startTicks).TotalMilliseconds;
        _ms[_count % Capacity] = ms;
        _count++;
        // Allocation is counted after a warm-up, so that start-up and first-use JIT work do not count as steady state.
        if (_count == 600) _allocStart = GC.GetAllocatedBytesForCurrentThread();
        if (_count > 600) _allocFrames++;
        if ((_count & 255) == 0) _peakWorkingSet = Math.Max(_peakWorkingSet, Environment.WorkingSet);
    }

    public long Frames => _count;

    public double AllocatedBytesPerFrame => _allocFrames == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)_allocFrames;

    public double PeakWorkingSetMB => Math.Max(_peakWorkingSet, Environment.WorkingSet) / (1024.0 * 1024.0);

    public (double p50, double p99, double max) Percentiles()
    {
        var n = (int)Math.Min(_count, Capacity);
        if (n == 0) return (0, 0, 0);
        var copy = new float[n];
        Array.Copy(_ms, copy, n);
        Array.Sort(copy);
        return (copy[n / 2], copy[Math.Min(n - 1, (int)(n * 0.99))], copy[n - 1]);
    }
}
