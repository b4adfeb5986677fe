using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Skyburst.Engine;

namespace Skyburst;

/// <summary>Wall time per frame (simulation and drawing) and allocation in the steady state, for the report and the bench.</summary>
/// <remarks>
/// A frame has two times: its period, from its start to the next frame's (in the window that includes the wait for the
/// frame rate, so it is about 16.7 ms however light the frame), and its work, the simulation and drawing alone, which
/// shows the headroom left. Headless there is no wait and the two are one. A frame that works longer than
/// <see cref="HitchMs"/> is a hitch, counted with the game time it happened at.
/// Allocation is measured on the main thread, frame by frame, once the program has warmed up (by default after
/// <see cref="WarmUpFrames"/> frames and <see cref="WarmUpSeconds"/> of wall time: start-up, the first uses of the code
/// and the JIT's tiering are not the steady state; the bench waits longer). A frame in which one of the few-times-a-run
/// <see cref="FrameEvent"/>s happened is an event frame; every other frame is steady state, and steady frames must
/// allocate nothing. Both are counted, and event frames' bytes are added up by their first event. A run too short to
/// warm up measures no steady frame, and then has no allocation figure at all (null, not 0).
/// Frame times cover every frame of the run, warm-up included (<see cref="FrameTimeHistogram"/>). The peak working set
/// is the kernel's own high-water mark of the process's resident memory, read when asked, so no spike between frames
/// is missed.
/// </remarks>
internal sealed class FrameStats
{
    public const int WarmUpFrames = 600;

    /// <summary>The tiered JIT moves the hot code to its final tier in the first second or so, and meanwhile the runtime
    /// itself allocates now and then on the main thread, in whatever game code is running.</summary>
    public const double WarmUpSeconds = 1.5;

    /// <summary>A frame working this long is felt: it leaves no time to show the next frame on time.</summary>
    public const double HitchMs = 20;

    /// <summary>Hitches whose game time is kept; more are only counted.</summary>
    private const int HitchesKept = 256;

    private const FrameEvent Lingering = FrameEvent.SceneBuilt | FrameEvent.RunStartedOrEnded;
    private static readonly int Kinds = BitOperations.Log2((uint)FrameEvent.ContentLoaded) + 1;

    private readonly Runtime _runtime;
    private readonly FrameTimeHistogram _times = new();
    private readonly FrameTimeHistogram _work = new();
    private readonly double[] _hitchAt = new double[HitchesKept];
    private readonly float[] _hitchMs = new float[HitchesKept];
    private double _pendingWorkMs = -1;
    private readonly long[] _kindFrames = new long[Kinds];
    private readonly long[] _kindBytes = new long[Kinds];
    private long _count;
    private long _startTicks;
    private long _allocBefore;
    private FrameCounters _before;
    private FrameEvent _last;
    private long _firstFrameAt;
    private long _jitAtStart;

    private readonly int _warmUpFrames;
    private readonly double _warmUpSeconds;

    private readonly Func<int>? _contentLoads;

    /// <summary>Measures after at least <paramref name="warmUpFrames"/> frames and <paramref name="warmUpSeconds"/> of wall time.</summary>
    /// <param name="contentLoads">The window renderer's count of pictures and fonts loaded; null headless.</param>
    public FrameStats(Runtime runtime, int warmUpFrames = WarmUpFrames, double warmUpSeconds = WarmUpSeconds, Func<int>? contentLoads = null)
    {
        _runtime = runtime;
        _contentLoads = contentLoads;
        _warmUpFrames = warmUpFrames;
        _warmUpSeconds = warmUpSeconds;
    }

    public void Begin()
    {
        if (_count == 0) _firstFrameAt = Stopwatch.GetTimestamp();
        _before = FrameCounters.Read(_runtime, _contentLoads);
        _startTicks = Stopwatch.GetTimestamp();
        _allocBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _allocBefore;
        var now = Stopwatch.GetTimestamp();
        AddFrameTime(Stopwatch.GetElapsedTime(_startTicks, now).TotalMilliseconds);
        var happened = FrameCounters.Read(_runtime, _contentLoads).Since(_before);
        var events = happened | (_last & Lingering);
        _last = happened;
        if (Measuring)
        {
            Count(events, bytes);
        }
        else if (WarmedUp(now))
        {
            Measuring = true;
            _jitAtStart = JitInfo.GetCompiledMethodCount();
        }
    }

    /// <summary>Counts one frame of <paramref name="ms"/> milliseconds; <see cref="End"/> calls it with the frame it timed.</summary>
    internal void AddFrameTime(double ms)
    {
        var work = _pendingWorkMs >= 0 ? _pendingWorkMs : ms;
        _pendingWorkMs = -1;
        _times.Add(ms);
        _work.Add(work);
        if (work > HitchMs)
        {
            if (Hitches < HitchesKept)
            {
                _hitchAt[Hitches] = _runtime.Clock.Time;
                _hitchMs[Hitches] = (float)work;
            }
            Hitches++;
        }
        _count++;
    }

    /// <summary>The work of the frame under way, measured by the window before it waits for the frame rate.</summary>
    public void RecordWork(double ms) => _pendingWorkMs = ms;

    private bool WarmedUp(long now) =>
        _count >= _warmUpFrames && Stopwatch.GetElapsedTime(_firstFrameAt, now).TotalSeconds >= _warmUpSeconds;

    private void Count(FrameEvent events, long bytes)
    {
        if (events == FrameEvent.None)
        {
            SteadyFrames++;
            SteadyBytes += bytes;
            return;
        }
        EventFrames++;
        EventBytes += bytes;
        var kind = BitOperations.TrailingZeroCount((uint)events);
        _kindFrames[kind]++;
        _kindBytes[kind] += bytes;
    }

    public long Frames => _count;

    /// <summary>True once the warm-up is over and frames are being counted as steady or event frames.</summary>
    public bool Measuring { get; private set; }

    public long SteadyFrames { get; private set; }
    public long SteadyBytes { get; private set; }
    public long EventFrames { get; private set; }
    public long EventBytes { get; private set; }

    /// <summary>Bytes allocated per steady-state frame: the figure that must be 0; null when no steady frame was measured.</summary>
    public double? AllocatedBytesPerFrame => SteadyFrames == 0 ? null : SteadyBytes / (double)SteadyFrames;

    /// <summary>Bytes allocated per measured frame, event frames included; null when no frame was measured.</summary>
    public double? AllBytesPerFrame => SteadyFrames + EventFrames == 0 ? null : (SteadyBytes + EventBytes) / (double)(SteadyFrames + EventFrames);

    /// <summary>Methods compiled (or recompiled at a higher tier) since the measurement began; near 0 after a good warm-up.</summary>
    public long MethodsCompiledWhileMeasuring => Measuring ? JitInfo.GetCompiledMethodCount() - _jitAtStart : 0;

    /// <summary>Event frames whose first event was <paramref name="kind"/>, and their bytes.</summary>
    public (long Frames, long Bytes) ByFirstEvent(FrameEvent kind)
    {
        var i = BitOperations.TrailingZeroCount((uint)kind);
        return (_kindFrames[i], _kindBytes[i]);
    }

    /// <summary>The most memory the process has held resident so far, as the kernel counts it (its high-water mark).</summary>
    public double PeakWorkingSetMB
    {
        get
        {
            using var self = Process.GetCurrentProcess();
            // Where the system keeps no high-water mark the figure is 0: the current working set is the best there is.
            return Math.Max(self.PeakWorkingSet64, Environment.WorkingSet) / (1024.0 * 1024.0);
        }
    }

    /// <summary>Percentiles and maximum of the wall time of every frame so far; zeros before the first frame.</summary>
    public (double p50, double p99, double max) Percentiles() => (_times.Quantile(0.5), _times.Quantile(0.99), _times.MaxMs);

    /// <summary>Frame periods of the whole run, start to start.</summary>
    public FrameTimeHistogram Period => _times;

    /// <summary>Frames' own work of the whole run: simulation and drawing, without the wait for the frame rate.</summary>
    public FrameTimeHistogram Work => _work;

    /// <summary>Frames that worked longer than <see cref="HitchMs"/>.</summary>
    public int Hitches { get; private set; }

    /// <summary>The game time and work of the first hitches (up to <see cref="HitchesKept"/>).</summary>
    public IEnumerable<(double GameSeconds, double Ms)> HitchList()
    {
        for (var i = 0; i < Math.Min(Hitches, HitchesKept); i++) yield return (_hitchAt[i], _hitchMs[i]);
    }
}
