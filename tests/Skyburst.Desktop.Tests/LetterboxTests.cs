/*
 * Checks how Letterbox fits the 540 × 900 canvas into a window of another shape, and how points
 * convert between the two. Fit gives the centred box and its scale; ToWindow and ToCanvas use
 * both, and must undo each other.
 */
using System.Numerics;
using Skyburst.Game.Authoring;

namespace Skyburst.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// For 1280 × 720 the height limits the scale: 720 / 900 = 0.8, so the width is 432 and each
    /// bar (1280 - 432) / 2 = 424.
    /// </summary>
    [Theory]
    [InlineData(540, 900, 0, 0, 540, 900)]
    [InlineData(1280, 720, 424, 0, 432, 720)]
    [InlineData(1080, 1800, 0, 0, 1080, 1800)]
    [InlineData(540, 1200, 0, 150, 540, 900)]
    [InlineData(1280, 1024, 333, 0, 614, 1024)]
    [InlineData(101, 100, 20, 0, 60, 100)]
    public void The_canvas_is_scaled_to_fit_and_centred(int windowW, int windowH, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(windowW, windowH, GameCanvas.Size);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
        // The scale follows the rounded width: at 1280 × 1024 it is 614 / 540, not 1024 / 900.
        Assert.Equal(w / 540f, box.Scale, 5);
    }

    [Fact]
    public void A_window_of_no_size_still_gives_a_drawable_canvas()
    {
        var box = Letterbox.Fit(0, 0, GameCanvas.Size);
        Assert.True(box.Width >= 1 && box.Height >= 1 && box.Scale > 0);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(270f, 450f)]
    [InlineData(540f, 900f)]
    [InlineData(13.5f, 877.25f)]
    public void The_mouse_maps_back_to_where_the_canvas_point_is_drawn(float cx, float cy)
    {
        var box = Letterbox.Fit(1280, 720, GameCanvas.Size);
        var back = box.ToCanvas(box.ToWindow(new Vector2(cx, cy)));
        Assert.Equal(cx, back.X, 3);
        Assert.Equal(cy, back.Y, 3);
    }

    [Fact]
    public void A_window_point_maps_through_the_bar_offset_and_the_scale()
    {
        var box = Letterbox.Fit(1280, 720, GameCanvas.Size);
        var p = box.ToCanvas(new Vector2(424 + 270 * 0.8f, 795 * 0.8f));
        Assert.Equal(270f, p.X, 3);
        Assert.Equal(795f, p.Y, 3);
    }

    [Fact]
    public void Points_in_the_bars_fall_outside_the_canvas()
    {
        var box = Letterbox.Fit(1280, 720, GameCanvas.Size);
        // (10 - 424) / 0.8 = -517.5: bar points are not clamped to the canvas edge.
        Assert.True(box.ToCanvas(new Vector2(10, 360)).X < 0);
        Assert.True(box.ToCanvas(new Vector2(1270, 360)).X > 540);
    }
}
