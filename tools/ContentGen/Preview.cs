/*
 * Draws a labelled overview of the rendered images and saves it through Png.Write. Write first
 * computes every position and the total height, because the bitmap cannot be created until the
 * height is known, and then paints background, headings, images and labels. When the needed images
 * exist, DrawMock adds a composed game screen in the right-hand column. Everything is placed in
 * unscaled sheet units, and one canvas scale maps them to pixels. The bitmaps in the dictionary
 * are only read here and are not disposed.
 */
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
        // Assets without a rendered bitmap drop out here, which is what makes the direct
        // rendered[a.Name] lookup below succeed. Groups keep the order in which they first appear.
        var groups = assets.Where(a => rendered.ContainsKey(a.Name)).GroupBy(a => a.Group).ToList();

        using var font = new SKFont(fonts.Game, 13f);
        using var headFont = new SKFont(fonts.Game, 18f);

        // First pass lays out, second draws.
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
                float limit = sheetW - 540f - pad * 3;
                // The limit is 1500 - 540 - 54 = 906, leaving the right column to the mock. Images
                // 300 wide with short labels start at 18 and 336; a third at 654 would end at 954,
                // so it wraps. Testing x > pad keeps an image wider than the column from leaving
                // an empty row above it.
                if (x + w > limit && x > pad)
                {
                    x = pad;
                    y += rowH + labelH + pad;
                    rowH = 0f;
                }

                placements.Add((a, new SKRect(x, y, x + w, y + h)));
                // Advances by the label width when that exceeds the image width, so neighbouring
                // names don't overlap.
                x += MathF.Max(w, font.MeasureText(a.Name)) + pad;
                rowH = MathF.Max(rowH, h);
            }

            y += rowH + labelH + pad * 1.5f;
        }

        // A mock game screen on the right shows the set together, as a player meets it.
        const float mockX = sheetW - 540f - pad, mockY = pad + headerH;
        // DrawMock indexes "sky" directly, so this test has to stay in front of the call.
        bool mock = rendered.ContainsKey("sky") && rendered.ContainsKey("plane0");
        if (mock)
        {
            // Keeps the sheet at least 44 + 900 + 18 = 962 units high, so a short asset list
            // cannot cut off the mock.
            y = MathF.Max(y, mockY + 900f + pad);
        }

        // Rounding up keeps a fractional last row or column on the bitmap. The scale changes only
        // the resolution, not the layout.
        int pw = (int)MathF.Ceiling(sheetW * scale), ph = (int)MathF.Ceiling(y * scale);
        // Png.Write rejects any other colour or alpha type.
        using var bmp = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Scale(scale);
        DrawBackground(canvas, rendered, sheetW, y);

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

        if (mock)
        {
            canvas.DrawText("in game (540 x 900)", mockX, mockY - 8, headFont, text);
            DrawMock(canvas, rendered, fonts, mockX, mockY);
        }

        canvas.Flush();
        // Going through the full path gives a directory even when path is a bare file name.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Png.Write(path, bmp);
    }

    /// <summary>
    /// Paints a fixed scene with its top left corner at (x0, y0). Sprites are given in world units
    /// multiplied by u, while interface images and text use pixels of the 540 x 900 screen. Draw
    /// order is depth order, so later calls cover earlier ones.
    /// </summary>
    private static void DrawMock(SKCanvas canvas, IReadOnlyDictionary<string, SKBitmap> r, Fonts fonts, float x0, float y0)
    {
        const float u = Asset.ScreenPxPerUnit;
        canvas.Save();
        canvas.Translate(x0, y0);
        // Cuts off whatever reaches past the screen edge, such as parts of clouds, until the
        // Restore near the end.
        canvas.ClipRect(new SKRect(0, 0, 540, 900));
        using (var img = SKImage.FromBitmap(r["sky"]))
        using (var shader = img.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, SKMatrix.CreateTranslation(-130, -70)))
        using (var paint = G.FillPaint(shader))
        {
            canvas.DrawRect(0, 0, 540, 900, paint);
        }

        // Here (wx, wy) is the centre of the sprite. Translating before rotating and drawing
        // around the origin makes it turn clockwise about its own centre. A name without a bitmap
        // is skipped.
        void Sprite(string name, float wx, float wy, float wu, float hu, float rot = 0f, float alpha = 1f)
        {
            if (!r.TryGetValue(name, out var bmp))
            {
                return;
            }

            using var img = SKImage.FromBitmap(bmp);
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
            canvas.Save();
            canvas.Translate(wx * u, wy * u);
            canvas.RotateDegrees(rot);
            canvas.DrawImage(img, new SKRect(-wu * u / 2, -hu * u / 2, wu * u / 2, hu * u / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
            canvas.Restore();
        }

        // Unlike Sprite, x and y are the top left corner, in screen pixels.
        void UiImage(string name, float x, float y, float w, float h)
        {
            if (r.TryGetValue(name, out var bmp))
            {
                using var img = SKImage.FromBitmap(bmp);
                canvas.DrawImage(img, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            }
        }

        Sprite("cloud3", 1.2f, 1.6f, 3.0f, 1.4f, alpha: 0.9f);
        Sprite("cloud4", 5.2f, 4.4f, 1.4f, 0.9f, alpha: 0.9f);
        Sprite("star", 1.4f, 3.6f, 0.6f, 0.6f);
        Sprite("star", 2.1f, 3.2f, 0.6f, 0.6f);
        Sprite("star", 2.8f, 2.9f, 0.6f, 0.6f);
        Sprite("powerup_shield", 4.6f, 2.6f, 0.7f, 0.7f);
        Sprite("mine", 1.3f, 6.8f, 0.45f, 0.45f);
        Sprite("enemy", 4.3f, 4.6f, 1.0f, 1.0f, rot: 215f);
        Sprite("enemy", 1.0f, 5.3f, 1.0f, 1.0f, rot: 120f);
        Sprite("missile", 3.6f, 5.0f, 0.2f, 0.55f, rot: 40f);
        // Each step moves 0.26 right and 0.5 up, a slope of about 27.5 degrees, so the bullets
        // line up with the 28 degree heading of plane3 at (3, 6). Changing one means changing the
        // other.
        for (int i = 0; i < 4; i++)
        {
            Sprite("bullet", 3.0f + 0.26f * (i + 1), 5.95f - 0.5f * (i + 1), 0.12f, 0.3f, rot: 28f);
        }

        Sprite("plane3", 3.0f, 6.0f, 1.1f, 1.1f, rot: 28f);
        Sprite("shield_bubble", 3.0f, 6.0f, 1.6f, 1.6f);
        Sprite("plane0", 2.1f, 6.7f, 1.0f * 0.6f, 1.0f * 0.6f, rot: 28f);
        Sprite("cloud2", 4.9f, 7.6f, 1.8f, 1.0f, alpha: 0.9f);
        Sprite("sign_enemy", 0.3f, 0.3f, 0.45f, 0.45f);
        Sprite("sign_star", 5.7f, 1.2f, 0.45f, 0.45f);
        Sprite("sign_powerup", 5.7f, 9.0f, 0.45f, 0.45f);

        UiImage("bar_back", 150, 18, 240, 28);
        // Stretched to 170 of the 240 units of bar_back, so the bar appears about 71% full.
        UiImage("bar_fill", 150, 18, 170, 28);
        UiImage("icon_star", 14, 56, 40, 40);
        UiImage("icon_kills", 14, 100, 40, 40);
        using (var font = new SKFont(fonts.Game, 30f))
        using (var fill = G.FillPaint(SKColors.White))
        using (var outline = G.StrokePaint(G.Ink, 5f))
        {
            // Each baseline lies 32 below the top of its icon, at 56 and 100. The outline goes
            // first because its stroke is centred on the glyph edge, and the fill then covers the
            // inner half.
            foreach (var (t, ty) in new[] { ("128", 88f), ("7", 132f) })
            {
                canvas.DrawText(t, 60, ty, font, outline);
                canvas.DrawText(t, 60, ty, font, fill);
            }
        }

        UiImage("hud_left", 16, 770, 110, 110);
        UiImage("hud_right", 136, 770, 110, 110);
        UiImage("hud_fire", 394, 750, 130, 130);
        UiImage("hud_missile", 420, 640, 100, 100);
        UiImage("hud_mine", 310, 780, 100, 100);
        canvas.Restore();
        // Drawn after Restore, hence in sheet coordinates and without the clip, which would have
        // removed the outer half of the line.
        using var frame = G.StrokePaint(G.Ink, 2f);
        canvas.DrawRect(x0, y0, 540, 900, frame);
    }

    /// <summary>
    /// Must run before anything else is drawn, as it covers the whole sheet. The sky repeats as
    /// tiles from the top left corner; without it a vertical gradient takes its place, so a partial
    /// set of images still gets a sheet.
    /// </summary>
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
