using SkiaSharp;

namespace Skyburst.ContentGen;

/// <summary>
/// Collects the parts of a vehicle or icon and paints them in the game's look: one continuous darker
/// outline around the whole silhouette, then each part with its gradient, a sheen, a soft shade and a
/// thin inner line where parts meet.
/// </summary>
internal sealed class Sticker(float outline)
{
    private readonly List<Action<SKCanvas>> _under = [];
    private readonly List<(SKPath Path, SKColor Color)> _silhouette = [];
    private readonly List<Action<SKCanvas>> _layers = [];

    public float Outline { get; } = outline;

    /// <summary>Round for the friendly planes; the enemy uses mitred corners to look sharper.</summary>
    public SKStrokeJoin Join { get; init; } = SKStrokeJoin.Round;

    /// <summary>Drawn before everything, outline included: glows and flames behind the vehicle.</summary>
    public void Under(Action<SKCanvas> draw) => _under.Add(draw);

    /// <summary>A solid part that contributes to the outer silhouette outline.</summary>
    public void Part(SKPath path, SKColor outline, Func<SKShader> fill, float sheen = 0.35f, float shade = 0.18f, float innerLine = 0.55f)
    {
        _silhouette.Add((path, outline));
        _layers.Add(c =>
        {
            G.Fill(c, path, fill());
            if (shade > 0)
            {
                G.Shade(c, path, shade);
            }

            if (sheen > 0)
            {
                G.Sheen(c, path, sheen);
            }

            if (innerLine > 0)
            {
                G.Stroke(c, path, outline, Outline * innerLine, Join);
            }
        });
    }

    public void Part(SKPath path, SKColor outline, SKColor fill, float sheen = 0.35f, float shade = 0.18f, float innerLine = 0.55f) =>
        Part(path, outline, () => SKShader.CreateColor(fill), sheen, shade, innerLine);

    /// <summary>Paint on top of a part (stripes, trim, markings): no outer outline of its own.</summary>
    public void Decal(SKPath path, Func<SKShader> fill, SKColor? line = null, float lineWidth = 0f)
    {
        _layers.Add(c =>
        {
            G.Fill(c, path, fill());
            if (line is { } l && lineWidth > 0)
            {
                G.Stroke(c, path, l, lineWidth);
            }
        });
    }

    public void Decal(SKPath path, SKColor fill, SKColor? line = null, float lineWidth = 0f) =>
        Decal(path, () => SKShader.CreateColor(fill), line, lineWidth);

    /// <summary>Anything else, drawn in order with the parts.</summary>
    public void Custom(Action<SKCanvas> draw) => _layers.Add(draw);

    public void Draw(SKCanvas c)
    {
        foreach (var u in _under)
        {
            u(c);
        }

        // Each part's stroke is twice the outline width; the fills then cover its inner half, so only
        // the outer edge of the merged silhouette stays visible.
        foreach (var (path, color) in _silhouette)
        {
            G.Stroke(c, path, color, Outline * 2f, Join);
        }

        foreach (var l in _layers)
        {
            l(c);
        }
    }
}
