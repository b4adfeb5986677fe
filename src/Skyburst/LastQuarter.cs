using System.Text.Json;
using Skyburst.Engine;

namespace Skyburst;

/// <summary>
/// The process's working set and the scene's size where the last quarter of a timed run begins and where the run
/// ends, for the report: in a program whose memory has levelled off the two ends of that quarter barely differ.
/// </summary>
/// <remarks>Only a run given <c>--seconds</c> has a last quarter; it starts at the first frame at or after three quarters of the game time.</remarks>
internal sealed class LastQuarter
{
    private readonly double _from;
    private bool _started;
    private long _workingSet;
    private int _objects;
    private int _loads;

    public LastQuarter(double? seconds) => _from = seconds is > 0 ? seconds.Value * 0.75 : double.PositiveInfinity;

    /// <summary>Called once a frame; takes the quarter's first figures on the frame that reaches it.</summary>
    public void Observe(Runtime runtime)
    {
        if (_started || runtime.Clock.Time < _from) return;
        _started = true;
        _workingSet = Environment.WorkingSet;
        _objects = runtime.Scene.Objects.Count;
        _loads = runtime.Scene.LoadCount;
    }

    public void Write(Utf8JsonWriter w, Runtime runtime)
    {
        if (!_started) return;
        w.WriteStartObject("lastQuarter");
        w.WriteNumber("fromGameSeconds", Math.Round(_from, 3));
        Pair(w, "workingSetMB", Math.Round(ToMB(_workingSet), 1), Math.Round(ToMB(Environment.WorkingSet), 1));
        Pair(w, "sceneObjects", _objects, runtime.Scene.Objects.Count);
        Pair(w, "sceneLoads", _loads, runtime.Scene.LoadCount);
        w.WriteEndObject();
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
