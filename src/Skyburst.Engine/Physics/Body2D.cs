using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>A 2D body: its velocity (world units per second) and angular velocity (degrees per second, counter-clockwise) move the object each physics tick.</summary>
public sealed class Body2D : Component
{
    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }
}
