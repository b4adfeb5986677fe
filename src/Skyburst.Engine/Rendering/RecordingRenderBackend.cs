using System.Numerics;

namespace Skyburst.Engine.Rendering;

/// <summary>A backend that draws nothing and remembers what it was asked to draw in the last frame, for tests.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    /// <summary>One drawing call; a tiled one keeps its tile size and pattern offset too.</summary>
    public readonly record struct Call(string Kind, string? Name, RectF Rect, Color32 Color, float Tile = 0f, Vector2 Offset = default);

    private readonly List<Call> _calls = new();
    private bool _record = true;

    /// <summary>When false, only the counts are kept (benchmarks).</summary>
    public bool RecordCalls
    {
        get => _record;
        set => _record = value;
    }

    public IReadOnlyList<Call> LastFrame => _calls;

    /// <summary>What the pretended window shows around the canvas (<see cref="IRenderBackend.Surround"/>); the canvas alone when null.</summary>
    public RectF? SurroundArea { get; set; }

    RectF? IRenderBackend.Surround => SurroundArea;

    /// <summary>Recorded as a call of kind "clip" (<see cref="Call.Tile"/> 1 for clipped, 0 for the bars open).</summary>
    void IRenderBackend.ClipToCanvas(bool clip) => Add("clip", null, default, default, clip ? 1f : 0f);
    public int FrameCount { get; private set; }

    public void BeginFrame(Color32 clear)
    {
        _calls.Clear();
    }

    public void DrawSprite(Sprite sprite, Vector2 centre, Vector2 size, float rotation, Color32 tint) =>
        Add("sprite", sprite.Name, new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y), tint);

    public void DrawSpriteRegion(Sprite sprite, RectF dest, RectF source, Color32 tint) => Add("region", sprite.Name, dest, tint);

    public void DrawTiled(Sprite sprite, RectF dest, float tileSize, Vector2 offset, Color32 tint) => Add("tiled", sprite.Name, dest, tint, tileSize, offset);

    public void DrawRect(RectF rect, Color32 color) => Add("rect", null, rect, color);

    public void DrawText(string text, RectF box, float size, Color32 color, TextAlign align) => Add("text", text, box, color);

    public void EndFrame()
    {
        FrameCount++;
    }

    private void Add(string kind, string? name, RectF rect, Color32 color, float tile = 0f, Vector2 offset = default)
    {
        if (_record) _calls.Add(new Call(kind, name, rect, color, tile, offset));
    }
}
