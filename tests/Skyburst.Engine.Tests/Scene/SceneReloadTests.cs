/*
 * Covers reloading a scene: when the teardown and rebuild happen, what survives them, and how
 * failures and listeners are handled. Build is the scene callback, passed directly or called by a
 * test's own callback, and it runs again at every load. It logs to _calls, shares _builds and
 * _manager with the tests, and makes the kept manager at the first load alone. A test asks for a
 * reload and then steps the game, because the request is carried out at the end of a frame.
 */
using System.Collections;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;
using Skyburst.Engine.Timing;

namespace Skyburst.Engine.Tests.Scene;

public class SceneReloadTests
{
    private readonly List<string> _calls = new();

    /// <summary>Counts its own frames, so a test can tell a kept object from a rebuilt one.</summary>
    private sealed class Counter : Component, IFrameHook
    {
        public int Frames;
        void IFrameHook.OnFrame(float dt) => Frames++;
    }

    /// <summary>
    /// Numbers the builds and becomes part of the recorder names, so "create W2" can be told from
    /// the first build's "create W1".
    /// </summary>
    private int _builds;
    /// <summary>
    /// Held by the test rather than the scene, so a later build can see that the manager already
    /// exists.
    /// </summary>
    private GameObject? _manager;

    // The scene: a world object rebuilt every load, and a manager made once and kept across reloads.
    private void Build(GameScene s)
    {
        _builds++;
        _calls.Add("build " + _builds);
        s.CreateObject("World").Rec(_calls, "W" + _builds);
        // World has just been made and is the last root. After a reload the surviving manager is a
        // root too, so a fixed index could hit the wrong object.
        s.CreateObject("Child", s.Roots[^1]).Rec(_calls, "C" + _builds);
        // World and Child are made before this return, so they are rebuilt at every load while the
        // manager is skipped from the second build on.
        if (_manager != null) return;
        _manager = s.CreateObject("Manager");
        _manager.Rec(_calls, "M");
        _manager.AddComponent<Counter>();
        s.KeepAcrossReloads(_manager);
    }

    [Fact]
    public void A_reload_asked_for_during_a_frame_happens_at_the_end_of_that_frame()
    {
        var game = new TestGame(Build, draw: true);
        game.Steps(2);
        var world = game.Scene.FindByName("World")!;
        var backend = game.Backend!;
        IEnumerator EndOfFrame()
        {
            // Resumes after the frame has been drawn: two frames were drawn earlier, so the logged
            // count is 3.
            yield return WaitFrameEnd.Instance;
            _calls.Add("end of frame, drawn " + backend.FrameCount);
        }
        world.GetComponent<Recorder>()!.On("frame", r =>
        {
            // The call just records the request, so the code after it still runs on a live object
            // and can even start a routine.
            r.Scene.Reload();
            _calls.Add("reload asked");
            r.StartRoutine(EndOfFrame());
        });
        _calls.Clear();
        var drawnBefore = game.Backend!.FrameCount;
        game.Step();

        Assert.Equal(drawnBefore + 1, game.Backend.FrameCount);
        var asked = _calls.IndexOf("reload asked");
        // The rest of the frame runs as usual: the manager's frame tick comes after the request.
        Assert.Equal(["physics W1", "physics C1", "physics M", "frame W1", "reload asked", "frame C1", "frame M"], _calls.Take(asked + 3));
        // The routine of the doomed W1 finishes before the teardown starts. The manager has no
        // line here, because it is neither deactivated nor created again.
        Assert.Equal(
            ["end of frame, drawn 3", "deactivate W1", "deactivate C1", "destroy C1", "destroy W1", "build 2", "create W2", "activate W2", "create C2", "activate C2"],
            _calls.Skip(asked + 3));
        Assert.Equal(2, game.Scene.LoadCount);
        Assert.False(game.Scene.ReloadRequested);
        Assert.False(GameObject.IsAlive(world));
    }

    [Fact]
    public void Survivors_keep_their_state_and_are_not_rebuilt()
    {
        var game = new TestGame(Build);
        game.Steps(5);
        var manager = _manager!;
        var counter = manager.GetComponent<Counter>()!;
        var oldWorld = game.Scene.FindByName("World")!;
        Assert.Equal(5, counter.Frames);

        // Asked for between steps, the reload waits for the end of the next one, so the counter
        // gets one more frame first: 5 + 1 = 6.
        game.Scene.Reload();
        _calls.Clear();
        game.Step();

        Assert.True(GameObject.IsAlive(manager));
        Assert.Same(manager, game.Scene.FindByName("Manager"));
        Assert.Same(counter, manager.GetComponent<Counter>());
        Assert.Equal(6, counter.Frames);
        // M may log its ticks, but a create, activate, first, deactivate or destroy line would
        // betray a rebuild.
        Assert.DoesNotContain(_calls, c => c.EndsWith(" M", StringComparison.Ordinal) && !c.StartsWith("physics", StringComparison.Ordinal) && !c.StartsWith("frame", StringComparison.Ordinal));
        Assert.Contains("destroy W1", _calls);
        Assert.False(GameObject.IsAlive(oldWorld));
        Assert.NotSame(oldWorld, game.Scene.FindByName("World"));
        Assert.Equal(2, _builds);

        game.Step();
        Assert.Equal(7, counter.Frames);
        Assert.Equal(1, _calls.Count(c => c == "first W2"));
    }

    [Fact]
    public void A_child_of_a_survivor_survives_with_it()
    {
        var game = new TestGame(Build);
        // Pet is not marked as kept itself; it survives through its parent.
        var pet = game.Scene.CreateObject("Pet", _manager);
        game.Scene.Reload();
        game.Step();
        Assert.True(GameObject.IsAlive(pet));
        Assert.Same(_manager, pet.Parent);
    }

    [Fact]
    public void Scene_loaded_listeners_are_told_after_every_build_once_its_objects_are_created_and_before_their_first_frames()
    {
        // Loading by hand leaves room to subscribe before the first build; otherwise "loaded 1"
        // would be missed.
        var game = new TestGame(Build, load: false);
        game.Scene.SceneLoaded += s => _calls.Add("loaded " + s.LoadCount);
        game.Scene.Load();
        Assert.Equal(
            ["build 1", "create W1", "activate W1", "create C1", "activate C1", "create M", "activate M", "loaded 1"],
            _calls);

        game.Step();
        // Eight entries precede this one, at indexes 0 to 7, so W1's first hook is the very next
        // call after the listener.
        Assert.Equal("first W1", _calls[8]);

        game.Scene.Reload();
        _calls.Clear();
        game.Step();
        Assert.Equal("loaded 2", _calls[^1]);
        Assert.Equal(["build 2", "create W2", "activate W2", "create C2", "activate C2", "loaded 2"], _calls.SkipWhile(c => c != "build 2"));

        _calls.Clear();
        game.Step();
        Assert.Equal(["first W2", "first C2"], _calls.Of("first"));
        Assert.DoesNotContain(_calls, c => c.StartsWith("loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_scene_loaded_listener_is_counted_and_the_others_are_still_told()
    {
        var game = new TestGame(Build, load: false);
        // The failing listener is registered ahead of the other, so its exception must be caught
        // before the next one is called.
        game.Scene.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        game.Scene.SceneLoaded += _ => _calls.Add("second listener");
        game.Scene.Load();
        Assert.Equal(1, game.Runtime.ExceptionCount);
        Assert.Contains("second listener", _calls);
    }

    // A rebuild that throws part-way (a template with a bad authored value, say) must not take the frame down with it:
    // what it made before the throw is live, the survivors go on, and the next reload builds the scene in full.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rebuild_that_throws_is_logged_and_counted_and_the_loop_goes_on(bool throwInTemplate)
    {
        var broken = new Template("Broken", _ => throw new InvalidOperationException("the scene could not be built"));
        var game = new TestGame(s =>
        {
            Build(s);
            // Build has already raised _builds, so 2 means the first reload; the initial load and
            // the later reload are spared. One case throws inside a template being cloned, the
            // other directly in the callback.
            if (_builds == 2 && throwInTemplate) s.Clone(broken);
            else if (_builds == 2) throw new InvalidOperationException("the scene could not be built");
            s.CreateObject("Rest");
        }, draw: true);
        game.Scene.SceneLoaded += sc => _calls.Add("loaded " + sc.LoadCount);
        game.Step();
        var counter = _manager!.GetComponent<Counter>()!;
        game.Scene.Reload();
        _calls.Clear();

        game.Step();
        Assert.Equal(1, game.Runtime.ExceptionCount);
        Assert.True(game.Log.Contains("the scene could not be built"));
        // Listeners are told even though the build was cut short, and what was made before the
        // throw is created and activated.
        Assert.Equal(["build 2", "create W2", "activate W2", "create C2", "activate C2", "loaded 2"], _calls.SkipWhile(c => c != "build 2"));
        Assert.Null(game.Scene.FindByName("Rest"));
        Assert.False(game.Scene.ReloadRequested);

        _calls.Clear();
        game.Steps(2);
        Assert.Equal(["first W2", "first C2"], _calls.Of("first"));
        // One step before the reload, one that carries it out and two after it make 4, for the
        // counter and the drawn frames alike.
        Assert.Equal(4, counter.Frames);
        Assert.Equal(4, game.Backend!.FrameCount);
        // A half-built copy may remain in the list, but it must not be active.
        Assert.All(game.Scene.Objects, o => Assert.False(o.Name.StartsWith("Broken", StringComparison.Ordinal) && o.ActiveInHierarchy));

        game.Scene.Reload();
        game.Step();
        Assert.Equal(1, game.Runtime.ExceptionCount);
        Assert.NotNull(game.Scene.FindByName("Rest"));
        // A single World shows that the partial build was torn down like a complete one.
        Assert.Single(game.Scene.Objects, o => o.Name == "World");
    }

    [Fact]
    public void Timers_of_destroyed_objects_stop_and_those_of_survivors_go_on()
    {
        var game = new TestGame(Build);
        var world = game.Scene.FindByName("World")!.GetComponent<Recorder>()!;
        var manager = _manager!.GetComponent<Recorder>()!;
        world.Operation("tick", () => _calls.Add("world tick"));
        manager.Operation("tick", () => _calls.Add("manager tick"));
        world.CallEvery("tick", 0.5f, 0.5f);
        manager.CallEvery("tick", 0.5f, 0.5f);
        game.Scene.Reload();
        game.Step();
        _calls.Clear();
        game.Steps(60);
        // With a delay and an interval of 0.5 s, two ticks mean that the steps reach 1 s but not
        // 1.5 s.
        Assert.Equal(2, _calls.Count(c => c == "manager tick"));
        Assert.DoesNotContain("world tick", _calls);
    }

    [Fact]
    public void Objects_a_rebuild_puts_under_a_survivor_are_created_with_the_rest()
    {
        // The name is formed when the template is built, not when it is declared, so the copy made
        // in the second build is Badge2.
        var template = new Template("Badge", o => o.Rec(_calls, "Badge" + _builds));
        var game = new TestGame(s =>
        {
            Build(s);
            if (_builds < 2) return;
            // The parent was created in an earlier load and gets no setup hooks now, yet its new
            // child still has to be created and activated.
            s.CreateObject("Hud", _manager).Rec(_calls, "Hud");
            s.Clone(template, null, null, _manager);
        });
        game.Step();
        game.Scene.Reload();
        _calls.Clear();
        game.Step();
        Assert.Equal(
            ["build 2", "create W2", "activate W2", "create C2", "activate C2", "create Hud", "activate Hud", "create Badge2", "activate Badge2"],
            _calls.SkipWhile(c => c != "build 2"));

        _calls.Clear();
        game.Step();
        Assert.Contains("frame Hud", _calls);
        Assert.Contains("frame Badge2", _calls);
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_do_not_leak_into_the_new_one()
    {
        var game = new TestGame(s =>
        {
            Build(s);
            if (_builds > 1) return;
            // Enemy's destroy hook runs during the teardown and adds a new object to the scene
            // that is being emptied.
            s.CreateObject("Enemy").Rec(_calls).On("destroy", r => r.Scene.CreateObject("Explosion").Rec(_calls));
        });
        game.Step();
        game.Scene.Reload();
        game.Step();

        // Shows that the explosion really came to life, so its absence below means it was removed
        // and not merely never made.
        Assert.Contains("create Explosion", _calls);
        Assert.Null(game.Scene.FindByName("Explosion"));
        Assert.Null(game.Scene.FindByName("Enemy"));
        Assert.NotNull(game.Scene.FindByName("Manager"));
        Assert.Single(game.Scene.Objects, o => o.Name == "World");
    }
}
