/*
 * Plays a small physics scene twice from a seed and a fixed script of key presses, and compares
 * the final states as text. Run builds the scene from the Drone template, steps it frame by frame
 * and writes a line for each drifter plus one last random draw. Drifter and Spawner take their
 * chance values from the engine's Random, so two runs agree only if every draw, physics tick and
 * contact comes in the same order.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Skyburst.Engine.Input;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests;

public class DeterminismTests
{
    /// <summary>Drifts at a random speed, is nudged at random every physics tick and steered by the horizontal axis.</summary>
    private sealed class Drifter : Component, IPhysicsHook
    {
        private Body2D _body = null!;
        public int Hits;

        protected internal override void OnCreate()
        {
            // Needs a Body2D on the same object, which the Drone template adds before the Drifter.
            _body = GetComponent<Body2D>()!;
            _body.Velocity = Random.InUnitDisc() * Random.Between(0.5f, 3f);
            _body.AngularVelocity = Random.Between(-90f, 90f);
        }

        void IPhysicsHook.OnPhysics(float dt)
        {
            var steer = Input.TurnAxis;
            _body.Velocity += new Vector2(steer * 2f * dt, 0f) + Random.InUnitDisc() * 0.1f;
            _body.AngularVelocity += steer * 10f;
        }

        protected internal override void OnTrigger(GameObject other) => Hits++;
    }

    /// <summary>Every half second, adds a drifter at a random place.</summary>
    private sealed class Spawner : Component
    {
        public Template Template = null!;

        protected internal override void OnCreate()
        {
            // Template is read when the operation runs, not here, so Run can assign it after
            // AddComponent has returned.
            RegisterOperation("Spawn", () =>
                Scene.Clone(Template, new Vector3(Random.Between(-3f, 3f), Random.Between(-5f, 5f), 0f), Random.Between(0f, 360f)));
            CallEvery("Spawn", 0.5f, 0.5f);
        }
    }

    private static Template Drone() => new("Drone", o =>
    {
        o.AddComponent<Body2D>();
        o.AddComponent<CircleCollider2D>().Radius = 0.4f;
        o.AddComponent<Drifter>();
    });

    private static string Run(int seed, int frames)
    {
        var drone = Drone();
        var game = new TestGame(s =>
        {
            for (var i = 0; i < 5; i++) s.Clone(drone, new Vector3(i - 2f, 0f, 0f), 0f);
            s.CreateObject("Spawner").AddComponent<Spawner>().Template = drone;
        }, seed);
        for (var f = 0; f < frames; f++)
        {
            // Left is held for frames 50 to 99 and right for 150 to 179, with a one-frame tap to
            // the right on every 37th frame from 0. On frame 74 both keys are down, so that mix is
            // covered too.
            var left = f is >= 50 and < 100;
            var right = f is >= 150 and < 180 || f % 37 == 0;
            game.Step(i =>
            {
                i.SetKey(Key.Left, left);
                i.SetKey(Key.D, right);
            });
        }

        var state = new StringBuilder();
        foreach (var o in game.Scene.Objects)
        {
            var d = o.GetComponent<Drifter>();
            if (d == null) continue;
            // R writes floats so that they can be read back exactly, which lets the smallest
            // difference show, and the invariant culture keeps the text the same on every machine.
            state.Append(CultureInfo.InvariantCulture, $"{o.Name} {o.Position.X:R} {o.Position.Y:R} {o.Rotation:R} {d.Hits}\n");
        }
        // The next draw reveals a run that used a different number of random values yet ended in
        // the same place. It carries no line break, so the number of breaks in the text equals the
        // number of drones.
        state.Append(CultureInfo.InvariantCulture, $"next {game.Runtime.Random.Between(0, int.MaxValue)}");
        return state.ToString();
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_state_after_many_frames()
    {
        var first = Run(7, 300);
        var second = Run(7, 300);
        Assert.Equal(first, second);
        // 5 drones at the start and one every half second of the 5 s run.
        Assert.Equal(15, first.Split('\n').Length - 1);
        // Contacts happened during the run, so trigger delivery order is covered too.
        Assert.Contains(first.Split('\n'), l => l.StartsWith("Drone", StringComparison.Ordinal) && !l.EndsWith(" 0", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_seed_gives_another_state()
    {
        Assert.NotEqual(Run(7, 300), Run(8, 300));
    }
}
