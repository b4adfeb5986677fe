/*
 * Checks how the scene clones a Template: the copy's name, its independence from other copies,
 * where it is placed and when its creation hooks run. Most tests start a TestGame, clone the
 * template that Plane builds and compare the hook calls that Recorder components append to _calls.
 * xUnit makes a new instance of the class for each test, so that list starts empty and holds the
 * calls of one test alone.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Scene;

public class TemplateTests
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// The fixed labels "E" and "G" take the place of the object names in the recorded calls, so
    /// the expected lists don't depend on how a copy is named.
    /// </summary>
    private Template Plane(bool active = true) => new("Enemy", root =>
    {
        root.Rec(_calls, "E");
        root.Scene.CreateObject("Gun", root).Rec(_calls, "G");
    }, active);

    [Fact]
    public void A_copy_is_named_after_its_template_with_clone_appended()
    {
        var game = new TestGame(_ => { });
        var copy = game.Scene.Clone(Plane());
        Assert.Equal("Enemy(Clone)", copy.Name);
        Assert.Equal("Gun", copy.GetChild(0).Name);
        Assert.Same(copy, game.Scene.FindByName("Enemy(Clone)"));
    }

    [Fact]
    public void Copies_are_independent_objects()
    {
        var game = new TestGame(_ => { });
        var a = game.Scene.Clone(Plane());
        var b = game.Scene.Clone(Plane());
        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<Recorder>(), b.GetComponent<Recorder>());
        game.Scene.Destroy(a);
        Assert.True(GameObject.IsAlive(b));
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void An_active_template_creates_and_activates_the_copy_before_Instantiate_returns()
    {
        var game = new TestGame(_ => { });
        game.Step();
        var copy = game.Scene.Clone(Plane());
        // The parent is created and activated before its child is created. No step runs between
        // Clone and this check, so the hooks must have run inside Clone.
        Assert.Equal(["create E", "activate E", "create G", "activate G"], _calls);
        Assert.True(copy.ActiveInHierarchy);

        _calls.Clear();
        game.Step();
        // The hooks go phase by phase over both objects, not object by object: both first-frame
        // calls come before any physics call.
        Assert.Equal(["first E", "first G", "physics E", "physics G", "frame E", "frame G"], _calls);
    }

    [Fact]
    public void An_inactive_template_defers_creation_to_the_copys_first_activation()
    {
        var game = new TestGame(_ => { });
        var copy = game.Scene.Clone(Plane(active: false));
        Assert.False(copy.ActiveSelf);
        // Only the root's own flag is off. The gun's flag stays on, yet its hooks wait too,
        // because its parent is inactive.
        Assert.True(copy.GetChild(0).ActiveSelf);
        game.Steps(2);
        Assert.Empty(_calls);

        copy.SetActive(true);
        Assert.Equal(["create E", "activate E", "create G", "activate G"], _calls);
    }

    [Fact]
    public void The_position_and_rotation_given_to_Instantiate_are_in_place_when_creation_runs()
    {
        var template = new Template("Missile", root =>
        {
            root.Rec(_calls).On("create", r => _calls.Add($"at {r.gameObject.Position.X},{r.gameObject.Position.Y} {r.gameObject.Rotation}"));
            root.Scene.CreateObject("Flame", root).LocalPosition = new Vector3(0f, -1f, 0f);
            // A local offset of (0,-1) turned by 90 degrees becomes (1,0), and adding the root's
            // (2,3) gives (3,3). Rounding removes the float error of the rotation.
            root.GetChild(0).Rec(_calls).On("create", r => _calls.Add($"at {MathF.Round(r.gameObject.Position.X, 3)},{MathF.Round(r.gameObject.Position.Y, 3)}"));
        });
        var game = new TestGame(_ => { });
        var copy = game.Scene.Clone(template, new Vector3(2f, 3f, 0f), 90f);

        Assert.Equal(["create Missile(Clone)", "at 2,3 90", "activate Missile(Clone)", "create Flame", "at 3,3", "activate Flame"], _calls);
        Assert.Equal(new Vector3(2f, 3f, 0f), copy.Position);
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_copy_in_world_space()
    {
        var game = new TestGame(_ => { });
        var parent = game.Scene.CreateObject("Squad");
        parent.Position = new Vector3(10f, 0f, 0f);
        var copy = game.Scene.Clone(Plane(), new Vector3(1f, 1f, 0f), 0f, parent);
        Assert.Same(parent, copy.Parent);
        Approx.Equal(new Vector3(1f, 1f, 0f), copy.Position);
        // The parent stands at x = 10, so a world x of 1 is a local x of 1 - 10 = -9.
        Approx.Equal(new Vector3(-9f, 1f, 0f), copy.LocalPosition);
    }

    [Fact]
    public void Instantiating_under_an_inactive_parent_defers_creation()
    {
        var game = new TestGame(_ => { });
        var parent = game.Scene.CreateObject("Pool", active: false);
        var copy = game.Scene.Clone(Plane(), null, null, parent);
        Assert.Empty(_calls);
        parent.SetActive(true);
        Assert.Equal(["create E", "activate E", "create G", "activate G"], _calls);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_made_while_the_scene_is_built_wait_for_the_whole_scene()
    {
        var game = new TestGame(s =>
        {
            s.Clone(Plane());
            _calls.Add("built copy");
            s.CreateObject("After").Rec(_calls);
        });
        // "built copy" comes first because no hook runs until the build action has finished. The
        // hooks then follow the order in which the objects were made.
        Assert.Equal(["built copy", "create E", "activate E", "create G", "activate G", "create After", "activate After"], _calls);
    }
}
