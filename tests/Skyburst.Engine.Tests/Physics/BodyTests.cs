/*
 * Checks that Body2D turns velocities into movement, in whole physics steps and in world space.
 * The Game helper builds one object with a body and given velocities; the tests step the game and
 * compare position and rotation with the distance worked out by hand. Velocities are in units and
 * degrees per second, and a default step is one sixtieth of a second.
 */
using System.Numerics;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Physics;

public class BodyTests
{
    private static (TestGame Game, GameObject Plane, Body2D Body) Game(Vector2 velocity, float angular)
    {
        GameObject plane = null!;
        Body2D body = null!;
        var game = new TestGame(s =>
        {
            plane = s.CreateObject("Plane");
            body = plane.AddComponent<Body2D>();
            body.Velocity = velocity;
            body.AngularVelocity = angular;
        });
        return (game, plane, body);
    }

    [Fact]
    public void Velocity_and_angular_velocity_move_the_object_each_physics_tick()
    {
        var (game, plane, _) = Game(new Vector2(3f, -1.5f), 90f);
        game.Step();
        Approx.Equal(new Vector3(3f / 60f, -1.5f / 60f, 0f), plane.Position, 1e-6f);
        // 90 degrees a second over one sixtieth of a second is 1.5 degrees.
        Approx.Angle(1.5f, plane.Rotation, 1e-4f);

        // With the first step this makes 60, a full second, so the totals equal the velocities.
        // The tolerances are wider because rounding errors add up over the steps.
        game.Steps(59);
        Approx.Equal(new Vector3(3f, -1.5f, 0f), plane.Position, 1e-3f);
        Approx.Angle(90f, plane.Rotation, 1e-2f);
    }

    // Movement follows the physics ticks, not the frames: a frame of two steps moves twice as far.
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(2f / 60f, 2)]
    [InlineData(0.5f / 60f, 0)]
    public void Bodies_move_by_whole_fixed_steps(float frameTime, int steps)
    {
        var (game, plane, _) = Game(new Vector2(6f, 0f), 0f);
        game.Step(dt: frameTime);
        Approx.Equal(new Vector3(6f / 60f * steps, 0f, 0f), plane.Position, 1e-6f);
        // Half a step's worth of time gives no tick and no movement at all, rather than half the
        // distance.
        Assert.Equal(steps, game.Runtime.Clock.PhysicsTickCount);
    }

    [Fact]
    public void An_inactive_body_does_not_move()
    {
        var (game, plane, _) = Game(new Vector2(1f, 0f), 45f);
        plane.SetActive(false);
        game.Steps(30);
        // Compared exactly, as a body that is never moved gathers no rounding error.
        Assert.Equal(Vector3.Zero, plane.Position);
        Assert.Equal(0f, plane.Rotation);
    }

    [Fact]
    public void A_child_body_moves_in_world_space_under_a_turned_parent()
    {
        GameObject child = null!;
        var game = new TestGame(s =>
        {
            var parent = s.CreateObject("Carrier");
            parent.Rotation = 90f;
            child = s.CreateObject("Drone", parent);
            child.AddComponent<Body2D>().Velocity = new Vector2(0f, 6f);
        });
        game.Steps(10);
        // Ten steps at 6 units a second cover one unit straight up. Were the velocity taken in the
        // parent's space, its turn of 90 degrees would send the drone along the x axis instead.
        Approx.Equal(new Vector3(0f, 1f, 0f), child.Position, 1e-4f);
    }
}
