namespace Skyburst.Engine.Rendering;

/// <summary>A picture: its name, its PNG file and its size in pixels. The backend keeps its texture here.</summary>
public sealed class Sprite
{
    public Sprite(string name, string? path, int pixelWidth, int pixelHeight)
    {
        Name = name;
        Path = path;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
    }

    public string Name { get; }
    public string? Path { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Width over height; 1 when the size is unknown.</summary>
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
