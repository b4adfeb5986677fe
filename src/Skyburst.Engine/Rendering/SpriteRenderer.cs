using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>Draws a sprite at its object's place: a picture, a tint with alpha, a size in world units and a drawing order.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? Sprite { get; set; }
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Size in world units; the width follows the sprite's aspect when <see cref="KeepAspect"/> is set.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool KeepAspect { get; set; } = true;
    public int SortingOrder { get; set; }

    /// <summary>Drawn in the bars of a wide window too (<see cref="IDrawable.IsScenery"/>).</summary>
    public bool Scenery { get; set; }

    int IDrawable.CreationOrder => Order;
    bool IDrawable.IsScenery => Scenery;
    bool IDrawable.IsVisible => Sprite != null && IsActive;
    bool IDrawable.IsDestroyedDrawable => Destroyed;

    void IDrawable.Draw(IRenderBackend backend, in WorldView view)
    {
        var s = Sprite;
        if (s == null) return;
        var p = gameObject.Position;
        var size = Size;
        if (KeepAspect && s.PixelHeight > 0) size = new Vector2(size.Y * s.Aspect, size.Y);
        if (!view.MayShow(p.X, p.Y, MathF.Max(size.X, size.Y))) return;
        var centre = view.ToCanvas(p.X, p.Y);
        backend.DrawSprite(s, centre, size * view.PixelsPerUnit, -gameObject.Rotation, Color);
    }
}
