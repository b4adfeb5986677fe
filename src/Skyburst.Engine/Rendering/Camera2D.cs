using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>An orthographic camera showing <see cref="ViewWidth"/> world units across the canvas, centred on its object; the renderer draws from the active one.</summary>
public sealed class Camera2D : Component
{
    public float ViewWidth { get; set; } = 6f;
    public Color32 Background { get; set; } = new(70, 140, 210);

    /// <summary>A tiled background that scrolls with the camera, so flight shows motion.</summary>
    public Sprite? BackgroundTile { get; set; }
    public float BackgroundTileUnits { get; set; } = 5f;

    /// <summary>
    /// Laid over the sky and the scenery that a wide window shows beside the canvas, so the playing field stands out
    /// from them; transparent leaves them as bright as the field.
    /// </summary>
    public Color32 SurroundVeil { get; set; }

    /// <summary>A soft shadow drawn in the bars along the canvas's edges (its picture darkest at its left, fading to the right).</summary>
    public Sprite? SurroundEdge { get; set; }
    public float SurroundEdgeWidth { get; set; } = 24f;

    protected internal override void OnActivate() => Runtime.RegisterCamera(this);
    protected internal override void OnDeactivate() => Runtime.UnregisterCamera(this);
}
