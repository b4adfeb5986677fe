using System.Numerics;
using Skyburst.Engine.Ui;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// Draws a frame from the scene's state: the camera's background, the world's drawables in drawing order, then the
/// UI canvases. Drawing never changes the game's state.
/// </summary>
/// <remarks>
/// When the window shows more than the canvas (<see cref="IRenderBackend.Surround"/>), the sky and the scenery are
/// drawn in the bars first, at the canvas's scale and continuing its tiling, under the camera's veil; the canvas
/// itself, its layout and what the player's input reaches stay as they are.
/// </remarks>
public sealed class SceneRenderer
{
    private readonly List<IDrawable> _visible = new(256);
    // A comparison delegate, not a comparer: sorting with a comparer makes a delegate of it at every call.
    private static readonly Comparison<IDrawable> DrawOrder = static (x, y) =>
    {
        var c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : x.CreationOrder.CompareTo(y.CreationOrder);
    };

    public int LastDrawCount { get; private set; }

    public void Draw(Runtime runtime, IRenderBackend backend)
    {
        var camera = runtime.Camera;
        var background = camera?.Background ?? new Color32(70, 140, 210);
        backend.BeginFrame(background);
        var count = 0;
        var canvas = runtime.CanvasSize;
        if (camera != null)
        {
            var cp = camera.gameObject.Position;
            var ppu = canvas.X / camera.ViewWidth;
            var view = new WorldView(cp.X, cp.Y, ppu, canvas.X, canvas.Y);
            var surround = backend.Surround ?? new RectF(0, 0, canvas.X, canvas.Y);
            if (surround.X < 0f || surround.Y < 0f || surround.Right > canvas.X || surround.Bottom > canvas.Y)
            {
                backend.ClipToCanvas(false);
                count += DrawSurround(runtime, backend, camera, view, surround);
                backend.ClipToCanvas(true);
            }
            if (camera.BackgroundTile != null)
            {
                var tile = camera.BackgroundTileUnits * ppu;
                backend.DrawTiled(camera.BackgroundTile, new RectF(0, 0, canvas.X, canvas.Y), tile,
                    new Vector2(-cp.X * ppu, cp.Y * ppu), Color32.White);
            }
            _visible.Clear();
            var drawables = runtime.Drawables;
            for (var i = 0; i < drawables.Count; i++)
            {
                var d = drawables[i];
                if (!d.IsDestroyedDrawable && d.IsVisible) _visible.Add(d);
            }
            _visible.Sort(DrawOrder);
            for (var i = 0; i < _visible.Count; i++) _visible[i].Draw(backend, view);
            count += _visible.Count;
            _visible.Clear();
        }
        count += runtime.Ui.Draw(backend);
        LastDrawCount = count;
        backend.EndFrame();
    }

    private int DrawSurround(Runtime runtime, IRenderBackend backend, Camera2D camera, in WorldView view, RectF surround)
    {
        var canvas = runtime.CanvasSize;
        var cp = camera.gameObject.Position;
        var ppu = view.PixelsPerUnit;
        // The bars: beside the canvas at full height, or above and below it at its width.
        var left = new RectF(surround.X, surround.Y, -surround.X, surround.H);
        var right = new RectF(canvas.X, surround.Y, surround.Right - canvas.X, surround.H);
        var top = new RectF(0, surround.Y, canvas.X, -surround.Y);
        var bottom = new RectF(0, canvas.Y, canvas.X, surround.Bottom - canvas.Y);
        var offset = new Vector2(-cp.X * ppu, cp.Y * ppu);
        if (camera.BackgroundTile != null)
        {
            var tile = camera.BackgroundTileUnits * ppu;
            // A tile's pattern starts at its rectangle's corner: shifting by that corner continues the canvas's tiling.
            if (left.W > 0f) backend.DrawTiled(camera.BackgroundTile, left, tile, offset - new Vector2(left.X, left.Y), Color32.White);
            if (right.W > 0f) backend.DrawTiled(camera.BackgroundTile, right, tile, offset - new Vector2(right.X, right.Y), Color32.White);
            if (top.H > 0f) backend.DrawTiled(camera.BackgroundTile, top, tile, offset - new Vector2(top.X, top.Y), Color32.White);
            if (bottom.H > 0f) backend.DrawTiled(camera.BackgroundTile, bottom, tile, offset - new Vector2(bottom.X, bottom.Y), Color32.White);
        }

        var wide = view with { MarginX = MathF.Max(0f, -surround.X), MarginY = MathF.Max(0f, -surround.Y) };
        _visible.Clear();
        var drawables = runtime.Drawables;
        for (var i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!d.IsDestroyedDrawable && d.IsVisible && d.IsScenery) _visible.Add(d);
        }
        _visible.Sort(DrawOrder);
        for (var i = 0; i < _visible.Count; i++) _visible[i].Draw(backend, wide);
        var count = _visible.Count;
        _visible.Clear();

        var veil = camera.SurroundVeil;
        if (left.W > 0f) backend.DrawRect(left, veil);
        if (right.W > 0f) backend.DrawRect(right, veil);
        if (top.H > 0f) backend.DrawRect(top, veil);
        if (bottom.H > 0f) backend.DrawRect(bottom, veil);
        var edge = camera.SurroundEdge;
        if (edge != null)
        {
            var w = camera.SurroundEdgeWidth;
            // Beside the canvas, the shadow falls away from it: flipped on the left.
            if (left.W > 0f) backend.DrawSprite(edge, new Vector2(-w * 0.5f, surround.Y + surround.H * 0.5f), new Vector2(-w, surround.H), 0f, Color32.White);
            if (right.W > 0f) backend.DrawSprite(edge, new Vector2(canvas.X + w * 0.5f, surround.Y + surround.H * 0.5f), new Vector2(w, surround.H), 0f, Color32.White);
        }
        return count;
    }
}
