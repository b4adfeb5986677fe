/*
 * Tests the timers that components arm with CallAfter and CallEvery, driven through a TestGame.
 * Game() builds a scene with one Recorder whose "Fire" operation writes the current frame number
 * into _calls, and FireFrames reads those numbers back. A test arms timers, advances frames and
 * checks which calls ran, when and in what order. Cancelling, destroyed or inactive owners,
 * failing operations and extreme delays are covered too.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Timing;

public class SchedulerTests
{
    private readonly List<string> _calls = new();

    private (TestGame Game, Recorder Owner) Game()
    {
        // The build action sets this while the TestGame constructor loads the scene, so it is
        // ready when "Fire" is registered.
        Recorder owner = null!;
        var game = new TestGame(s => owner = s.CreateObject("Owner").Rec(_calls));
        owner.Operation("Fire", () => _calls.Add("Fire@" + owner.Time.FrameCount));
        return (game, owner);
    }

    /// <summary>
    /// The Recorder's hooks write to the same list, so other entries are filtered out first.
    /// Dropping the five characters of "Fire@" turns "Fire@120" into 120.
    /// </summary>
    private List<long> FireFrames() => _calls
        .Where(c => c.StartsWith("Fire@", StringComparison.Ordinal))
        .Select(c => long.Parse(c[5..], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    // A period of 0 or less means a single delayed call (Invoke). Armed at game time 0, right after loading.
    [Theory]
    [InlineData(2f, 4f, 1f / 60f, 600, 3)]
    [InlineData(2f, 4f, 1f / 60f, 599, 2)]
    [InlineData(0f, 1f, 1f / 60f, 60, 2)]
    [InlineData(0.5f, 0.5f, 0.1f, 10, 2)]
    [InlineData(1f, 1f, 1f / 30f, 90, 3)]
    // A long frame catches up with one call per period elapsed.
    [InlineData(0.1f, 0.1f, 0.25f, 2, 5)]
    // Frames longer than the cap count as the cap: four 1 s frames are one second of game time.
    [InlineData(1f, 1f, 1f, 4, 1)]
    [InlineData(1f, 0f, 1f / 60f, 59, 0)]
    [InlineData(1f, 0f, 1f / 60f, 60, 1)]
    [InlineData(1f, 0f, 1f / 60f, 600, 1)]
    [InlineData(0f, 0f, 1f / 60f, 1, 1)]
    [InlineData(0.25f, -1f, 0.05f, 20, 1)]
    public void Calls_fall_due_in_game_time(float first, float period, float frameTime, int frames, int expectedCalls)
    {
        // With a first call at 2 s and a period of 4 s, 600 frames reach 10 s and give calls at 2,
        // 6 and 10. One frame fewer misses the last.
        var (game, owner) = Game();
        if (period > 0f) owner.CallEvery("Fire", first, period);
        else owner.CallAfter("Fire", first);
        game.Steps(frames, frameTime);
        Assert.Equal(expectedCalls, FireFrames().Count);
    }

    [Fact]
    public void A_timer_of_2_s_then_every_4_s_fires_at_2_6_and_10_seconds()
    {
        var (game, owner) = Game();
        owner.CallEvery("Fire", 2f, 4f);
        game.Steps(600);
        // At 60 frames a second, 2, 6 and 10 seconds are frames 120, 360 and 600.
        Assert.Equal([120L, 360L, 600L], FireFrames());
        Assert.True(owner.IsCallPending("Fire"));
    }

    [Fact]
    public void Due_calls_run_after_the_frame_ticks_in_the_order_they_fall_due()
    {
        var (game, owner) = Game();
        owner.Operation("Late", () => _calls.Add("Late"));
        owner.Operation("Early", () => _calls.Add("Early"));
        owner.Operation("Tie", () => _calls.Add("Tie"));
        owner.CallAfter("Late", 0.05f);
        owner.CallAfter("Early", 0.01f);
        // Due at the same time as "Early" but armed after it, so it must run second.
        owner.CallAfter("Tie", 0.01f);
        // One long frame makes all three due together.
        game.Step(dt: 0.1f);
        // Drops the creation, first-frame and physics entries that come before the frame hook.
        var tail = _calls.SkipWhile(c => !c.StartsWith("frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(["frame Owner", "Early", "Tie", "Late"], tail);
    }

    [Fact]
    public void A_delayed_call_still_runs_while_its_object_is_inactive()
    {
        var (game, owner) = Game();
        owner.CallAfter("Fire", 0.5f);
        owner.gameObject.SetActive(false);
        game.Steps(40);
        Assert.Single(FireFrames());
        // From the deactivation on there is no frame hook, though the timer fired: 40 frames pass
        // its due time at frame 30.
        Assert.DoesNotContain("frame Owner", _calls.Skip(_calls.IndexOf("deactivate Owner")));
    }

    [Fact]
    public void CancelInvoke_stops_only_the_calls_of_that_name()
    {
        var (game, owner) = Game();
        owner.Operation("Other", () => _calls.Add("Other"));
        owner.CallEvery("Fire", 0.1f, 0.1f);
        owner.CallEvery("Other", 0.1f, 0.1f);
        owner.CallAfter("Fire", 1f);
        // Seven frames are about 0.117 s, enough for the first repeat at 0.1 s but not the second.
        game.Steps(7);
        Assert.Single(FireFrames());

        owner.CancelCalls("Fire");
        Assert.False(owner.IsCallPending("Fire"));
        Assert.True(owner.IsCallPending("Other"));
        // Two more seconds would also reveal the single "Fire" call armed for 1 s, had it survived
        // the cancel.
        game.Steps(120);
        Assert.Single(FireFrames());
        Assert.True(_calls.Count(c => c == "Other") > 10);
    }

    [Fact]
    public void Calls_on_destroyed_components_are_dropped()
    {
        var (game, owner) = Game();
        owner.CallEvery("Fire", 0.1f, 0.1f);
        owner.CallAfter("Fire", 0.5f);
        game.Steps(7);
        game.Scene.Destroy(owner.gameObject);
        game.Steps(120);
        Assert.Single(FireFrames());
        // Both the repeating and the single call must be gone from the count, not merely skipped.
        Assert.Equal(0, game.Scene.Scheduler.PendingCalls);
    }

    [Fact]
    public void A_call_armed_by_a_due_call_waits_for_the_next_frame_even_with_no_delay()
    {
        var (game, owner) = Game();
        owner.Operation("Chain", () =>
        {
            _calls.Add("Chain@" + owner.Time.FrameCount);
            owner.CallAfter("Chain", 0f);
        });
        owner.CallAfter("Chain", 0f);
        game.Steps(3);
        // One call per frame shows that a call with no delay can't run again within the pass that
        // armed it, which would never end.
        Assert.Equal(["Chain@1", "Chain@2", "Chain@3"], _calls.Where(c => c.StartsWith("Chain", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_operation_is_counted_and_its_timer_goes_on()
    {
        var (game, owner) = Game();
        var n = 0;
        owner.Operation("Boom", () =>
        {
            n++;
            throw new InvalidOperationException("boom");
        });
        owner.CallEvery("Boom", 0.1f, 0.1f);
        game.Steps(30);
        // Thirty frames are 0.5 s, so calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 despite each
        // one throwing.
        Assert.Equal(5, n);
        Assert.Equal(5, game.Runtime.ExceptionCount);
        Assert.True(game.Log.Contains("boom"));
    }

    [Fact]
    public void An_unknown_operation_name_is_logged_and_the_components_other_timers_go_on()
    {
        var (game, owner) = Game();
        owner.CallEvery("Fire", 0.1f, 0.1f);
        owner.CallAfter("Misspelt", 0.05f);
        game.Steps(30);
        Assert.True(game.Log.Contains("Misspelt"));
        // The failed lookup must leave nothing pending under that name, while "Fire" keeps its
        // five calls.
        Assert.False(owner.IsCallPending("Misspelt"));
        Assert.Equal(5, FireFrames().Count);
    }

    // Values that would make a timer due forever: the frame must still end, with a bounded number of calls.
    [Theory]
    [InlineData(float.NaN, 1f, 1)]
    [InlineData(float.NaN, 0f, 1)]
    [InlineData(0f, 1e-30f, 17)]
    [InlineData(0f, float.NaN, 1)]
    [InlineData(float.PositiveInfinity, 1f, 0)]
    public void Degenerate_delays_and_periods_cannot_stall_a_frame(float first, float period, int expectedCalls)
    {
        var (game, owner) = Game();
        // NaN > 0 is false, so the extra check is what sends a NaN period to CallEvery.
        if (period > 0f || float.IsNaN(period)) owner.CallEvery("Fire", first, period);
        else owner.CallAfter("Fire", first);
        game.Step();
        // A NaN delay counts as none, a NaN period gives one call and an infinite delay never
        // falls due. The 17 calls for 1e-30 show the period being raised to a minimum: about one
        // per millisecond, from 0 to 16 ms, in a frame of 16.7 ms.
        Assert.Equal(expectedCalls, FireFrames().Count);
    }
}
