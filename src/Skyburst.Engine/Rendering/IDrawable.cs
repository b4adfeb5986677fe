namespace Skyburst.Engine.Rendering;

/// <summary>Something drawn in the world, in drawing order (lower first), then in order of making.</summary>
public interface IDrawable
{
    int SortingOrder { get; }
    int CreationOrder { get; }
    bool IsVisible { get; }
    bool IsDestroyedDrawable { get; }

    /// <summary>Scenery (clouds) is drawn in the bars of a wide window too, so the sky goes on beyond the canvas.</summary>
    bool IsScenery => false;

    void Draw(IRenderBackend backend, in WorldView view);
}

/// <summary>How the world maps onto the canvas this frame.</summary>
public readonly record struct WorldView(float CameraX, float CameraY, float PixelsPerUnit, float CanvasWidth, float CanvasHeight)
{
    /// <summary>Canvas units beyond each side (and above and below) that may show too: the bars of a wide window.</summary>
    public float MarginX { get; init; }
    public float MarginY { get; init; }

    public System.Numerics.Vector2 ToCanvas(float x, float y) =>
        new(CanvasWidth * 0.5f + (x - CameraX) * PixelsPerUnit, CanvasHeight * 0.5f - (y - CameraY) * PixelsPerUnit);

    /// <summary>True if a circle of <paramref name="radius"/> world units around (x, y) may show.</summary>
    public bool MayShow(float x, float y, float radius)
    {
        var hw = (CanvasWidth * 0.5f + MarginX) / PixelsPerUnit + radius;
        var hh = (CanvasHeight * 0.5f + MarginY) / PixelsPerUnit + radius;
        return MathF.Abs(x - CameraX) <= hw && MathF.Abs(y - CameraY) <= hh;
    }
}
