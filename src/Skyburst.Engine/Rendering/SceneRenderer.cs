using System.Numerics;
using Skyburst.Engine.Ui;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// Draws a frame from the scene's state: the camera's background, the world's drawables in drawing order, then the
/// UI canvases. Drawing never changes the game's state.
/// </summary>
public sealed class SceneRenderer
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 900f;

    private readonly List<IDrawable> _visible = new(256);
    // A comparison delegate, not a comparer: sorting with a comparer makes a delegate of it at every call.
    private static readonly Comparison<IDrawable> DrawOrder = static (x, y) =>
    {
        var c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : x.CreationOrder.CompareTo(y.CreationOrder);
    };

    public int LastDrawCount { get; private set; }

    public void Draw(Runtime runtime, IRenderBackend backend, Action<IRenderBackend>? overlay = null)
    {
        var camera = runtime.Camera;
        var background = camera?.Background ?? new Color32(70, 140, 210);
        backend.BeginFrame(background);
        var count = 0;
        if (camera != null)
        {
            var cp = camera.gameObject.Position;
            var ppu = CanvasWidth / camera.ViewWidth;
            var view = new WorldView(cp.X, cp.Y, ppu, CanvasWidth, CanvasHeight);
            if (camera.BackgroundTile != null)
            {
                var tile = camera.BackgroundTileUnits * ppu;
                backend.DrawTiled(camera.BackgroundTile, new RectF(0, 0, CanvasWidth, CanvasHeight), tile,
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
        overlay?.Invoke(backend);
        LastDrawCount = count;
        backend.EndFrame();
    }
}
