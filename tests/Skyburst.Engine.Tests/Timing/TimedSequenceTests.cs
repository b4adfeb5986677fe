/*
 * Checks how the engine's scheduler runs iterator sequences: on which frame a wait ends, what
 * makes a sequence be abandoned, and when a routine handle can be used again. The tests build a
 * small game with TestGame, start a sequence on a component, advance whole frames with Step or
 * Steps, then read the recorded calls. Marks such as "before@3" carry the frame count, so timing
 * is compared as exact frame numbers. Those numbers rest on 60 frames to a second of game time:
 * 0.25 s is 15 frames and 0.1 s is 6.
 */
using System.Collections;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;
using Skyburst.Engine.Timing;

namespace Skyburst.Engine.Tests.Timing;

public class TimedSequenceTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the list starts empty. The owner's
    /// recorder and the sequences both add to it, which lets a test compare their order.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The scene callback assigns owner, so it has to run inside the TestGame constructor; if it
    /// ran later, the tuple would carry null.
    /// </summary>
    private (TestGame Game, Recorder Owner) Game(bool draw = false)
    {
        Recorder owner = null!;
        var game = new TestGame(s => owner = s.CreateObject("Owner").Rec(_calls), draw: draw);
        return (game, owner);
    }

    /// <summary>
    /// An iterator body does nothing until it is advanced: "before" is added when StartRoutine
    /// takes the first step, "after" only when the scheduler resumes it. The wait is typed as
    /// object so that a test can yield null too.
    /// </summary>
    private IEnumerator WaitThenMark(Recorder owner, object wait)
    {
        _calls.Add("before@" + owner.Time.FrameCount);
        yield return wait;
        _calls.Add("after@" + owner.Time.FrameCount);
    }

    [Fact]
    public void WaitForSeconds_resumes_on_the_frame_where_that_much_game_time_has_passed()
    {
        var (game, owner) = Game();
        owner.StartRoutine(WaitThenMark(owner, new WaitSeconds(0.25f)));
        // The mark is there before any frame was stepped, so StartRoutine runs the sequence up to
        // its first yield at once. The '@' filter leaves out the recorder's own entries, such as
        // "frame Owner".
        Assert.Equal(["before@0"], _calls.Where(c => c.Contains('@')));
        // Fourteen frames are about 0.233 s, just short of the wait; the fifteenth reaches 0.25 s.
        game.Steps(14);
        Assert.DoesNotContain("after@14", _calls);
        game.Step();
        Assert.Contains("after@15", _calls);
    }

    // A wait worked out from bad figures (0/0, a negative remainder) must not hang its sequence: it is no wait at all.
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_wait_of_no_time_a_negative_one_or_NaN_resumes_at_the_next_scheduler_pass(float seconds)
    {
        var (game, owner) = Game();
        owner.StartRoutine(WaitThenMark(owner, new WaitSeconds(seconds)));
        game.Step();
        Assert.Equal(["before@0", "after@1"], _calls.Where(c => c.Contains('@')));

        _calls.Clear();
        // This start comes from inside a frame tick, and the scheduler's pass follows the ticks,
        // so the sequence resumes in frame 3 itself and not in frame 4.
        owner.On("frame", r =>
        {
            if (r.Time.FrameCount == 3) r.StartRoutine(WaitThenMark(r, new WaitSeconds(seconds)));
        });
        game.Steps(3);
        Assert.Equal(["before@3", "after@3"], _calls.Where(c => c.Contains('@')));
        Assert.Equal(0, game.Scene.Scheduler.RunningSequences);
    }

    [Fact]
    public void A_sequence_started_in_a_frame_tick_waits_fifteen_frames_for_a_quarter_second()
    {
        var (game, owner) = Game();
        var started = false;
        owner.On("frame", r =>
        {
            if (started || r.Time.FrameCount != 3) return;
            started = true;
            r.StartRoutine(WaitThenMark(r, new WaitSeconds(0.25f)));
        });
        game.Steps(30);
        // The wait counts from the starting frame, 3 + 15 = 18. If the pass that follows the ticks
        // of frame 3 counted as a waited frame, the mark would read 17.
        Assert.Equal(["before@3", "after@18"], _calls.Where(c => c.Contains('@')));
    }

    [Fact]
    public void A_sequence_resumes_after_the_frame_ticks_and_can_wait_again()
    {
        var (game, owner) = Game();
        // One instance is yielded twice, so the second wait must count from its own yield; a
        // deadline left over in the instance would end it at once.
        var wait = new WaitSeconds(0.1f);
        IEnumerator Twice()
        {
            yield return wait;
            _calls.Add("one");
            yield return wait;
            _calls.Add("two");
        }
        owner.StartRoutine(Twice());
        _calls.Clear();
        // The waits end at frames 6 and 12, so twelve steps are exactly enough and one lost frame
        // would leave "two" out.
        game.Steps(12);
        Assert.Equal(["one", "two"], _calls.Where(c => c is "one" or "two"));
        Assert.Equal("frame Owner", _calls[_calls.IndexOf("one") - 1]);
        Assert.Equal(0, game.Scene.Scheduler.RunningSequences);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_sequence_is_abandoned_when_its_object_goes_away(string how)
    {
        var (game, owner) = Game();
        owner.StartRoutine(WaitThenMark(owner, new WaitSeconds(0.25f)));
        game.Steps(5);
        switch (how)
        {
            case "deactivate": owner.gameObject.SetActive(false); break;
            case "destroy": game.Scene.Destroy(owner.gameObject); break;
            default: owner.StopAllRoutines(); break;
        }
        game.Steps(30);
        // Only the deactivated object can come back. Reactivating it must not revive the old
        // sequence, and the 30 frames that follow, twice the whole wait, would show it.
        if (how == "deactivate") owner.gameObject.SetActive(true);
        game.Steps(30);
        Assert.DoesNotContain(_calls, c => c.StartsWith("after", StringComparison.Ordinal));
        Assert.Equal(0, game.Scene.Scheduler.RunningSequences);
    }

    [Fact]
    public void A_sequence_does_not_start_on_an_inactive_object()
    {
        var (game, owner) = Game();
        owner.gameObject.SetActive(false);
        // A refused start still returns a handle, already finished, and the absence of a "before"
        // mark shows that the body was never entered.
        var co = owner.StartRoutine(WaitThenMark(owner, new WaitSeconds(0f)));
        Assert.True(co.Finished);
        game.Steps(3);
        Assert.DoesNotContain(_calls, c => c.Contains('@'));
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_drawing_in_the_same_frame()
    {
        var (game, owner) = Game(draw: true);
        var backend = game.Backend!;
        // With −1 as the starting value the asserts fail if the sequence never runs or never
        // resumes.
        long drawnAtResume = -1, frameAtResume = -1, frameAtStart = -1;
        IEnumerator Capture()
        {
            frameAtStart = owner.Time.FrameCount;
            yield return WaitFrameEnd.Instance;
            frameAtResume = owner.Time.FrameCount;
            drawnAtResume = backend.FrameCount;
        }
        game.Step();
        owner.On("frame", r =>
        {
            if (r.Time.FrameCount == 2) r.StartRoutine(Capture());
        });
        var drawnBefore = backend.FrameCount;
        game.Step();

        Assert.Equal(2, frameAtStart);
        Assert.Equal(2, frameAtResume);
        // One more drawn frame than before the step means that frame 2 was already drawn when the
        // sequence went on; resuming ahead of the drawing would read drawnBefore itself.
        Assert.Equal(drawnBefore + 1, drawnAtResume);
    }

    [Fact]
    public void Yielding_null_resumes_in_the_next_frame()
    {
        var (game, owner) = Game();
        owner.On("frame", r =>
        {
            // Null is not the same as a wait of zero: the scheduler pass later in frame 2 leaves
            // this sequence alone, where WaitSeconds(0) would resume in it.
            if (r.Time.FrameCount == 2) r.StartRoutine(WaitThenMark(r, null!));
        });
        game.Steps(4);
        Assert.Equal(["before@2", "after@3"], _calls.Where(c => c.Contains('@')));
    }

    [Fact]
    public void An_exception_in_a_sequence_ends_it_and_is_counted()
    {
        var (game, owner) = Game();
        IEnumerator Broken()
        {
            yield return new WaitSeconds(0.05f);
            throw new InvalidOperationException("sequence broke");
        }
        var co = owner.StartRoutine(Broken());
        game.Steps(10);
        Assert.True(co.Finished);
        Assert.Equal(1, game.Runtime.ExceptionCount);
        Assert.True(game.Log.Contains("sequence broke"));
        // Ten ticks in ten frames show that the throw, which comes partway through, did not stop
        // the later frames.
        Assert.Equal(10, _calls.Count(c => c == "frame Owner"));
    }

    [Theory]
    [InlineData("finished", true)]
    [InlineData("idle", true)]
    [InlineData("stopped, then a frame", true)]
    [InlineData("running", false)]
    [InlineData("stopped this frame", false)]
    [InlineData("another owner's", false)]
    public void A_sequence_runs_on_an_earlier_handle_only_once_that_one_is_over_and_off_the_schedule(string earlier, bool reused)
    {
        Recorder other = null!;
        var game = new TestGame(s =>
        {
            s.CreateObject("Owner").Rec(_calls);
            other = s.CreateObject("Other").Rec(_calls);
        });
        var owner = (Recorder)game.Scene.FindByName("Owner")!.Components[0];
        Routine handle;
        switch (earlier)
        {
            case "idle":
                handle = owner.NewRoutineHandle();
                break;
            case "another owner's":
                handle = other.NewRoutineHandle();
                break;
            default:
                // Six frames are 0.1 s, enough to end the 0.05 s wait but far short of the 30
                // frames that 0.5 s takes.
                handle = owner.StartRoutine(WaitThenMark(owner, new WaitSeconds(earlier == "finished" ? 0.05f : 0.5f)));
                game.Steps(6);
                // Stopping ends the sequence, but the handle is refused until a frame has passed:
                // with no step since the stop it is not reused, with one step it is.
                if (earlier.StartsWith("stopped", StringComparison.Ordinal)) owner.StopAllRoutines();
                if (earlier == "stopped, then a frame") game.Step();
                break;
        }
        _calls.Clear();
        var startFrame = owner.Time.FrameCount;

        var next = owner.StartRoutine(WaitThenMark(owner, new WaitSeconds(0.1f)), handle);

        // A handle that cannot be reused is no error; StartRoutine then returns a different one.
        Assert.Equal(reused, ReferenceEquals(handle, next));
        Assert.False(next.Finished);
        // A sequence still running here began at frame 0 and ends at frame 30, which is 24 frames
        // from now, so 40 steps see both to their end.
        game.Steps(40);
        Assert.True(next.Finished);
        var marks = _calls.Where(c => c.StartsWith("after", StringComparison.Ordinal)).ToList();
        // The earlier sequence of a running handle goes on and ends on its own; the new one ends after its 0.1 s.
        Assert.Equal(earlier == "running" ? 2 : 1, marks.Count);
        Assert.Contains("after@" + (startFrame + 6), marks);
        Assert.Equal(0, game.Scene.Scheduler.RunningSequences);
    }

    [Fact]
    public void WaitThenCall_ends_on_the_frame_and_in_the_order_of_the_iterator_it_stands_for_and_runs_again_after_a_rewind()
    {
        var (game, owner) = Game();
        var wait = new WaitSeconds(0.25f);
        var reusable = new WaitThenCall(wait, () => _calls.Add("call@" + owner.Time.FrameCount));
        IEnumerator Iterator()
        {
            yield return wait;
            _calls.Add("iterator@" + owner.Time.FrameCount);
        }

        Routine? handle = null;
        for (var run = 0; run < 2; run++)
        {
            _calls.Clear();
            var start = owner.Time.FrameCount;
            // Rewind also comes before the first run, so it has to be harmless on an instance that
            // has not run yet.
            reusable.Rewind();
            // The first run passes null and gets a new handle; the second passes that handle back
            // after it has finished.
            handle = owner.StartRoutine(reusable, handle);
            owner.StartRoutine(Iterator());
            game.Steps(20);
            // The reusable sequence was started first, so its call comes first within the shared
            // frame: 15 in the first run, 20 + 15 = 35 in the second.
            Assert.Equal(["call@" + (start + 15), "iterator@" + (start + 15)], _calls.Where(c => c.Contains('@')));
            Assert.True(handle.Finished);
        }
    }

    [Fact]
    public void A_kept_sequence_restarted_on_its_handle_allocates_nothing()
    {
        Quiet owner = null!;
        var game = new TestGame(s => owner = s.CreateObject("Owner").AddComponent(new Quiet()));
        var reusable = new WaitThenCall(new WaitSeconds(0.05f), () => { });
        var handle = owner.NewRoutineHandle();
        // Five frames outlast the 0.05 s wait, so the handle is over and off the schedule when the
        // next round passes it in.
        void Round()
        {
            reusable.Rewind();
            handle = owner.StartRoutine(reusable, handle);
            game.Steps(5);
        }
        // Warm up first: code not yet compiled to its final tier allocates where the final code does not.
        for (var i = 0; i < 300; i++) Round();
        var first = handle;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A refused handle would have been replaced by another object, so sameness shows that
        // reuse held through the measured rounds.
        Assert.Same(first, handle);
        Assert.Equal(0, allocated);
    }

    /// <summary>A component that records nothing, so that a test sees only the scheduler's allocations.</summary>
    private sealed class Quiet : Component
    {
    }
}
