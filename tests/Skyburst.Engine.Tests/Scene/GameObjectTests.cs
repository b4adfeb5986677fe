/*
 * Pins how a scene object's own values combine with those of its ancestors: activity flags, world
 * position and rotation, parenting, and lookup by child name. The tests build their objects in the
 * callback given to TestGame, which has run by the time the constructor returns, so the captured
 * objects can be used at once. Many of them start from the three-level tree that Chain makes.
 * Expected vectors are worked out by hand: a child's local offset is turned by the parent's world
 * rotation and added to the parent's world position.
 */
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Scene;

public class GameObjectTests
{
    /// <summary>
    /// Builds Root &gt; Mid &gt; Leaf with the given own activity flags. An inactive parent does
    /// not stop its children being made, so a row such as (false, true, true) still yields three
    /// objects.
    /// </summary>
    private static (TestGame Game, GameObject Root, GameObject Mid, GameObject Leaf) Chain(bool root, bool mid, bool leaf)
    {
        // The null! starts satisfy the compiler, which cannot tell that the lambda assigns the
        // variables before they are read.
        GameObject r = null!, m = null!, l = null!;
        var game = new TestGame(s =>
        {
            r = s.CreateObject("Root", active: root);
            m = s.CreateObject("Mid", r, active: mid);
            l = s.CreateObject("Leaf", m, active: leaf);
        });
        return (game, r, m, l);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, false)]
    public void An_object_is_active_in_the_scene_only_with_all_its_ancestors(bool root, bool mid, bool leaf, bool leafActive)
    {
        var (_, _, _, l) = Chain(root, mid, leaf);
        // The own flag ignores the ancestors: in the row (true, false, true) Leaf reports
        // ActiveSelf true, yet Mid switches it off in the hierarchy.
        Assert.Equal(leaf, l.ActiveSelf);
        Assert.Equal(leafActive, l.ActiveInHierarchy);
    }

    [Fact]
    public void Switching_an_ancestor_changes_the_descendants_state_but_not_their_own_flags()
    {
        var (game, r, m, l) = Chain(true, true, true);
        r.SetActive(false);
        Assert.True(m.ActiveSelf);
        Assert.True(l.ActiveSelf);
        Assert.False(l.ActiveInHierarchy);
        r.SetActive(true);
        Assert.True(l.ActiveInHierarchy);

        // No step follows, so destruction must clear the activity at once rather than at the end
        // of a frame.
        game.Scene.Destroy(l);
        Assert.False(l.ActiveInHierarchy);
    }

    [Fact]
    public void World_position_and_rotation_are_derived_through_the_parents()
    {
        var (_, r, m, l) = Chain(true, true, true);
        r.LocalPosition = new Vector3(1f, 2f, 0f);
        r.LocalRotation = 90f;
        m.LocalPosition = new Vector3(1f, 0f, 0.5f);
        m.LocalRotation = 90f;
        l.LocalPosition = new Vector3(0f, 2f, 0f);
        l.LocalRotation = -45f;

        // Mid: (1, 0) turned 90° counter-clockwise is (0, 1).
        Approx.Equal(new Vector3(1f, 3f, 0.5f), m.Position);
        // Rotations add up down the chain: 90 + 90 is 180 here, and 180 - 45 gives Leaf its 135
        // below.
        Assert.Equal(180f, m.Rotation);
        // Leaf: (0, 2) turned 180° is (0, -2).
        Approx.Equal(new Vector3(1f, 1f, 0.5f), l.Position);
        Assert.Equal(135f, l.Rotation);

        // Setting a world value solves for the local one. The offset from Mid is (5 - 1, 5 - 3) =
        // (4, 2), and undoing Mid's 180° makes it (-4, -2); z gives 0.5 - 0.5 = 0.
        l.Position = new Vector3(5f, 5f, 0.5f);
        Approx.Equal(new Vector3(5f, 5f, 0.5f), l.Position);
        Approx.Equal(new Vector3(-4f, -2f, 0f), l.LocalPosition);
        l.Rotation = 0f;
        // 0 - 180 stays -180; the local rotation is not wrapped to the equivalent 180.
        Assert.Equal(-180f, l.LocalRotation);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(-90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(45f, -0.70710678f, 0.70710678f)]
    public void Up_is_where_the_nose_points_counter_clockwise_positive(float rotation, float x, float y)
    {
        var (_, r, _, _) = Chain(true, true, true);
        r.Rotation = rotation;
        // Up is (-sin, cos) of the rotation, so 0° points along +y and 90° gives (-1, 0).
        Approx.Equal(new Vector2(x, y), r.Up);
    }

    [Fact]
    public void Up_follows_the_parents_rotation()
    {
        var (_, r, m, _) = Chain(true, true, true);
        r.Rotation = 90f;
        m.LocalRotation = 90f;
        // The world rotation is 90 + 90 = 180, which turns (0, 1) into (0, -1); the local 90°
        // alone would give (-1, 0).
        Approx.Equal(new Vector2(0f, -1f), m.Up);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_rotation_when_asked()
    {
        GameObject plane = null!, carrier = null!;
        _ = new TestGame(s =>
        {
            plane = s.CreateObject("Plane");
            carrier = s.CreateObject("Carrier");
        });
        plane.Position = new Vector3(3f, 4f, 0f);
        plane.Rotation = 30f;
        carrier.Position = new Vector3(1f, 1f, 0f);
        carrier.Rotation = 90f;

        // The world pose is kept by default, so the local values have to be recomputed against the
        // carrier.
        plane.SetParent(carrier);
        Assert.Same(carrier, plane.Parent);
        Assert.Contains(plane, carrier.Children);
        Approx.Equal(new Vector3(3f, 4f, 0f), plane.Position);
        Approx.Angle(30f, plane.Rotation);
        // (2, 3) seen from axes turned 90°: (3, -2).
        Approx.Equal(new Vector3(3f, -2f, 0f), plane.LocalPosition);
        // The carrier's turn is taken off: 30 - 90 = -60.
        Approx.Angle(-60f, plane.LocalRotation);

        // Without a parent the local values equal the world ones, and the object joins the scene's
        // roots.
        plane.SetParent(null);
        Assert.Null(plane.Parent);
        Assert.DoesNotContain(plane, carrier.Children);
        Assert.Contains(plane, plane.Scene.Roots);
        Approx.Equal(new Vector3(3f, 4f, 0f), plane.LocalPosition);
        Approx.Angle(30f, plane.LocalRotation);
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_position_keeps_the_local_values()
    {
        GameObject plane = null!, carrier = null!;
        _ = new TestGame(s =>
        {
            plane = s.CreateObject("Plane");
            carrier = s.CreateObject("Carrier");
        });
        plane.Position = new Vector3(1f, 0f, 0f);
        carrier.Position = new Vector3(10f, 0f, 0f);
        carrier.Rotation = 90f;

        plane.SetParent(carrier, keepWorldPosition: false);
        Approx.Equal(new Vector3(1f, 0f, 0f), plane.LocalPosition);
        // The unchanged local (1, 0) turned 90° is (0, 1), and adding the carrier's (10, 0) gives
        // (10, 1).
        Approx.Equal(new Vector3(10f, 1f, 0f), plane.Position);
    }

    // Root > Mid > Leaf. Each refused move leaves the hierarchy exactly as it was, and the scene still ticks.
    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Leaf", "Leaf")]
    [InlineData("Root", "Mid")]
    [InlineData("Root", "Leaf")]
    [InlineData("Mid", "Leaf")]
    public void An_object_cannot_be_put_under_itself_or_its_descendants(string mover, string newParent)
    {
        var (game, root, mid, leaf) = Chain(true, true, true);
        // Theory rows can hold constants but not live objects, so they carry names that are looked
        // up here.
        var byName = new Dictionary<string, GameObject> { ["Root"] = root, ["Mid"] = mid, ["Leaf"] = leaf };
        var e = Assert.Throws<InvalidOperationException>(() => byName[mover].SetParent(byName[newParent]));
        Assert.Contains(mover, e.Message, StringComparison.Ordinal);

        Assert.Null(root.Parent);
        Assert.Same(root, mid.Parent);
        Assert.Same(mid, leaf.Parent);
        // Comparing whole lists also catches a child that was lost or added twice, which the
        // Parent checks would miss.
        Assert.Equal([mid], root.Children);
        Assert.Equal([leaf], mid.Children);
        Assert.Equal([root], game.Scene.Roots);
        Assert.True(leaf.ActiveInHierarchy);
        game.Step();
    }

    [Fact]
    public void Moving_an_object_under_a_sibling_or_an_ancestor_is_allowed()
    {
        var (game, root, mid, leaf) = Chain(true, true, true);
        var other = game.Scene.CreateObject("Other");
        // Mid takes Leaf along, so after this move Leaf hangs under Other and Root is no longer
        // above it.
        mid.SetParent(other);
        Assert.Same(other, mid.Parent);
        Assert.Same(mid, leaf.Parent);
        leaf.SetParent(root);
        Assert.Same(root, leaf.Parent);
        Assert.Empty(mid.Children);
    }

    [Fact]
    public void A_destroyed_object_or_one_of_another_scene_is_refused_as_a_parent_and_nothing_is_made()
    {
        var (game, root, _, leaf) = Chain(true, true, true);
        var gone = game.Scene.CreateObject("Gone");
        game.Scene.Destroy(gone);
        var elsewhere = new TestGame(s => s.CreateObject("Elsewhere")).Scene.Roots[0];
        // Counted after Gone is destroyed and with no step before the check, so a difference could
        // come from the refused calls alone.
        var objects = game.Scene.Objects.Count;

        Assert.Throws<InvalidOperationException>(() => leaf.SetParent(gone));
        Assert.Throws<InvalidOperationException>(() => leaf.SetParent(elsewhere));
        // Both creating calls must refuse the parent before they register anything, or the count
        // and the roots checked below would change.
        Assert.Throws<InvalidOperationException>(() => game.Scene.CreateObject("Orphan", gone));
        Assert.Throws<InvalidOperationException>(() => game.Scene.Clone(new Template("thing", _ => { }), null, null, elsewhere));

        Assert.Equal(objects, game.Scene.Objects.Count);
        Assert.Null(game.Scene.FindByName("Orphan"));
        Assert.Equal("Mid", leaf.Parent!.Name);
        Assert.Equal([root], game.Scene.Roots);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, -1f, 0f)]
    [InlineData(-90f, 0f, 2f, 2f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 1f)]
    [InlineData(180f, 1f, 1f, -1f, -1f)]
    public void TranslateLocal_moves_along_the_objects_own_axes(float rotation, float dx, float dy, float wx, float wy)
    {
        GameObject a = null!;
        _ = new TestGame(s => a = s.CreateObject("A"));
        a.Position = new Vector3(5f, 5f, 2f);
        a.Rotation = rotation;
        a.TranslateLocal(new Vector2(dx, dy));
        // wx and wy are the shift in the world: at -90° a local (0, 2) becomes (2, 0), ending at
        // (7, 5). The shift is two-dimensional, so z stays 2.
        Approx.Equal(new Vector3(5f + wx, 5f + wy, 2f), a.Position);
    }

    [Fact]
    public void TranslateLocal_on_a_child_uses_its_world_rotation()
    {
        var (_, r, m, _) = Chain(true, true, true);
        r.Rotation = 90f;
        m.LocalPosition = Vector3.Zero;
        // Mid's own rotation is 0 but its world rotation is 90°, so its local up moves it by (-1,
        // 0) in the world. Seen in Root's turned axes, that is (0, 1) again.
        m.TranslateLocal(new Vector2(0f, 1f));
        Approx.Equal(new Vector3(-1f, 0f, 0f), m.Position);
        Approx.Equal(new Vector3(0f, 1f, 0f), m.LocalPosition);
    }

    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        var (_, r, m, l) = Chain(true, true, true);
        Assert.Same(m, r.Find("Mid"));
        Assert.Same(l, r.Find("Mid/Leaf"));
        // A path segment is matched against direct children, so a grandchild is not found by its
        // bare name.
        Assert.Null(r.Find("Leaf"));
        Assert.Null(r.Find("Mid/Nope"));
    }
}
