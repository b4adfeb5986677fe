using System.Numerics;

namespace Skyburst.Desktop;

/// <summary>
/// Where the portrait canvas sits in a window of any size: scaled uniformly to fit, centred, in whole window pixels.
/// </summary>
/// <remarks>The same transform places the picture and maps the mouse back, so a click lands where it is drawn.</remarks>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        var scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        var w = Math.Clamp((int)MathF.Round(canvas.X * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(canvas.Y * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, w / canvas.X);
    }

    /// <summary>A window pixel position in canvas units; points in the bars fall outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);
}
