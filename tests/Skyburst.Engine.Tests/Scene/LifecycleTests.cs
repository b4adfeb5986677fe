/*
 * Fixes the order in which components receive their create, activate, first, physics, frame,
 * deactivate and destroy hooks, and what happens when objects are made, switched, moved or
 * destroyed between or inside them. Rec attaches a Recorder that appends lines such as "physics A"
 * to the shared _calls list, and On adds an action to a hook, run after its line is written. A
 * test builds a scene in the TestGame callback, steps it and compares the list. Creation waits
 * until the callback has finished, so an On chained after Rec still catches the create hook.
 */
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and theory row, so the list starts
    /// empty without a reset.
    /// </summary>
    private readonly List<string> _calls = new();

    [Fact]
    public void First_frame_runs_creation_activation_first_frame_physics_then_frame()
    {
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls));
        // Creation and activation belong to loading, so they are logged before any step; the first
        // hook waits for the first step.
        Assert.Equal(["create A", "activate A"], _calls);

        game.Step();
        Assert.Equal(["create A", "activate A", "first A", "physics A", "frame A"], _calls);

        game.Step();
        Assert.Equal(["create A", "activate A", "first A", "physics A", "frame A", "physics A", "frame A"], _calls);
    }

    // Frames separated by '|': every physics tick of a frame comes before its frame tick.
    [Theory]
    [InlineData(1f / 60f, "physics,frame|physics,frame|physics,frame")]
    [InlineData(2f / 60f, "physics,physics,frame|physics,physics,frame|physics,physics,frame")]
    [InlineData(3f / 60f, "physics,physics,physics,frame|physics,physics,physics,frame|physics,physics,physics,frame")]
    [InlineData(0.5f / 60f, "physics,frame|frame|physics,frame")]
    public void Physics_ticks_run_before_the_frame_tick_in_every_frame(float frameTime, string expected)
    {
        // A physics tick covers 1/60 s and unused time is carried over. With half-length frames,
        // 0.5 + 0.5 fills one tick in the second frame, the third has none and the fourth ticks
        // again.
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls));
        // This unrecorded step absorbs the one-time first hook, so the three recorded frames hold
        // physics and frame calls alone.
        game.Step(dt: frameTime);
        _calls.Clear();
        game.Step(dt: frameTime);
        // Keeps the hook and drops the component name, so "physics A" becomes "physics".
        var frames = new List<string> { string.Join(",", _calls.Select(c => c.Split(' ')[0])) };
        for (var i = 0; i < 2; i++)
        {
            _calls.Clear();
            game.Step(dt: frameTime);
            frames.Add(string.Join(",", _calls.Select(c => c.Split(' ')[0])));
        }
        Assert.Equal(expected, string.Join("|", frames));
    }

    [Fact]
    public void First_frame_runs_once_per_component_even_across_reactivation()
    {
        GameObject a = null!;
        var game = new TestGame(s =>
        {
            a = s.CreateObject("A");
            a.Rec(_calls, "A1");
            a.Rec(_calls, "A2");
        });
        game.Steps(3);
        a.SetActive(false);
        game.Steps(2);
        a.SetActive(true);
        game.Steps(3);

        Assert.Equal(["first A1", "first A2"], _calls.Of("first"));
        // Three frames before the pause and three after it give 6; the two inactive frames add
        // none.
        Assert.Equal(6, _calls.Of("frame").Count(c => c == "frame A1"));
    }

    [Fact]
    public void Every_component_of_the_scene_is_created_and_activated_before_any_first_frame()
    {
        var game = new TestGame(s =>
        {
            var a = s.CreateObject("A");
            a.Rec(_calls);
            var b = s.CreateObject("B", a);
            b.Rec(_calls);
            s.CreateObject("C", b).Rec(_calls);
            s.CreateObject("D").Rec(_calls);
        });
        game.Step();

        // Whatever precedes the first "first" entry is the setup phase. Its counts show that no
        // component was still waiting for creation when the first frames began.
        var firstFirst = _calls.FindIndex(c => c.StartsWith("first ", StringComparison.Ordinal));
        var setup = _calls.Take(firstFirst).ToList();
        Assert.Equal(4, setup.Of("create").Count);
        Assert.Equal(4, setup.Of("activate").Count);
        // Each component is activated right after its own creation, parents before children.
        Assert.Equal(["create A", "activate A", "create B", "activate B", "create C", "activate C", "create D", "activate D"], setup);
    }

    [Fact]
    public void Every_component_of_a_template_copy_is_created_and_activated_before_any_first_frame()
    {
        var template = new Template("Plane", root =>
        {
            root.Rec(_calls, "P");
            var wing = root.Scene.CreateObject("Wing", root);
            wing.Rec(_calls, "W");
        });
        var game = new TestGame(s => s.CreateObject("Spawner").Rec(_calls, "S").On("frame", r =>
        {
            // FrameCount is 2 during the second step, so a single copy is made, from inside a
            // frame hook.
            if (r.Time.FrameCount == 2) r.Scene.Clone(template);
        }));
        game.Step();
        _calls.Clear();
        game.Step();

        // The spawner's own line is written before its action runs, so the copy's calls start at
        // index 2. The copy gets no tick in this step, because it arose in the frame pass.
        Assert.Equal(["physics S", "frame S"], _calls.Take(2));
        var copy = _calls.Skip(2).ToList();
        Assert.Equal(["create P", "activate P", "create W", "activate W"], copy);

        _calls.Clear();
        game.Step();
        // The pending first hooks of the copy run ahead of the physics pass, before even the older
        // spawner ticks.
        Assert.Equal(["first P", "first W", "physics S", "physics P", "physics W", "frame S", "frame P", "frame W"], _calls);
    }

    [Fact]
    public void An_object_built_inactive_is_created_only_at_its_first_activation()
    {
        GameObject b = null!;
        GameObject child = null!;
        var game = new TestGame(s =>
        {
            s.CreateObject("A").Rec(_calls);
            b = s.CreateObject("B", active: false);
            b.Rec(_calls);
            // C's own flag is on, but it hangs under the inactive B and so has to wait for it.
            child = s.CreateObject("C", b);
            child.Rec(_calls);
        });
        game.Steps(3);
        Assert.DoesNotContain(_calls, c => c.EndsWith(" B", StringComparison.Ordinal) || c.EndsWith(" C", StringComparison.Ordinal));
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        _calls.Clear();
        b.SetActive(true);
        // No step is needed: SetActive has run the creation by the time it returns, parent before
        // child.
        Assert.Equal(["create B", "activate B", "create C", "activate C"], _calls);

        _calls.Clear();
        game.Step();
        Assert.Equal(["first B", "first C", "physics A", "physics B", "physics C", "frame A", "frame B", "frame C"], _calls);
    }

    [Fact]
    public void Deactivation_reaches_the_whole_active_subtree_and_reactivation_activates_again_without_creating()
    {
        GameObject a = null!;
        var game = new TestGame(s =>
        {
            a = s.CreateObject("A");
            a.Rec(_calls);
            var b = s.CreateObject("B", a);
            b.Rec(_calls);
            s.CreateObject("C", b).Rec(_calls);
            // Off is not active in the scene at any point, so it must be missing from the lists
            // below.
            s.CreateObject("Off", a, active: false).Rec(_calls);
        });
        game.Step();

        _calls.Clear();
        a.SetActive(false);
        Assert.Equal(["deactivate A", "deactivate B", "deactivate C"], _calls);

        _calls.Clear();
        game.Steps(2);
        Assert.Empty(_calls);

        a.SetActive(true);
        // The earlier creation and first hook are remembered, so neither appears again here or in
        // the next step.
        Assert.Equal(["activate A", "activate B", "activate C"], _calls);

        _calls.Clear();
        game.Step();
        Assert.Equal(["physics A", "physics B", "physics C", "frame A", "frame B", "frame C"], _calls);
    }

    [Fact]
    public void Deactivating_a_child_leaves_its_parent_running()
    {
        GameObject b = null!;
        var game = new TestGame(s =>
        {
            var a = s.CreateObject("A");
            a.Rec(_calls);
            b = s.CreateObject("B", a);
            b.Rec(_calls);
        });
        game.Step();
        _calls.Clear();
        b.SetActive(false);
        // The repeated call finds nothing to change, which is why a single deactivate line is
        // expected.
        b.SetActive(false);
        game.Step();
        Assert.Equal(["deactivate B", "physics A", "frame A"], _calls);
    }

    // Where A makes a new object N: N is first ticked by the pass after the one that made it.
    [Theory]
    [InlineData("first", "first A,create N,activate N,first N,physics A,physics N,frame A,frame N|physics A,physics N,frame A,frame N")]
    [InlineData("physics", "first A,physics A,create N,activate N,first N,frame A,frame N|physics A,physics N,frame A,frame N")]
    [InlineData("frame", "first A,physics A,frame A,create N,activate N|first N,physics A,physics N,frame A,frame N")]
    public void Components_made_during_a_tick_are_ticked_from_the_next_pass(string hook, string expected)
    {
        GameObject a = null!;
        var made = false;
        var game = new TestGame(s =>
        {
            // A starts inactive so that the opening step passes without it. Its first hook then
            // falls into the recorded step, in a game that is already running.
            a = s.CreateObject("A", active: false);
            a.Rec(_calls).On(hook, r =>
            {
                // The physics and frame hooks fire again in the second recorded step, and without
                // this guard they would make another N.
                if (made) return;
                made = true;
                r.Scene.CreateObject("N").Rec(_calls);
            });
        });
        game.Step();
        a.SetActive(true);
        _calls.Clear();
        game.Step();
        var frame1 = string.Join(",", _calls);
        _calls.Clear();
        game.Step();
        // In the physics row N misses the running physics pass but gets its first hook before the
        // frame pass, so its first frame tick comes before its first physics tick. In the frame
        // row nothing follows in that step, so N's first hook moves to the next one.
        Assert.Equal(expected, frame1 + "|" + string.Join(",", _calls));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("activate")]
    [InlineData("first")]
    [InlineData("physics")]
    [InlineData("frame")]
    public void An_exception_from_one_hook_is_counted_and_logged_and_the_others_still_tick(string hook)
    {
        var game = new TestGame(s =>
        {
            s.CreateObject("A").Rec(_calls).ThrowIn = hook;
            s.CreateObject("B").Rec(_calls);
        });
        game.Steps(3);

        // The physics and frame hooks throw in each of the three steps; create, activate and first
        // run once here, so they throw once.
        var expected = hook is "physics" or "frame" ? 3 : 1;
        Assert.Equal(expected, game.Runtime.ExceptionCount);
        Assert.True(game.Log.Contains("test failure in " + hook + " A"));
        Assert.Equal(3, _calls.Count(c => c == "frame B"));
        Assert.Equal(3, _calls.Count(c => c == "physics B"));
        // The thrower itself is not dropped: it still gets its later hooks.
        Assert.Equal(3, _calls.Count(c => c == "frame A"));
    }

    [Fact]
    public void Destroying_an_active_object_deactivates_then_destroys_its_subtree_once()
    {
        GameObject a = null!;
        var game = new TestGame(s =>
        {
            a = s.CreateObject("A");
            a.Rec(_calls);
            s.CreateObject("B", a).Rec(_calls);
        });
        game.Step();
        _calls.Clear();
        game.Scene.Destroy(a);
        game.Scene.Destroy(a);
        game.Steps(2);

        // Deactivation goes from parent to child and destruction from child to parent, so A's
        // destroy hook runs after B's. The second Destroy adds nothing.
        Assert.Equal(["deactivate A", "deactivate B", "destroy B", "destroy A"], _calls);
        Assert.False(GameObject.IsAlive(a));
    }

    [Fact]
    public void A_component_added_by_a_sibling_during_creation_is_created_and_activated_once()
    {
        // A2 joins while A1's create hook runs, on an object that is still being set up. The
        // checks count its calls, so a second creation or activation would show; its order
        // relative to A1 is left open.
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls, "A1").On("create", r => r.gameObject.Rec(_calls, "A2")));
        game.Step();

        Assert.Equal(1, _calls.Count(c => c == "create A2"));
        Assert.Equal(1, _calls.Count(c => c == "activate A2"));
        Assert.Equal(1, _calls.Count(c => c == "first A2"));
        Assert.Equal(1, _calls.Count(c => c == "frame A2"));
    }

    [Fact]
    public void A_child_made_during_its_parents_creation_is_activated_once()
    {
        // The child appears under a parent that is itself midway through creation. It must not be
        // activated a second time when the parent's own activation follows.
        var game = new TestGame(s => s.CreateObject("A").Rec(_calls).On("create", r =>
            r.Scene.CreateObject("Child", r.gameObject).Rec(_calls)));
        game.Step();

        Assert.Equal(1, _calls.Count(c => c == "create Child"));
        Assert.Equal(1, _calls.Count(c => c == "activate Child"));
        Assert.Equal(1, _calls.Count(c => c == "frame Child"));
    }

    [Fact]
    public void A_component_added_while_its_object_is_inactive_is_created_at_the_next_activation()
    {
        GameObject a = null!;
        var game = new TestGame(s =>
        {
            a = s.CreateObject("A");
            a.Rec(_calls);
        });
        game.Step();
        a.SetActive(false);
        _calls.Clear();
        a.Rec(_calls, "Late");
        // A component added to an inactive object stays silent, without even its create hook.
        Assert.Empty(_calls);

        a.SetActive(true);
        // Two components of one object are at different stages here: the old one is merely
        // activated again, while Late has to be created first.
        Assert.Equal(["activate A", "create Late", "activate Late"], _calls);

        _calls.Clear();
        game.Step();
        Assert.Equal(["first Late", "physics A", "physics Late", "frame A", "frame Late"], _calls);
    }

    [Fact]
    public void An_object_that_destroys_itself_in_creation_is_never_activated_and_its_other_parts_never_run()
    {
        // A duplicate singleton: the copy built again by a reload removes itself at once.
        var game = new TestGame(s =>
        {
            var dup = s.CreateObject("Dup");
            // Destroy runs inside the create hook, before activation, so D1 gets a destroy line
            // with no deactivate before it.
            dup.Rec(_calls, "D1").On("create", r => r.Scene.Destroy(r.gameObject));
            dup.Rec(_calls, "D2");
            s.CreateObject("DupChild", dup).Rec(_calls);
            s.CreateObject("Other").Rec(_calls);
        });
        game.Steps(2);

        Assert.Equal(["create D1", "destroy D1", "create Other", "activate Other", "first Other"], _calls.Take(5));
        // D2 and DupChild had not been created when Dup was removed, so they get no destroy hook
        // either.
        Assert.DoesNotContain(_calls, c => c.Contains("D2", StringComparison.Ordinal) || c.Contains("DupChild", StringComparison.Ordinal));
        Assert.Null(game.Scene.FindByName("Dup"));
        Assert.Equal(0, game.Runtime.ExceptionCount);
    }

    // A hook of A changes the activity of B's grandparent G (or moves B's parent P) in the middle of a pass: B ticks in
    // the rest of that pass exactly when it is then active in the scene. Neither G nor P has a hook of its own.
    [Theory]
    [InlineData("physics", "deactivate G", "physics A,deactivate B,frame A")]
    [InlineData("frame", "deactivate G", "physics A,physics B,frame A,deactivate B")]
    [InlineData("frame", "destroy G", "physics A,physics B,frame A,deactivate B,destroy B")]
    [InlineData("frame", "move P under Off", "physics A,physics B,frame A,deactivate B")]
    [InlineData("physics", "reactivate G", "physics A,activate B,physics B,frame A,frame B")]
    [InlineData("frame", "reactivate G", "physics A,frame A,activate B,frame B")]
    [InlineData("frame", "move P under G from Off", "physics A,frame A,activate B,frame B")]
    public void A_pass_ticks_what_is_active_at_its_turn_after_an_earlier_hook_changed_the_hierarchy(string hook, string change, string expected)
    {
        GameObject g = null!, p = null!, off = null!;
        Recorder a = null!;
        var game = new TestGame(s =>
        {
            a = s.CreateObject("A").Rec(_calls);
            g = s.CreateObject("G");
            off = s.CreateObject("Off", active: false);
            p = s.CreateObject("P", g);
            s.CreateObject("B", p).Rec(_calls);
        });
        // Gets the first hooks out of the way, so the recorded step holds physics and frame lines
        // plus whatever the change itself causes.
        game.Step();
        // The reactivating cases start from B out of the scene (after its first frame).
        if (change == "reactivate G") g.SetActive(false);
        // Off is inactive, so putting P under it takes B out of the scene without touching the own
        // flags of P or B.
        if (change == "move P under G from Off") p.SetParent(off);
        _calls.Clear();
        // Registered after the preparation, so the change happens in the recorded step alone. A
        // was made before B and ticks before it, which leaves B's turn in the same pass still
        // open.
        a.On(hook, _ =>
        {
            switch (change)
            {
                case "deactivate G": g.SetActive(false); break;
                case "destroy G": g.Scene.Destroy(g); break;
                case "move P under Off": p.SetParent(off); break;
                case "reactivate G": g.SetActive(true); break;
                case "move P under G from Off": p.SetParent(g); break;
            }
        });
        game.Step();
        // Switching G off in the physics pass costs B both ticks; in the frame pass B has already
        // had its physics tick and loses just the frame one.
        Assert.Equal(expected, string.Join(",", _calls));
    }
}
