using System.Collections;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Timing;

/// <summary>
/// Delayed calls, repeating timers and timed sequences, all measured in game time.
/// </summary>
/// <remarks>
/// Due calls run after the frame ticks, in the order they fall due (ties in the order they were armed). A repeating
/// timer that falls behind (a long frame) catches up with one call per period elapsed. Delayed calls and timers reach
/// the operation their component registered under the name; they are dropped when the component is destroyed but go
/// on while its object is inactive. Timed sequences are abandoned when their object is deactivated or destroyed.
/// </remarks>
public sealed class Scheduler
{
    // A tiny slack so that waits that are whole multiples of the fixed step land on the expected frame.
    private const double Epsilon = 1e-7;

    /// <summary>The shortest period of a repeating timer; shorter ones are taken as this.</summary>
    public const float MinPeriod = 0.001f;

    private struct Entry
    {
        public Component Owner;
        public string Name;
        public NamedOperation Slot;
        public int Generation;
        public double Due;
        public float Period;
        public long Sequence;

        /// <summary>False once its name was cancelled on its component (or the component destroyed) after it was armed.</summary>
        public readonly bool Valid => Generation == Slot.Generation;

        public readonly bool Before(in Entry other) => Due < other.Due || (Due == other.Due && Sequence < other.Sequence);
    }

    // Room for every bullet of a busy fight waiting for its removal, so that the first crowded moments of a run do not
    // grow the lists.
    private const int InitialCapacity = 64;

    private readonly Runtime _runtime;

    // The delayed calls and timers, as a heap ordered by due time, then arming order: the next due call is found at
    // once and a cancelled one is never searched for. A cancel only moves its name's generation on (see NamedOperation), and
    // the calls armed before it are dropped when they reach the top.
    private Entry[] _heap = new Entry[InitialCapacity];
    private int _heapCount;
    private readonly List<Entry> _armedMeanwhile = new(InitialCapacity / 4);
    private int _live;

    private readonly List<Routine> _routines = new(InitialCapacity / 4);
    private readonly List<Routine> _endOfFrame = new(InitialCapacity / 8);
    private long _sequence;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    private double Now => _runtime.Clock.Time;

    /// <summary>Delayed calls and timers armed and neither run (a delayed call), cancelled nor dropped with their component.</summary>
    public int PendingCalls => _live;

    public int RunningSequences => _routines.Count;

    internal void Schedule(Component owner, string name, float delay, float period)
    {
        // A NaN due time would always be due, and a period too small to move a double due time on would never be
        // caught up with: either would keep the frame from ending.
        if (float.IsNaN(delay)) delay = 0f;
        if (period > 0f && period < MinPeriod) period = MinPeriod;
        // A destroyed component's calls are dropped: one armed on it would never run.
        if (owner.Destroyed) return;
        var slot = owner.Named(name);
        slot.Live++;
        _live++;
        Push(new Entry
        {
            Owner = owner,
            Name = name,
            Slot = slot,
            Generation = slot.Generation,
            Due = Now + Math.Max(0f, delay),
            Period = period,
            Sequence = _sequence++,
        });
    }

    internal void Cancel(Component owner, string name)
    {
        var slot = owner.FindNamed(name);
        if (slot != null) Drop(slot);
    }

    internal void CancelAll(Component owner)
    {
        var all = owner.AllNamed;
        if (all == null) return;
        foreach (var slot in all) Drop(slot);
    }

    private void Drop(NamedOperation slot)
    {
        _live -= slot.Live;
        slot.Live = 0;
        slot.Generation++;
    }

    internal bool IsPending(Component owner, string name) => owner.FindNamed(name) is { Live: > 0 };

    internal Routine Start(Component owner, IEnumerator routine, Routine? reuse = null)
    {
        Routine co;
        if (reuse != null && reuse.Owner == owner && reuse.Finished && reuse.Listings == 0)
        {
            co = reuse;
            co.Restart(routine);
        }
        else
        {
            co = new Routine(owner, routine);
        }
        if (!owner.IsActive)
        {
            // A sequence cannot start on an inactive object.
            co.Finished = true;
            return co;
        }
        _routines.Add(co);
        co.Listings++;
        owner.ListedSequences++;
        Step(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        // Every component is told at every deactivation; most have no sequence to stop.
        if (owner.ListedSequences == 0) return;
        for (var i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.Owner == owner) co.Finished = true;
        }
    }

    private void Step(Routine co)
    {
        if (co.Finished) return;
        bool more;
        try
        {
            more = co.Steps.MoveNext();
        }
        catch (Exception e)
        {
            co.Finished = true;
            _runtime.ReportException(e, "timed sequence of " + co.Owner.GetType().Name);
            return;
        }
        if (!more || co.Finished)
        {
            co.Finished = true;
            return;
        }
        switch (co.Steps.Current)
        {
            case WaitSeconds w:
                co.AtEndOfFrame = false;
                // A NaN wait would never be over; it and a negative one are no wait at all.
                co.ResumeAt = Now + (w.Seconds > 0f ? w.Seconds : 0f);
                co.NotBeforeFrame = 0;
                break;
            case WaitFrameEnd:
                co.AtEndOfFrame = true;
                _endOfFrame.Add(co);
                co.Listings++;
                break;
            default:
                // null or anything else: the next frame, even when the sequence was stepped before this frame's
                // scheduler pass (started from a frame tick).
                co.AtEndOfFrame = false;
                co.ResumeAt = Now;
                co.NotBeforeFrame = _runtime.Clock.FrameCount + 1;
                break;
        }
    }

    /// <summary>Runs due delayed calls, timers and timed sequences; called once per frame after the frame ticks.</summary>
    internal void RunDue()
    {
        RunCalls();
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var co = _routines[i];
            if (co.Finished || co.AtEndOfFrame) continue;
            if (co.ResumeAt <= Now + Epsilon && _runtime.Clock.FrameCount >= co.NotBeforeFrame) Step(co);
        }
        RemoveFinished();
    }

    // Keeps the order of the rest; a sequence taken off both lists may be started again on its handle.
    private void RemoveFinished()
    {
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.Finished)
            {
                co.Listings--;
                co.Owner.ListedSequences--;
            }
            else
            {
                _routines[w++] = co;
            }
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }

    private void RunCalls()
    {
        var now = Now + Epsilon;
        // Calls armed while running wait for the next pass, even with no delay.
        var armedBefore = _sequence;
        while (_heapCount > 0)
        {
            var entry = _heap[0];
            if (!entry.Valid)
            {
                Pop();
                continue;
            }
            if (entry.Due > now) break;
            Pop();
            if (entry.Sequence >= armedBefore)
            {
                _armedMeanwhile.Add(entry);
                continue;
            }
            if (entry.Period > 0f && !entry.Owner.Destroyed)
            {
                entry.Due += entry.Period;
                Push(entry);
            }
            else
            {
                entry.Slot.Live--;
                _live--;
            }
            if (entry.Owner.Destroyed) continue;
            var op = entry.Slot.Operation;
            if (op == null)
            {
                // Drop that name only: the component's other timers are still valid.
                _runtime.Log.Warn("no operation named \"" + entry.Name + "\" on " + entry.Owner.GetType().Name);
                Cancel(entry.Owner, entry.Name);
                continue;
            }
            try
            {
                op();
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, entry.Owner.GetType().Name + "." + entry.Name);
            }
        }
        for (var i = 0; i < _armedMeanwhile.Count; i++) Push(_armedMeanwhile[i]);
        _armedMeanwhile.Clear();
    }

    private void Push(in Entry entry)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!entry.Before(_heap[parent])) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = entry;
    }

    private void Pop()
    {
        var last = _heap[--_heapCount];
        _heap[_heapCount] = default;
        if (_heapCount == 0) return;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heap[child + 1].Before(_heap[child])) child++;
            if (!_heap[child].Before(last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = last;
    }

    /// <summary>Resumes the sequences that wait for the end of the frame; called after drawing.</summary>
    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var n = _endOfFrame.Count;
        for (var i = 0; i < n; i++)
        {
            var co = _endOfFrame[i];
            co.AtEndOfFrame = false;
            co.Listings--;
            if (!co.Finished) Step(co);
        }
        _endOfFrame.RemoveRange(0, n);
        RemoveFinished();
    }
}
