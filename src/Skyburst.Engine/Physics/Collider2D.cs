using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>A trigger shape. Overlaps that begin are delivered to the components of both objects.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Offset of the shape's centre in the object's local axes.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Creation index: the order in which contacts are delivered.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>
    /// Who the shape is to the contact tracking; renewed each time it leaves the scene, so that a shape made inactive
    /// and active again between two ticks (a pooled star put back where the plane still is) meets what it overlaps anew.
    /// </summary>
    internal int ContactId { get; set; }

    internal bool NeedsContactId { get; set; } = true;

    protected internal override void OnDeactivate() => NeedsContactId = true;

    internal Vector2 WorldCentre()
    {
        var p = gameObject.Position;
        var o = Offset == Vector2.Zero ? Vector2.Zero : GameObject.Rotate(Offset, gameObject.Rotation);
        return new Vector2(p.X + o.X, p.Y + o.Y);
    }

    /// <summary>Half the side of the square that bounds the shape in any rotation.</summary>
    internal abstract float BoundingRadius { get; }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
    internal override float BoundingRadius => Radius;
}

/// <summary>A box trigger; it turns with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    internal override float BoundingRadius => 0.5f * MathF.Sqrt(Size.X * Size.X + Size.Y * Size.Y);
}
