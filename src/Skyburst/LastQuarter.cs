using System.Text.Json;
using Skyburst.Engine;

namespace Skyburst;

/// <summary>
/// The process's memory and the scene's size where the last quarter of a timed run begins and where the run ends, for
/// the report: in a program whose memory has levelled off the two ends of that quarter barely differ.
/// </summary>
/// <remarks>
/// Only a run given <c>--seconds</c> has a last quarter; it starts at the first frame at or after three quarters of the
/// game time. The managed heap is measured after a full, compacting collection at both ends (one pause at each), so it
/// counts only what is still reachable: a leak shows there as steady growth, while the working set also moves with the
/// runtime's own settling (code tiering up, the collector sizing its regions) and is given for information.
/// </remarks>
internal sealed class LastQuarter
{
    private readonly double _from;
    private bool _started;
    private long _workingSet;
    private long _heap;
    private int _objects;
    private int _loads;

    public LastQuarter(double? seconds) => _from = seconds is > 0 ? seconds.Value * 0.75 : double.PositiveInfinity;

    /// <summary>Called once a frame; takes the quarter's first figures on the frame that reaches it.</summary>
    public void Observe(Runtime runtime)
    {
        if (_started || runtime.Clock.Time < _from) return;
        _started = true;
        _heap = LiveHeapBytes();
        _workingSet = Environment.WorkingSet;
        _objects = runtime.Scene.Objects.Count;
        _loads = runtime.Scene.LoadCount;
    }

    public void Write(Utf8JsonWriter w, Runtime runtime)
    {
        if (!_started) return;
        w.WriteStartObject("lastQuarter");
        w.WriteNumber("fromGameSeconds", Math.Round(_from, 3));
        Pair(w, "managedHeapKB", Math.Round(_heap / 1024.0, 1), Math.Round(LiveHeapBytes() / 1024.0, 1));
        Pair(w, "workingSetMB", Math.Round(ToMB(_workingSet), 1), Math.Round(ToMB(Environment.WorkingSet), 1));
        Pair(w, "sceneObjects", _objects, runtime.Scene.Objects.Count);
        Pair(w, "sceneLoads", _loads, runtime.Scene.LoadCount);
        w.WriteEndObject();
    }

    private static long LiveHeapBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private static double ToMB(long bytes) => bytes / (1024.0 * 1024.0);

    private static void Pair(Utf8JsonWriter w, string name, double start, double end)
    {
        w.WriteStartObject(name);
        w.WriteNumber("start", start);
        w.WriteNumber("end", end);
        w.WriteEndObject();
    }
}
