using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Authoring;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>A coarse class of colour that a widget or a sprite is drawn in, judged pixel by pixel.</summary>
public readonly record struct Hue(string Name, Func<byte, byte, byte, bool> Matches)
{
    /// <summary>The play and retry buttons.</summary>
    public static readonly Hue Orange = new("orange", (r, g, b) => r > 200 && g is > 110 and < 205 && b < 120 && r - b > 110);

    /// <summary>The fire button and the plane's nose.</summary>
    public static readonly Hue Red = new("red", (r, g, b) => r > 170 && g < 120 && b < 125 && r - g > 80);

    /// <summary>The shop button on the main menu.</summary>
    public static readonly Hue Purple = new("purple", (r, g, b) => b > 150 && r > 90 && r < b && g + 30 < b && g + 10 < r);

    /// <summary>The health bar's fill and the shop's buy button.</summary>
    public static readonly Hue Green = new("green", (r, g, b) => g > 140 && g > r + 30 && g > b + 30);

    /// <summary>The shop's fly button and the game-over home button.</summary>
    public static readonly Hue Blue = new("blue", (r, g, b) => b > 190 && b > r + 90 && g is > 80 and < 200);

    /// <summary>The shop's backdrop and the game-over card.</summary>
    public static readonly Hue Navy = new("navy", (r, g, b) => r < 60 && g < 90 && b is > 50 and < 150 && b > r + 25);

    /// <summary>Text on the HUD and the shop's frames: near white.</summary>
    public static readonly Hue White = new("white", (r, g, b) => r > 220 && g > 220 && b > 220);

    /// <summary>The HUD's ammunition badges.</summary>
    public static readonly Hue Gold = new("gold", (r, g, b) => r > 215 && g is > 165 and < 235 && b < 150);

    /// <summary>The shop's buy button greyed out, when the stars fall short of the price.</summary>
    public static readonly Hue Grey = new("grey", (r, g, b) => g is > 95 and < 215 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 48);

    /// <summary>Light pixels: the shop's frames against the dark backdrop.</summary>
    public static readonly Hue Light = new("light", (r, g, b) => r > 170 && g > 180 && b > 190);

    public override string ToString() => Name;
}

/// <summary>
/// A photograph of the game's window, asked about in canvas units: the letterbox that fits the canvas into the window
/// maps every canvas rectangle onto window pixels.
/// </summary>
public sealed class CanvasShot
{
    public CanvasShot(PngImage window, string path)
    {
        Window = window;
        Path = path;
        Box = Letterbox.Fit(window.Width, window.Height, GameCanvas.Size);
    }

    public PngImage Window { get; }
    public Letterbox Box { get; }

    /// <summary>The full screen shot on disk, for the reader of a failure.</summary>
    public string Path { get; }

    /// <summary>The window pixels under a canvas rectangle.</summary>
    public PngImage Area(RectF canvas)
    {
        var a = Box.ToWindow(new Vector2(canvas.X, canvas.Y));
        var b = Box.ToWindow(new Vector2(canvas.Right, canvas.Bottom));
        return Window.Crop((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X - a.X), (int)MathF.Round(b.Y - a.Y));
    }

    /// <summary>The share (0 to 1) of the rectangle's pixels in the colour class.</summary>
    public double Share(RectF canvas, Hue hue) => Share(Area(canvas), hue);

    public static double Share(PngImage image, Hue hue)
    {
        var n = image.Width * image.Height;
        if (n == 0) return 0;
        var hits = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image.Pixel(x, y);
            if (hue.Matches(r, g, b)) hits++;
        }
        return hits / (double)n;
    }

    /// <summary>The centre of the pixels in the colour class, in canvas units, and how many there are.</summary>
    public (Vector2 Centre, int Count) Centroid(RectF canvas, Hue hue)
    {
        var image = Area(canvas);
        double sx = 0, sy = 0;
        var n = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image.Pixel(x, y);
            if (!hue.Matches(r, g, b)) continue;
            sx += x + 0.5;
            sy += y + 0.5;
            n++;
        }
        if (n == 0) return (new Vector2(float.NaN, float.NaN), 0);
        return (new Vector2(canvas.X + (float)(sx / n) / Box.Scale, canvas.Y + (float)(sy / n) / Box.Scale), n);
    }

    /// <summary>
    /// The bounding box, in canvas units, of the rows and columns of the rectangle that hold at least
    /// <paramref name="minPerLine"/> pixels of the colour class (so stray pixels do not widen it); empty when none do.
    /// </summary>
    public RectF Bounds(RectF canvas, Hue hue, int minPerLine = 3)
    {
        var image = Area(canvas);
        var rows = new int[image.Height];
        var cols = new int[image.Width];
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image.Pixel(x, y);
            if (!hue.Matches(r, g, b)) continue;
            rows[y]++;
            cols[x]++;
        }
        int top = Array.FindIndex(rows, c => c >= minPerLine), bottom = Array.FindLastIndex(rows, c => c >= minPerLine);
        int left = Array.FindIndex(cols, c => c >= minPerLine), right = Array.FindLastIndex(cols, c => c >= minPerLine);
        if (top < 0 || left < 0) return new RectF(canvas.Centre.X, canvas.Centre.Y, 0, 0);
        var s = Box.Scale;
        return new RectF(canvas.X + left / s, canvas.Y + top / s, (right - left + 1) / s, (bottom - top + 1) / s);
    }

    /// <summary>How many pixels of the rectangle are in the colour class in one shot and not in the other (same window size).</summary>
    public int MaskDifference(CanvasShot other, RectF canvas, Hue hue)
    {
        var a = Area(canvas);
        var b = other.Area(canvas);
        var w = Math.Min(a.Width, b.Width);
        var h = Math.Min(a.Height, b.Height);
        var diff = 0;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var (r1, g1, b1, _) = a.Pixel(x, y);
            var (r2, g2, b2, _) = b.Pixel(x, y);
            if (hue.Matches(r1, g1, b1) != hue.Matches(r2, g2, b2)) diff++;
        }
        return diff;
    }
}
