/*
 * Tests which collider pairs begin an overlap, who is told, how often and in what order. The
 * Circle and Shape helpers create objects with a collider and a recorder, and all recorders append
 * to _calls, from which Triggers picks the contact deliveries. A typical test builds its scene in
 * the TestGame callback, steps the game and compares those entries, written as receiver<-other.
 * The cases cover delivery rules, the parent hierarchy, the overlap geometry, and the grid search
 * for pairs, including shapes at extreme positions.
 */
using System.Globalization;
using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty; a test
    /// that builds several games in one case has to clear it itself.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The default radius of 0.5 makes two such circles overlap when their centres are less than
    /// 1.0 apart, which the positions in the tests rely on.
    /// </summary>
    private GameObject Circle(GameScene s, string name, float x, float y, float radius = 0.5f, GameObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Position = new Vector3(x, y, 0f);
        o.AddComponent<CircleCollider2D>().Radius = radius;
        o.Rec(_calls);
        return o;
    }

    private List<string> Triggers() => _calls.Of("trigger");

    [Fact]
    public void A_begun_overlap_is_delivered_once_to_both_objects()
    {
        GameObject a = null!, b = null!;
        var game = new TestGame(s =>
        {
            a = Circle(s, "A", 0f, 0f);
            b = Circle(s, "B", 5f, 0f);
        });
        game.Steps(2);
        Assert.Empty(Triggers());

        // A distance of 0.8 is inside the touching distance of 1.0, so the overlap begins in this
        // tick.
        b.Position = new Vector3(0.8f, 0f, 0f);
        game.Step();
        Assert.Equal(["trigger A<-B", "trigger B<-A"], Triggers());
        // The recorded lines hold only names; this checks that each side was handed the very
        // object it met.
        Assert.Same(b, a.GetComponent<Recorder>()!.LastOther);
        Assert.Same(a, b.GetComponent<Recorder>()!.LastOther);

        // Still overlapping, and moving within the overlap: nothing new.
        b.Position = new Vector3(0.5f, 0.2f, 0f);
        game.Steps(10);
        Assert.Equal(2, Triggers().Count);

        // The pair has to be seen apart for at least one tick, or the return at -0.9 would count
        // as the same overlap and deliver nothing.
        b.Position = new Vector3(3f, 0f, 0f);
        game.Steps(2);
        b.Position = new Vector3(-0.9f, 0f, 0f);
        game.Step();
        Assert.Equal(["trigger A<-B", "trigger B<-A", "trigger A<-B", "trigger B<-A"], Triggers());
    }

    [Fact]
    public void Triggers_are_delivered_during_the_physics_tick_after_bodies_moved()
    {
        var game = new TestGame(s =>
        {
            Circle(s, "A", 0f, 0f);
            // B starts 0.05 beyond the touching distance of 1.0 and moves left at 6 units a
            // second, so a contact in the very first step shows that overlaps are tested after the
            // bodies have moved.
            var b = Circle(s, "B", 1.05f, 0f);
            b.AddComponent<Body2D>().Velocity = new Vector2(-6f, 0f);
        });
        game.Step();
        // Creation and activation entries are filtered out, which leaves the order within one
        // tick: first updates, physics updates, contacts, then frame updates.
        Assert.Equal(["first A", "first B", "physics A", "physics B", "trigger A<-B", "trigger B<-A", "frame A", "frame B"],
            _calls.Where(c => !c.StartsWith("create", StringComparison.Ordinal) && !c.StartsWith("activate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Overlapping_from_the_start_is_an_overlap_that_began()
    {
        var game = new TestGame(s =>
        {
            Circle(s, "A", 0f, 0f);
            Circle(s, "B", 0.1f, 0f);
        });
        game.Steps(3);
        Assert.Equal(["trigger A<-B", "trigger B<-A"], Triggers());
    }

    [Fact]
    public void Reactivating_an_object_inside_an_overlap_begins_it_again()
    {
        GameObject b = null!;
        var game = new TestGame(s =>
        {
            Circle(s, "A", 0f, 0f);
            b = Circle(s, "B", 0.1f, 0f);
        });
        game.Step();
        b.SetActive(false);
        game.Steps(2);
        b.SetActive(true);
        game.Step();
        // Two deliveries from the start and two after the return; the ticks with B inactive add
        // none.
        Assert.Equal(4, Triggers().Count);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("other")]
    public void A_contact_whose_object_was_made_inactive_by_the_first_delivery_is_not_delivered_to_the_second(string whom)
    {
        GameObject a = null!, b = null!;
        var game = new TestGame(s =>
        {
            a = Circle(s, "A", 0f, 0f);
            b = Circle(s, "B", 0.5f, 0f);
        });
        // A was created first and so is told first. Its handler switches off either the receiver
        // or the other object, and in both cases B's half of the contact must be dropped.
        a.GetComponent<Recorder>()!.On("trigger", _ => (whom == "self" ? a : b).SetActive(false));
        game.Step();
        Assert.Equal(["trigger A<-B"], Triggers());
    }

    [Fact]
    public void Later_contacts_of_the_same_tick_skip_an_object_made_inactive_meanwhile()
    {
        GameObject bullet = null!;
        var game = new TestGame(s =>
        {
            Circle(s, "Enemy1", 0f, 0f);
            // The bullet touches both enemies in the same tick: 0.5 and 0.6 away, against a radius
            // sum of 0.7. The enemies are 1.1 apart and do not touch each other.
            bullet = Circle(s, "Bullet", 0.5f, 0f, 0.2f);
            Circle(s, "Enemy2", 1.1f, 0f);
        });
        // The first enemy hit spends the bullet.
        game.Scene.FindByName("Enemy1")!.GetComponent<Recorder>()!.On("trigger", _ => bullet.SetActive(false));
        game.Step();
        // Three deliveries are dropped: the bullet's own half of the first contact and both halves
        // of the one with Enemy2.
        Assert.Equal(["trigger Enemy1<-Bullet"], Triggers());
    }

    [Fact]
    public void An_object_and_its_own_descendants_never_touch()
    {
        var game = new TestGame(s =>
        {
            var plane = Circle(s, "Plane", 0f, 0f);
            var wing = Circle(s, "Wing", 0.2f, 0f, 0.5f, plane);
            // Tip is a grandchild of Plane, so the rule is checked beyond direct parent and child.
            // The offsets are small against the touching distance of 1.0, so geometry alone would
            // report contacts.
            Circle(s, "Tip", 0.3f, 0f, 0.5f, wing);
        });
        game.Steps(3);
        Assert.Empty(Triggers());
    }

    [Fact]
    public void Two_shapes_on_one_object_never_touch_but_each_meets_others_once_per_pair()
    {
        GameObject plane = null!;
        var game = new TestGame(s =>
        {
            plane = Circle(s, "Plane", 0f, 0f);
            // The box lies across the circle on the same object, so the first two steps would
            // report a contact if shapes of one object were paired.
            plane.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
            Circle(s, "Other", 5f, 0f);
        });
        game.Steps(2);
        Assert.Empty(Triggers());
        // At 0.9 with radius 0.5, Other overlaps both the circle of radius 0.5 and the box, which
        // reaches to x = 1.
        game.Scene.FindByName("Other")!.Position = new Vector3(0.9f, 0f, 0f);
        game.Step();
        // Both shapes of Plane overlap Other: one pair per shape.
        Assert.Equal(2, Triggers().Count(t => t == "trigger Plane<-Other"));
    }

    [Fact]
    public void Siblings_under_one_parent_do_touch()
    {
        var game = new TestGame(s =>
        {
            // Squad has no collider of its own and only supplies the common parent.
            var squad = s.CreateObject("Squad");
            Circle(s, "Left", 0f, 0f, 0.5f, squad);
            Circle(s, "Right", 0.5f, 0f, 0.5f, squad);
        });
        game.Step();
        Assert.Equal(["trigger Left<-Right", "trigger Right<-Left"], Triggers());
    }

    [Fact]
    public void A_destroyed_object_gets_no_more_contacts()
    {
        GameObject a = null!, b = null!;
        var game = new TestGame(s =>
        {
            a = Circle(s, "A", 0f, 0f);
            b = Circle(s, "B", 5f, 0f);
        });
        game.Step();
        game.Scene.Destroy(a);
        // B is moved to where A was, so a collider left behind by the destroyed object would show
        // up as a contact.
        b.Position = Vector3.Zero;
        game.Steps(3);
        Assert.Empty(Triggers());
    }

    // A shape is "circle r x y" or "box w h x y rotation", with an optional offset "... +ox,oy".
    [Theory]
    [InlineData("circle 0.5 0 0", "circle 0.5 0.99 0", true)]
    [InlineData("circle 0.5 0 0", "circle 0.5 1.01 0", false)]
    [InlineData("circle 0.3 0 0", "circle 0.2 0.3 0.3", true)]
    [InlineData("box 1 1 0 0 0", "circle 0.5 0.99 0", true)]
    [InlineData("box 1 1 0 0 0", "circle 0.5 1.01 0", false)]
    // Near a corner the box is not its bounding circle: 0.3, 0.3 past the corner is 0.424 away.
    [InlineData("box 1 1 0 0 0", "circle 0.4 0.8 0.8", false)]
    [InlineData("box 1 1 0 0 0", "circle 0.45 0.8 0.8", true)]
    [InlineData("box 2 0.2 0 0 90", "circle 0.1 0 0.9", true)]
    [InlineData("box 2 0.2 0 0 90", "circle 0.1 0.9 0", false)]
    [InlineData("box 4 0.2 0 0 30", "circle 0.2 1.5588 0.9", true)]
    [InlineData("box 4 0.2 0 0 30", "circle 0.2 1.8 0", false)]
    [InlineData("box 1 1 0 0 0", "box 1 1 0.99 0 0", true)]
    [InlineData("box 1 1 0 0 0", "box 1 1 1.01 0 0", false)]
    [InlineData("box 1 1 0 0 0", "box 1 1 1.1 0 45", true)]
    [InlineData("box 1 1 0 0 0", "box 1 1 0.9 0.9 45", false)]
    [InlineData("box 1 1 0 0 45", "box 1 1 1.3 0 45", true)]
    [InlineData("box 3 0.2 0 0 0", "box 3 0.2 0 1 60", true)]
    [InlineData("box 3 0.2 0 0 0", "box 3 0.2 2.5 1 60", false)]
    // An offset turns with its object: (1, 0) on an object turned 90° sits at (0, 1).
    [InlineData("circle 0.2 0 0 90 +1,0", "circle 0.2 0 1.3", true)]
    [InlineData("circle 0.2 0 0 90 +1,0", "circle 0.2 1 0", false)]
    public void Shapes_overlap_as_their_geometry_says(string first, string second, bool touch)
    {
        // Either order of making gives the same answer.
        foreach (var (x, y) in new[] { (first, second), (second, first) })
        {
            // Both rounds share the list, so entries of the first order must go before the second
            // is counted.
            _calls.Clear();
            var game = new TestGame(s =>
            {
                Shape(s, "A", x);
                Shape(s, "B", y);
            });
            game.Step();
            // Two objects with one shape each form at most one pair, which gives two deliveries or
            // none.
            Assert.Equal(touch ? 2 : 0, Triggers().Count);
        }
    }

    /// <summary>
    /// Builds an object from the text form used in the cases above. The fixed fields come first and
    /// next then points at the first optional one: "circle 0.2 0 0 90 +1,0" has next = 4, takes 90
    /// as the rotation, and finds the offset at index 5.
    /// </summary>
    private void Shape(GameScene s, string name, string text)
    {
        var parts = text.Split(' ');
        // The invariant culture keeps the decimal point readable on machines whose own culture
        // uses a comma.
        float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
        var o = s.CreateObject(name);
        Collider2D c;
        int next;
        if (parts[0] == "circle")
        {
            c = o.AddComponent<CircleCollider2D>();
            ((CircleCollider2D)c).Radius = F(1);
            o.Position = new Vector3(F(2), F(3), 0f);
            next = 4;
        }
        else
        {
            c = o.AddComponent<BoxCollider2D>();
            ((BoxCollider2D)c).Size = new Vector2(F(1), F(2));
            o.Position = new Vector3(F(3), F(4), 0f);
            next = 5;
        }
        // A leading plus marks an offset, so a rotation in the text must be written without one.
        if (parts.Length > next && !parts[next].StartsWith('+')) o.Rotation = F(next++);
        if (parts.Length > next)
        {
            // Drops the plus and splits at the comma: "+1,0" becomes (1, 0).
            var xy = parts[next][1..].Split(',');
            c.Offset = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
        }
        o.Rec(_calls);
    }

    // Cells are 2 units wide: pairs straddling x = 0, y = 0 and the boundaries at 2 are still found.
    [Theory]
    [InlineData(-0.1f, 0f, 0.1f, 0f)]
    [InlineData(0f, -0.1f, 0f, 0.1f)]
    [InlineData(1.9f, 0f, 2.1f, 0f)]
    [InlineData(1.95f, 1.95f, 2.05f, 2.05f)]
    [InlineData(-2.05f, -1.95f, -1.95f, -2.05f)]
    [InlineData(3.9f, 5.9f, 4.1f, 6.1f)]
    [InlineData(-0.05f, 1.99f, 0.05f, 2.01f)]
    public void The_grid_finds_pairs_across_cell_borders(float ax, float ay, float bx, float by)
    {
        // A compact field is binned into an array of cells; a shape far away makes it a table of the cells in use.
        foreach (var farAway in new[] { false, true })
        {
            _calls.Clear();
            var game = new TestGame(s =>
            {
                Circle(s, "A", ax, ay, 0.2f);
                Circle(s, "B", bx, by, 0.2f);
                // Far touches neither circle; it only stretches the field, so the expected
                // deliveries are the same in both rounds.
                if (farAway) Circle(s, "Far", 1e5f, -1e5f, 0.2f);
            });
            game.Step();
            Assert.Equal(["trigger A<-B", "trigger B<-A"], Triggers());
        }
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("-1e30")]
    [InlineData("4294967000")]
    public void A_shape_at_an_unusable_place_does_not_keep_the_others_from_meeting(string x)
    {
        // The positions come as text because float.Parse also reads NaN and the infinities by
        // name.
        var at = float.Parse(x, CultureInfo.InvariantCulture);
        var game = new TestGame(s =>
        {
            Circle(s, "A", 0f, 0f, 0.3f);
            // Created between A and B, which are 0.4 apart with a radius sum of 0.6 and must still
            // find each other.
            Circle(s, "Lost", at, 0f, 0.3f);
            Circle(s, "B", 0.4f, 0f, 0.3f);
        });
        game.Step();
        Assert.Equal(["trigger A<-B", "trigger B<-A"], Triggers());
    }

    [Fact]
    public void A_shape_larger_than_a_cell_meets_one_far_from_its_centre_once()
    {
        var game = new TestGame(s =>
        {
            Circle(s, "Big", 0f, 0f, 5f);
            // About 4.73 from Big's centre, within the radius sum of 5.1, yet more than two cells
            // away from it. Away, at about 9.9, stays clear.
            Circle(s, "Small", 4.7f, 0.5f, 0.1f);
            Circle(s, "Away", 7f, 7f, 0.1f);
        });
        game.Step();
        Assert.Equal(["trigger Big<-Small", "trigger Small<-Big"], Triggers());
        // Big covers many cells, so this checks that the pair itself is counted once, not merely
        // delivered once.
        Assert.Equal(1, game.Scene.Physics.ContactPairsLastTick);
    }

    [Fact]
    public void Contacts_are_delivered_in_a_stable_order()
    {
        var game = new TestGame(s =>
        {
            Circle(s, "A", 10f, 10f, 0.3f);
            Circle(s, "B", -10f, -10f, 0.3f);
            Circle(s, "C", 10.2f, 10f, 0.3f);
            Circle(s, "D", -10.2f, -10f, 0.3f);
        });
        game.Step();
        // The order follows creation, not position: A's pair comes before B's although B and D sit
        // at the lower coordinates.
        Assert.Equal(["trigger A<-C", "trigger C<-A", "trigger B<-D", "trigger D<-B"], Triggers());
    }
}
