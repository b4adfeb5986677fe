using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>A rectangle in canvas units (x right, y down).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W * 0.5f, Y + H * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// What the engine asks of a drawing backend. Everything is in canvas units (<see cref="Runtime.CanvasSize"/>, y down);
/// the backend scales the canvas to the window and letterboxes it.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame(Color32 clear);

    /// <summary>Draws a sprite centred at <paramref name="centre"/>, turned clockwise on screen by <paramref name="rotation"/> degrees.</summary>
    void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, Color32 tint);

    /// <summary>Draws the part <paramref name="source"/> (in 0..1 texture coordinates) of a sprite into <paramref name="dest"/>.</summary>
    void DrawSpriteRegion(Sprite sprite, RectF dest, RectF source, Color32 tint);

    /// <summary>Covers <paramref name="dest"/> with the sprite repeated, one tile every <paramref name="tileSize"/> units, shifted by <paramref name="offset"/> units.</summary>
    void DrawTiled(Sprite sprite, RectF dest, float tileSize, Vector2 offset, Color32 tint);

    void DrawRect(RectF rect, Color32 color);

    /// <summary>Draws one line of text in <paramref name="box"/>, aligned horizontally and centred vertically.</summary>
    void DrawText(string text, RectF box, float size, Color32 color, TextAlign align);

    void EndFrame();

    /// <summary>
    /// What the window shows this frame, in canvas units: the canvas itself, or more when the window's shape leaves
    /// bars beside it (x below 0 and beyond the width) or above and below it; null for the canvas alone. Valid after
    /// <see cref="BeginFrame"/>.
    /// </summary>
    RectF? Surround => null;

    /// <summary>Lets what is drawn next reach into the bars around the canvas (false), or keeps it to the canvas again (true, as every frame begins).</summary>
    void ClipToCanvas(bool clip)
    {
    }
}
