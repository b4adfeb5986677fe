/*
 * Paints the logo back to front, so the order of calls in Draw decides what covers what. Lettering
 * produces two separate word paths, already warped, and their union gives the bounds from which
 * the burst, contrail, jet and sparkles are placed. The contrail goes down before the letters and
 * the jet after them, yet both take their position from JetAt and so stay joined.
 */
using SkiaSharp;
using static Skyburst.ContentGen.G;

namespace Skyburst.ContentGen;

/// <summary>
/// The title logo, 460 x 150 UI pixels: "SKYBURST" in the game font, leaning forward and arched, two-tone
/// (sky white-blue, burst gold-orange) with a white and a navy outline, in front of a comic burst and
/// crossed by one of the player's jets trailing a contrail.
/// </summary>
internal static class Title
{
    private const float W = 460f, H = 150f;

    public static void Draw(SKCanvas c, Fonts fonts)
    {
        var (sky, burst) = Lettering(fonts);
        using (sky)
        using (burst)
        using (var word = Union(sky, burst))
        {
            var wb = word.Bounds;
            DrawBurst(c, wb.Left + wb.Width * 0.73f, wb.MidY + 2f);
            DrawContrail(c, wb);

            // The outline is merged with the word so that the shadow and the white backing are
            // solid shapes with the letter interiors included.
            using var halo = Ui.Outline(word, 17f);
            using var haloAll = Union(halo, word);
            using (var shadow = Transformed(haloAll, SKMatrix.CreateTranslation(0, 5)))
            {
                Glow(c, shadow, A(Ink, 0.45f), 2.5f);
            }

            Fill(c, haloAll, White(1f));
            // The stroke is centred on the letter edge: the two fills below cover its inner 5
            // units, leaving 5 visible outside.
            Stroke(c, word, Hex("1b2a5c"), 10f);

            // Both gradients run over the bounds of the whole word rather than of each part, so
            // their colour stops fall at the same heights.
            Fill(c, sky, Lin(0, wb.Top, 0, wb.Bottom, [SKColors.White, Hex("d4efff"), Hex("7cc8ff"), Hex("4aa6f0")], [0f, 0.4f, 0.75f, 1f]));
            Fill(c, burst, Lin(0, wb.Top, 0, wb.Bottom, [Hex("fff6b8"), Hex("ffd23a"), Hex("ff9d1f"), Hex("ff6f1a")], [0f, 0.4f, 0.75f, 1f]));

            // Glossy upper half with a gently curved edge, the classic arcade-logo shine.
            c.Save();
            // The shine and rim reach past the letters and rely on this clip. It must be lifted
            // before the final thin stroke, which straddles the edge and would lose its outer
            // half.
            c.ClipPath(word, SKClipOperation.Intersect, true);
            using var shine = new SKPath();
            shine.MoveTo(wb.Left - 10, wb.Top - 10);
            shine.LineTo(wb.Right + 10, wb.Top - 10);
            shine.LineTo(wb.Right + 10, wb.MidY - 6);
            shine.CubicTo(wb.Right - wb.Width * 0.3f, wb.MidY - 12, wb.Left + wb.Width * 0.3f, wb.MidY + 2, wb.Left - 10, wb.MidY - 2);
            shine.Close();
            Fill(c, shine, Lin(0, wb.Top, 0, wb.MidY, [White(0.55f), White(0.12f)]));
            using var lowlight = Transformed(word, SKMatrix.CreateTranslation(0, -3.5f));
            // Removing a copy raised by 3.5 units leaves only a thin sliver along the lower edges
            // of the strokes, which is then darkened.
            using var rim = Subtract(word, lowlight);
            Fill(c, rim, A(Hex("1b2a5c"), 0.25f));
            c.Restore();
            Stroke(c, word, A(Hex("1b2a5c"), 0.7f), 1.6f);

            DrawJet(c, wb);
            foreach (var (x, y, s) in new[] { (wb.Left + 100f, wb.Bottom + 7f, 7f), (wb.Right - 6f, wb.Top - 4f, 9f), (wb.Left + wb.Width * 0.52f, wb.Top - 12f, 5.5f), (wb.Right + 4f, wb.Bottom - 8f, 5f) })
            {
                Sparkle(c, x, y, s);
            }
        }
    }

    /// <summary>The two words as paths, fitted into the logo box, leaning forward and arched upward.</summary>
    private static (SKPath Sky, SKPath Burst) Lettering(Fonts fonts)
    {
        // The size of 100 does not set the final size, since Map rescales the glyphs to the box.
        using var font = new SKFont(fonts.Game, 100f) { Subpixel = false, Hinting = SKFontHinting.None, Edging = SKFontEdging.Antialias };
        float skyAdvance = font.MeasureText("SKY");
        using var skyRaw = font.GetTextPath("SKY", new SKPoint(0, 0));
        using var burstRaw = font.GetTextPath("BURST", new SKPoint(skyAdvance - 2f, 0));
        using var both = Union(skyRaw, burstRaw);
        var b = both.Bounds;

        const float left = 36f, right = 424f, top = 34f, bottom = 114f;
        float sy = (bottom - top) / b.Height;
        // Height always fills the 80-unit box. Width is capped at 388, and at 1.02 times the
        // vertical scale so that the letters are not stretched wide.
        float sx = MathF.Min((right - left) / b.Width, sy * 1.02f);
        float textW = b.Width * sx;
        float x0 = (W - textW) / 2f - 4f;
        float cx = W / 2f, halfW = textW / 2f;

        // The lean must come before the arch because it reads the unarched y. A point at y = 34
        // shifts right by 80 * 0.16 = 12.8, one at 114 not at all. The arch then lifts by 10 at
        // the centre and 0 where u is 1 or -1; beyond that it pushes down slightly.
        SKPoint Map(SKPoint p)
        {
            float x = x0 + (p.X - b.Left) * sx;
            float y = top + (p.Y - b.Top) * sy;
            x += (bottom - y) * 0.16f; // lean forward
            float u = (x - cx) / halfW;
            y -= 10f * (1f - u * u); // arch
            return new SKPoint(x, y);
        }

        // Both words go through the same Map, so they keep their spacing and share one arch. The
        // caller disposes the returned paths.
        return (Warp(skyRaw, Map), Warp(burstRaw, Map));
    }

    private static void DrawBurst(SKCanvas c, float cx, float cy)
    {
        var rng = new Rng(0x5B0057UL);
        int n = 18;
        var pts = new SKPoint[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Points are 10 degrees apart, starting straight up. Even ones are tips and odd ones
            // notches; the stretch makes a radius of 70 reach 105 sideways but 64.4 vertically.
            float a = (i * 180f / n - 90f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rng.Between(62f, 76f) : rng.Between(44f, 50f);
            pts[i] = P(cx + r * MathF.Cos(a) * 1.5f, cy + r * MathF.Sin(a) * 0.92f);
        }

        using var star = RoundPoly(2.5f, pts);
        Glow(c, star, A(Hex("ffd54a"), 0.8f), 5f);
        Stroke(c, star, Hex("e0600f"), 5f);
        Fill(c, star, Rad(cx, cy, 90, [Hex("fffbe0"), Hex("ffe066"), Hex("ffb02e"), Hex("ff7f1f")], [0f, 0.35f, 0.7f, 1f]));
        using var inner = Transformed(star, SKMatrix.CreateScale(0.72f, 0.72f, cx, cy));
        Fill(c, inner, A(Hex("fff4b0"), 0.55f));

        // Speed rays fanning out behind, pale so the lettering stays on top.
        using var rays = new SKPath();
        foreach (float deg in new[] { -10f, -35f, 10f, 30f })
        {
            float a = deg * MathF.PI / 180f;
            // Starts beyond the largest tip radius of 76, leaving a gap between star and rays.
            float r0 = 80f, r1 = 92f;
            rays.MoveTo(cx + MathF.Cos(a) * r0 * 1.5f, cy + MathF.Sin(a) * r0 * 0.92f);
            rays.LineTo(cx + MathF.Cos(a) * r1 * 1.5f, cy + MathF.Sin(a) * r1 * 0.92f);
        }

        Stroke(c, rays, White(0.55f), 3f);
    }

    /// <summary>Where the jet sits: above the first letters, climbing to the right.</summary>
    private static SKPoint JetAt(SKRect wb) => new(wb.Left + 60, wb.Top - 1);

    private static void DrawContrail(SKCanvas c, SKRect wb)
    {
        // A tapered swoosh that starts thin at the far left and widens toward the jet.
        var jet = JetAt(wb);
        var tail = new SKPoint(jet.X - 17, jet.Y + 10);
        using var swoosh = new SKPath();
        swoosh.MoveTo(-6, wb.Bottom - 4);
        swoosh.CubicTo(wb.Left - 6, wb.Bottom - 10, wb.Left - 2, tail.Y + 26, tail.X - 2, tail.Y - 3);
        swoosh.LineTo(tail.X + 3, tail.Y + 5);
        swoosh.CubicTo(wb.Left + 6, tail.Y + 34, wb.Left - 2, wb.Bottom - 2, -6, wb.Bottom + 1);
        swoosh.Close();
        Fill(c, swoosh, Lin(-6, 0, tail.X, 0, [White(0f), White(0.75f), White(0.95f)], [0f, 0.55f, 1f]));
    }

    private static void DrawJet(SKCanvas c, SKRect wb)
    {
        var jet = JetAt(wb);
        c.Save();
        c.Translate(jet.X, jet.Y);
        // Transforms reach the drawing in reverse order: point (50, 50) of the plane moves to the
        // origin, is scaled and turned clockwise there, then lands on the jet position.
        c.RotateDegrees(58);
        c.Scale(0.42f);
        c.Translate(-50, -50);
        Planes.Plane2(c);
        c.Restore();
    }

    private static void Sparkle(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        p.MoveTo(x, y - s);
        // Using the centre as control point for each side bends it inward, giving four sharp tips
        // at distance s.
        p.QuadTo(x, y, x + s, y);
        p.QuadTo(x, y, x, y + s);
        p.QuadTo(x, y, x - s, y);
        p.QuadTo(x, y, x, y - s);
        p.Close();
        Glow(c, p, White(0.8f), s * 0.3f);
        Fill(c, p, SKColors.White);
    }
}
