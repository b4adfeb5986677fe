using SkiaSharp;

namespace Skyburst.ContentGen;

/// <summary>
/// The contact sheet: every image at the size a player sees it (540 x 900 window), grouped, on the sky
/// texture, so the whole set can be judged at a glance.
/// </summary>
internal static class Preview
{
    public static void Write(string path, IReadOnlyList<Asset> assets, IReadOnlyDictionary<string, SKBitmap> rendered, Fonts fonts, float scale)
    {
        const float sheetW = 1500f, pad = 18f, labelH = 16f, headerH = 26f;
        var groups = assets.Where(a => rendered.ContainsKey(a.Name)).GroupBy(a => a.Group).ToList();

        // First pass lays out, second draws; both share the same flow logic.
        var placements = new List<(Asset Asset, SKRect Rect)>();
        var headers = new List<(string Text, float Y)>();
        float y = pad;
        foreach (var group in groups)
        {
            headers.Add((group.Key, y + 18f));
            y += headerH;
            float x = pad, rowH = 0f;
            foreach (var a in group)
            {
                float w = a.PreviewW, h = a.PreviewH;
                if (x + w > sheetW - pad && x > pad)
                {
                    x = pad;
                    y += rowH + labelH + pad;
                    rowH = 0f;
                }

                placements.Add((a, new SKRect(x, y, x + w, y + h)));
                x += MathF.Max(w, 70f) + pad;
                rowH = MathF.Max(rowH, h);
            }

            y += rowH + labelH + pad * 1.5f;
        }

        int pw = (int)MathF.Ceiling(sheetW * scale), ph = (int)MathF.Ceiling(y * scale);
        using var bmp = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Scale(scale);
        DrawBackground(canvas, rendered, sheetW, y);

        using var font = new SKFont(fonts.Game, 13f);
        using var headFont = new SKFont(fonts.Game, 18f);
        using var text = G.FillPaint(G.White(0.92f));
        using var shadow = G.FillPaint(G.A(G.Ink, 0.6f));
        foreach (var (t, hy) in headers)
        {
            canvas.DrawText(t, pad + 1, hy + 1, headFont, shadow);
            canvas.DrawText(t, pad, hy, headFont, text);
        }

        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        foreach (var (a, r) in placements)
        {
            using var img = SKImage.FromBitmap(rendered[a.Name]);
            canvas.DrawImage(img, r, sampling);
            canvas.DrawText(a.Name, r.Left + 1, r.Bottom + 13, font, shadow);
            canvas.DrawText(a.Name, r.Left, r.Bottom + 12, font, text);
        }

        canvas.Flush();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Png.Write(path, bmp);
    }

    private static void DrawBackground(SKCanvas canvas, IReadOnlyDictionary<string, SKBitmap> rendered, float w, float h)
    {
        if (rendered.TryGetValue("sky", out var sky))
        {
            using var img = SKImage.FromBitmap(sky);
            using var shader = img.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
            using var paint = G.FillPaint(shader);
            canvas.DrawRect(0, 0, w, h, paint);
        }
        else
        {
            using var paint = G.FillPaint(G.Lin(0, 0, 0, h, [G.Hex("4f9be0"), G.Hex("3a84cf")]));
            canvas.DrawRect(0, 0, w, h, paint);
        }
    }
}
