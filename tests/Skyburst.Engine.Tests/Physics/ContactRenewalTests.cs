/*
 * Checks that overlapping colliders which stay put meet again once one of them has been switched
 * off and on. Each test builds a small scene through Shape, whose recorders all write to the
 * shared _calls list, then steps the game and compares the list before and after the toggle. One
 * test toggles either shape, a parent, or a shape from inside its own contact handler; the other
 * fixes the order of renewed deliveries.
 */
using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Physics;

/// <summary>A shape that left the scene and came back between two ticks meets what it overlaps anew, without moving.</summary>
public class ContactRenewalTests
{
    private readonly List<string> _calls = new();

    private GameObject Shape(GameScene s, string name, string kind, float x, GameObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Position = new Vector3(x, 0f, 0f);
        if (kind == "box") o.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        else o.AddComponent<CircleCollider2D>().Radius = 0.4f;
        o.Rec(_calls);
        return o;
    }

    /// <summary>
    /// Counts deliveries, not pairs: one overlapping pair adds two entries, one for each object.
    /// </summary>
    private int Contacts() => _calls.Of("trigger").Count;

    [Theory]
    [InlineData("circle", "moved object")]
    [InlineData("box", "moved object")]
    [InlineData("circle", "other object")]
    [InlineData("box", "other object")]
    [InlineData("circle", "parent")]
    [InlineData("box", "parent")]
    [InlineData("circle", "during its own contact")]
    [InlineData("box", "during its own contact")]
    public void Made_inactive_and_active_again_between_ticks_is_a_new_contact(string kind, string what)
    {
        GameObject plane = null!, holder = null!, star = null!;
        var game = new TestGame(s =>
        {
            plane = Shape(s, "Plane", kind, 0f);
            holder = s.CreateObject("Holder");
            star = Shape(s, "Star", kind, 0.2f, holder);
        });
        if (what == "during its own contact")
        {
            // Collected and put back on the same spot by the contact itself, as a pool hands the same star out again.
            plane.GetComponent<Recorder>()!.On("trigger", _ =>
            {
                star.SetActive(false);
                star.SetActive(true);
            });
        }
        game.Step();
        Assert.Equal(2, Contacts());
        // Doubles as the index of the first new entry: with 2 recorded so far, the renewed contact
        // starts at [2].
        var before = Contacts();

        if (what != "during its own contact")
        {
            // Toggling the holder reaches Star only through its parent, so Star's own active flag
            // is not touched.
            var toggled = what switch { "moved object" => star, "other object" => plane, _ => holder };
            toggled.SetActive(false);
            toggled.SetActive(true);
        }
        game.Step();
        Assert.True(Contacts() > before, "no contact after the shape came back");
        Assert.Equal("trigger Plane<-Star", _calls.Of("trigger")[before]);
    }

    [Fact]
    public void A_shape_left_alone_does_not_meet_again_and_the_order_stays_by_creation()
    {
        GameObject b = null!;
        var game = new TestGame(s =>
        {
            Shape(s, "A", "circle", 0f);
            b = Shape(s, "B", "circle", 0.2f);
            Shape(s, "C", "circle", 0.4f);
        });
        game.Step();
        Assert.Equal(["trigger A<-B", "trigger B<-A", "trigger A<-C", "trigger C<-A", "trigger B<-C", "trigger C<-B"],
            _calls.Of("trigger"));
        game.Steps(3);
        // Three pairs, at distances 0.2, 0.4 and 0.2 against a radius sum of 0.8, give six
        // deliveries that further ticks must not add to.
        Assert.Equal(6, Contacts());

        // B comes back with a newer contact id than C's, yet is still delivered in creation order.
        b.SetActive(false);
        b.SetActive(true);
        game.Step();
        // Only the pairs with B are renewed; A and C kept overlapping, so they add nothing after
        // the first six.
        Assert.Equal(["trigger A<-B", "trigger B<-A", "trigger B<-C", "trigger C<-B"], _calls.Of("trigger").Skip(6));
    }
}
