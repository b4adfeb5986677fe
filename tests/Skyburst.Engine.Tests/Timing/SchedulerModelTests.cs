/*
 * Runs the real scheduler and a plain model of it side by side on one random script. Real arms
 * timers on components in a TestGame, Model keeps them in a list, and both implement ITimers so
 * that SideEffect can act on either. In each frame the script applies the same operations to both,
 * steps the game, copies the game's clock into the model and only then runs the model's calls. The
 * recorded calls and the pending counts must then agree.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Timing;

/// <summary>
/// The scheduler against the rules written out plainly: a list of calls searched in full for the earliest due one,
/// cancelled calls marked and swept after each pass. Random scripts of arming, cancelling, destroying and calls that
/// arm or cancel in turn must give the same calls, in the same order, on the same frames.
/// </summary>
public sealed class SchedulerModelTests
{
    private const int Owners = 4;
    /// <summary>
    /// "Missing" is never registered as an operation, so arming it exercises the handling of
    /// unknown names.
    /// </summary>
    private static readonly string[] Names = ["A", "B", "C", "Missing"];
    /// <summary>
    /// The repeated 1/60 makes normal frames the likeliest draw; the long ones make several periods
    /// fall due at once.
    /// </summary>
    private static readonly float[] FrameTimes = [1f / 60f, 1f / 60f, 1f / 60f, 0.1f, 0.25f];

    /// <summary>Where an operation arms and cancels: the real components, or the plain model.</summary>
    private interface ITimers
    {
        /// <summary>
        /// A period of 0 or less arms a single call.
        /// </summary>
        void Schedule(int owner, string name, float delay, float period);
        void Cancel(int owner, string name);
    }

    /// <summary>What a call does besides being recorded, the same whoever runs it: it may arm or cancel calls in turn.</summary>
    private static void SideEffect(ITimers timers, int owner, string name, int calls)
    {
        // The choice depends on the arguments alone, so both sides take the same branch as long as
        // their counts agree. Owner 0, "A", third call: 0 + 65 * 3 + 3 = 198, and 198 % 9 = 0, so
        // it arms itself again. Remainders 4 to 8 do nothing.
        switch ((owner * 7 + name[0] * 3 + calls) % 9)
        {
            case 0:
                timers.Schedule(owner, name, 0f, 0f);
                break;
            case 1:
                timers.Schedule((owner + 1) % Owners, "B", 0.05f, 0f);
                break;
            case 2:
                timers.Cancel(owner, name);
                break;
            case 3:
                timers.Cancel(owner, "A");
                break;
        }
    }

    private sealed class Owner : Component
    {
        public void Register(string name, Action op) => RegisterOperation(name, op);
    }

    private sealed class Real : ITimers
    {
        /// <summary>
        /// The position in this list is the owner number that the script and the model use.
        /// </summary>
        public readonly List<Owner> Owners = new();
        public void Schedule(int owner, string name, float delay, float period)
        {
            if (period > 0f) Owners[owner].CallEvery(name, delay, period);
            else Owners[owner].CallAfter(name, delay);
        }

        public void Cancel(int owner, string name) => Owners[owner].CancelCalls(name);
    }

    private sealed class Model : ITimers
    {
        private sealed class Entry
        {
            public int Owner;
            public string Name = "";
            public double Due;
            public float Period;
            /// <summary>
            /// Breaks ties between equal due times: the call armed first runs first.
            /// </summary>
            public long Sequence;
            public bool Cancelled;
        }

        private readonly List<Entry> _entries = new();
        private long _sequence;
        /// <summary>
        /// Game time in seconds, set by the test after each step, so operations of the next frame
        /// are armed from the same time as in the game.
        /// </summary>
        public double Now;
        public readonly bool[] Destroyed = new bool[SchedulerModelTests.Owners];
        public Action<int, string>? Call;

        public void Schedule(int owner, string name, float delay, float period)
        {
            // Math.Max would pass NaN on into the due time, so it is turned into no delay first.
            if (float.IsNaN(delay)) delay = 0f;
            if (period > 0f && period < Engine.Timing.Scheduler.MinPeriod) period = Engine.Timing.Scheduler.MinPeriod;
            _entries.Add(new Entry { Owner = owner, Name = name, Due = Now + Math.Max(0f, delay), Period = period, Sequence = _sequence++ });
        }

        public void Cancel(int owner, string name)
        {
            // Entries are only marked here, because a call may cancel others while RunCalls is
            // walking the list by index.
            foreach (var e in _entries) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        }

        public void Destroy(int owner)
        {
            Destroyed[owner] = true;
            foreach (var e in _entries) if (e.Owner == owner) e.Cancelled = true;
        }

        public bool IsPending(int owner, string name) => _entries.Any(e => !e.Cancelled && e.Owner == owner && e.Name == name);

        /// <summary>
        /// A side effect can arm a call on an owner that is already destroyed. Such an entry isn't
        /// marked cancelled, hence the second condition.
        /// </summary>
        public int Pending => _entries.Count(e => !e.Cancelled && !Destroyed[e.Owner]);

        public void RunCalls()
        {
            // The small margin keeps rounding in the summed frame times from pushing a call into
            // the next frame.
            var now = Now + 1e-7;
            // Fixed before any call runs, so entries added by side effects lie beyond n and wait
            // for the next pass.
            var n = _entries.Count;
            while (true)
            {
                Entry? best = null;
                for (var i = 0; i < n; i++)
                {
                    var e = _entries[i];
                    if (e.Cancelled || e.Due > now) continue;
                    if (best == null || e.Due < best.Due || (e.Due == best.Due && e.Sequence < best.Sequence)) best = e;
                }
                if (best == null) break;
                // The entry moves on before its call runs, so each turn of the loop makes progress
                // even when the call is skipped. The next time counts from the old due time, not
                // from now: with a period of 0.1, due at 0.1 and now at 0.25, it runs for 0.1 and
                // 0.2 and is left due at 0.3.
                if (best.Period > 0f) best.Due += best.Period;
                else best.Cancelled = true;
                if (Destroyed[best.Owner]) continue;
                if (best.Name == "Missing")
                {
                    // An unknown name drops the owner's other pending calls of that name as well.
                    Cancel(best.Owner, best.Name);
                    continue;
                }
                Call!(best.Owner, best.Name);
            }
            _entries.RemoveAll(e => e.Cancelled || Destroyed[e.Owner]);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_scripts_call_what_the_plain_rules_call_in_the_same_order_and_frames(int seed)
    {
        var real = new Real();
        var model = new Model();
        var realCalls = new List<string>();
        var modelCalls = new List<string>();
        var realCount = new Dictionary<string, int>();
        var modelCount = new Dictionary<string, int>();
        TestGame game = null!;

        game = new TestGame(s =>
        {
            for (var k = 0; k < Owners; k++) real.Owners.Add(s.CreateObject("Owner" + k).AddComponent(new Owner()));
        });
        for (var k = 0; k < Owners; k++)
        {
            // The lambdas below outlive this turn of the loop and would otherwise share k, which
            // ends at 4.
            var owner = k;
            foreach (var name in Names.Where(n => n != "Missing"))
            {
                real.Owners[k].Register(name, () =>
                {
                    var key = owner + name;
                    // Counted before SideEffect runs, since the count decides what it does.
                    realCount[key] = realCount.GetValueOrDefault(key) + 1;
                    realCalls.Add(key + "@" + game.Runtime.Clock.FrameCount);
                    SideEffect(real, owner, name, realCount[key]);
                });
            }
        }
        model.Call = (owner, name) =>
        {
            var key = owner + name;
            modelCount[key] = modelCount.GetValueOrDefault(key) + 1;
            modelCalls.Add(key + "@" + game.Runtime.Clock.FrameCount);
            SideEffect(model, owner, name, modelCount[key]);
        };

        var rng = new Random(seed);
        for (var frame = 0; frame < 600; frame++)
        {
            for (var op = rng.Next(3); op > 0; op--)
            {
                var owner = rng.Next(Owners);
                if (model.Destroyed[owner]) continue;
                var name = Names[rng.Next(Names.Length)];
                // Of ten draws, four arm a single call, two a repeating one and three cancel. The
                // last destroys the owner only one time in 20, so that owners survive long enough
                // to be tested.
                switch (rng.Next(10))
                {
                    case < 4:
                    {
                        var delay = rng.Next(4) == 0 ? 0f : (float)(rng.NextDouble() * 0.5);
                        real.Schedule(owner, name, delay, 0f);
                        model.Schedule(owner, name, delay, 0f);
                        break;
                    }
                    case < 6:
                    {
                        var first = (float)(rng.NextDouble() * 0.3);
                        // A period of 1/60 matches the commonest frame time, which puts due times
                        // right at the edge of a frame.
                        var period = rng.Next(3) == 0 ? 1f / 60f : (float)(0.02 + rng.NextDouble() * 0.3);
                        real.Schedule(owner, name, first, period);
                        model.Schedule(owner, name, first, period);
                        break;
                    }
                    case < 9:
                        real.Cancel(owner, name);
                        model.Cancel(owner, name);
                        break;
                    default:
                        if (rng.Next(20) != 0) break;
                        game.Scene.Destroy(real.Owners[owner].gameObject);
                        model.Destroy(owner);
                        break;
                }
                if (!model.Destroyed[owner]) Assert.Equal(model.IsPending(owner, name), real.Owners[owner].IsCallPending(name));
            }
            var dt = FrameTimes[rng.Next(FrameTimes.Length)];
            game.Step(dt: dt);
            // The game has already run its due calls at this new time, so the model must take it
            // over before running its own.
            model.Now = game.Runtime.Clock.Time;
            model.RunCalls();
            // Comparing the whole history in each frame makes the test stop at the first frame
            // where the two differ.
            Assert.Equal(modelCalls, realCalls);
            Assert.Equal(model.Pending, game.Scene.Scheduler.PendingCalls);
        }
        // Guards against a script that passes because hardly anything was called.
        Assert.True(realCalls.Count > 200, realCalls.Count + " calls");
    }
}
