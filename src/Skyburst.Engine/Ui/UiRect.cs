using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Ui;

/// <summary>
/// A widget's rectangle: a size and a position anchored to a point of its parent's rectangle (canvas units, y down).
/// </summary>
/// <remarks>
/// The anchor is a point of the parent given in fractions (0, 0 top left; 1, 1 bottom right); the pivot is the point of
/// this rectangle that sits on the anchor, moved by <see cref="Position"/>. With <see cref="Stretch"/> the rectangle
/// fills its parent, inset by <see cref="Position"/> on every side.
/// </remarks>
public sealed class UiRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100f, 100f);
    public bool Stretch { get; set; }

    /// <summary>The rectangle on the canvas, laid out once per frame by the UI system.</summary>
    public RectF ScreenRect { get; internal set; }

    internal RectF Layout(RectF parent)
    {
        if (Stretch)
        {
            var r = new RectF(parent.X + Position.X, parent.Y + Position.Y, parent.W - 2 * Position.X, parent.H - 2 * Position.Y);
            ScreenRect = r;
            return r;
        }
        var ax = parent.X + Anchor.X * parent.W + Position.X;
        var ay = parent.Y + Anchor.Y * parent.H + Position.Y;
        var rect = new RectF(ax - Pivot.X * Size.X, ay - Pivot.Y * Size.Y, Size.X, Size.Y);
        ScreenRect = rect;
        return rect;
    }
}
