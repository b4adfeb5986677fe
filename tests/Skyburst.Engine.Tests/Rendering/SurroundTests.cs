using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Tests.TestSupport;

namespace Skyburst.Engine.Tests.Rendering;

/// <summary>The sky and the scenery drawn in the bars of a window wider or taller than the canvas.</summary>
public class SurroundTests
{
    private static readonly Color32 Veil = new(10, 20, 40, 60);

    /// <summary>A camera at (1.5, 2) over a tiled sky, a cloud (scenery) and a plane (not) 5 units to its left.</summary>
    private static TestGame Scene(RectF? surround)
    {
        var game = new TestGame(s =>
        {
            var camera = s.CreateObject("Camera");
            camera.Position = new Vector3(1.5f, 2f, 0f);
            camera.AddComponent(new Camera2D { BackgroundTile = new Sprite("sky", null, 64, 64), BackgroundTileUnits = 6f, SurroundVeil = Veil });
            var cloud = s.CreateObject("Cloud");
            cloud.Position = new Vector3(-3.5f, 2f, 0f);
            cloud.AddComponent(new SpriteRenderer { Sprite = new Sprite("cloud", null, 0, 0), Scenery = true });
            var plane = s.CreateObject("Plane");
            plane.Position = new Vector3(-3.5f, 2f, 0f);
            plane.AddComponent(new SpriteRenderer { Sprite = new Sprite("plane", null, 0, 0) });
        }, draw: true);
        game.Backend!.SurroundArea = surround;
        game.Step();
        return game;
    }

    [Fact]
    public void A_window_of_the_canvas_shape_draws_nothing_beyond_it()
    {
        var game = Scene(null);
        var calls = game.Backend!.LastFrame;
        Assert.DoesNotContain(calls, c => c.Kind == "clip");
        Assert.Single(calls, c => c.Kind == "tiled");
        Assert.DoesNotContain(calls, c => c.Name == "cloud");
    }

    [Theory]
    [InlineData(-530f, 0f, 1600f, 900f)]
    [InlineData(0f, -100f, 540f, 1100f)]
    public void The_bars_get_the_sky_at_the_canvas_scale_continuing_its_tiling_the_scenery_and_the_veil(float x, float y, float w, float h)
    {
        var surround = new RectF(x, y, w, h);
        var game = Scene(surround);
        var calls = game.Backend!.LastFrame.ToList();

        // Opened, then clipped again, before the canvas's own sky.
        var open = calls.FindIndex(c => c.Kind == "clip" && c.Tile == 0f);
        var close = calls.FindIndex(c => c.Kind == "clip" && c.Tile == 1f);
        var canvasSky = calls.FindLastIndex(c => c.Kind == "tiled");
        Assert.True(open >= 0 && open < close && close < canvasSky, string.Join(", ", calls.Select(c => c.Kind)));
        var canvas = calls[canvasSky];
        Assert.Equal(new RectF(0, 0, 540, 900), canvas.Rect);

        var bars = calls.GetRange(open, close - open);
        var skies = bars.Where(c => c.Kind == "tiled").ToList();
        Assert.Equal(2, skies.Count);
        foreach (var sky in skies)
        {
            // Not stretched: the same tile; continued: the pattern's phase at any point is the canvas's.
            Assert.Equal(canvas.Tile, sky.Tile);
            Assert.Equal(canvas.Offset.X, sky.Offset.X + sky.Rect.X, 3);
            Assert.Equal(canvas.Offset.Y, sky.Offset.Y + sky.Rect.Y, 3);
            var inCanvas = sky.Rect.X >= 0 && sky.Rect.Right <= 540 && sky.Rect.Y >= 0 && sky.Rect.Bottom <= 900;
            Assert.False(inCanvas, "a bar's sky lies inside the canvas: " + sky.Rect);
        }
        // The bars together fill the surround around the canvas.
        Assert.Equal(w * h - 540f * 900f, skies.Sum(c => c.Rect.W * c.Rect.H), 1);
        Assert.Equal(2, bars.Count(c => c.Kind == "rect" && c.Color == Veil));

        // The cloud 5 units left of the camera is beyond a narrow canvas: the wide window shows it in its bar, the tall one not.
        var cloudInBars = bars.Any(c => c.Name == "cloud");
        Assert.Equal(x < 0f, cloudInBars);
        Assert.DoesNotContain(bars, c => c.Name == "plane");
    }
}
