using SkiaSharp;

namespace Skyburst.ContentGen;

/// <summary>One generated image: its file name, its pixel size, and the design space its drawing code uses.</summary>
internal sealed class Asset
{
    /// <summary>The game's view is 6 x 10 world units in a 540 x 900 window.</summary>
    public const float ScreenPxPerUnit = 90f;

    /// <summary>Everything is drawn at twice the 540 x 900 resolution so it stays crisp on large windows.</summary>
    public const float Oversample = 2f;

    private Asset(string name, string group, int pixelW, int pixelH, float designW, float designH, float previewW, float previewH, Action<SKCanvas> draw)
    {
        Name = name;
        Group = group;
        PixelW = pixelW;
        PixelH = pixelH;
        DesignW = designW;
        DesignH = designH;
        PreviewW = previewW;
        PreviewH = previewH;
        Draw = draw;
    }

    public string Name { get; }

    public string Group { get; }

    public int PixelW { get; }

    public int PixelH { get; }

    public float DesignW { get; }

    public float DesignH { get; }

    /// <summary>Size on a 540 x 900 screen, used by the contact sheet.</summary>
    public float PreviewW { get; }

    public float PreviewH { get; }

    public Action<SKCanvas> Draw { get; }

    /// <summary>
    /// A sprite sized in world units. Its drawing code sees a design space 100 wide and as tall as the
    /// aspect ratio demands (a 1 x 1 plane is 100 x 100, a 0.12 x 0.3 bullet is 100 x 250).
    /// </summary>
    public static Asset World(string group, string name, float unitsW, float unitsH, Action<SKCanvas> draw) =>
        new(name, group,
            (int)MathF.Round(unitsW * ScreenPxPerUnit * Oversample),
            (int)MathF.Round(unitsH * ScreenPxPerUnit * Oversample),
            100f, 100f * unitsH / unitsW,
            unitsW * ScreenPxPerUnit, unitsH * ScreenPxPerUnit,
            draw);

    /// <summary>A UI image sized in pixels of the 540 x 900 canvas; its design space is those pixels.</summary>
    public static Asset Ui(string group, string name, float w, float h, Action<SKCanvas> draw) =>
        new(name, group, (int)(w * Oversample), (int)(h * Oversample), w, h, w, h, draw);

    /// <summary>An image whose pixel size is fixed (textures the game scales itself).</summary>
    public static Asset Pixels(string group, string name, int w, int h, Action<SKCanvas> draw) =>
        new(name, group, w, h, w, h, w, h, draw);

    public SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(PixelW, PixelH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(PixelW / DesignW, PixelH / DesignH);
        Draw(canvas);
        canvas.Flush();
        return bmp;
    }
}

internal sealed class Fonts : IDisposable
{
    public Fonts(string path)
    {
        Game = SKTypeface.FromFile(path) ?? throw new InvalidOperationException($"cannot load font {path}");
    }

    public SKTypeface Game { get; }

    public void Dispose() => Game.Dispose();
}
