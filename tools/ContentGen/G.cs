/*
 * Supplies the SkiaSharp helpers that the drawing code is built from, plus a seeded random
 * generator. Colours go into gradient shaders, and shaders and paths go into the paint calls; the
 * path builders return a new SKPath that the caller owns. Fill, Stroke and GlowShader dispose the
 * SKShader they are given but leave the path alone, and Across and Down return factories that make
 * a new shader on each call. G holds no changing state, but Rng does: each draw advances it, so
 * the order of draws decides the values.
 */
using SkiaSharp;

namespace Skyburst.ContentGen;

/// <summary>Drawing helpers shared by all art: colours, gradients, path builders and the outlined "sticker" look.</summary>
internal static class G
{
    /// <summary>Outlines darken toward a deep navy rather than black, which keeps the palette cheerful.</summary>
    public static readonly SKColor Ink = new(0x1B, 0x22, 0x3F);

    /// <summary>
    /// Accepts RRGGBB or RRGGBBAA, alpha last, with or without a leading '#'. "2a6fc0" gives 42,
    /// 111, 192 and alpha 255. Fewer than six digits or a non-hex character throws.
    /// </summary>
    public static SKColor Hex(string hex)
    {
        hex = hex.TrimStart('#');
        byte r = Convert.ToByte(hex[..2], 16), g = Convert.ToByte(hex[2..4], 16), b = Convert.ToByte(hex[4..6], 16);
        byte a = hex.Length >= 8 ? Convert.ToByte(hex[6..8], 16) : (byte)255;
        return new SKColor(r, g, b, a);
    }

    /// <summary>
    /// Blends all four channels, alpha included, with t clamped to 0..1. MathF.Round takes halves
    /// to the even number: 0 to 255 at 0.5 is 127.5, which becomes 128.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// Ink takes on c's alpha before mixing, so darkening a translucent colour leaves its
    /// transparency alone. White at t = 0.5 becomes 141, 144, 159.
    /// </summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, Ink.WithAlpha(c.Alpha), t);

    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// <summary>
    /// Replaces the alpha rather than scaling it, so whatever transparency c had is lost. 0.35
    /// becomes 89 of 255.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f));

    public static SKColor White(float alpha) => A(SKColors.White, alpha);

    // ---- shaders -------------------------------------------------------------------------------

    public static SKShader Lin(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Rad(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    /// <summary>Top-to-bottom gradient across the bounds of a path.</summary>
    public static SKShader Vertical(SKPath p, params SKColor[] colors)
    {
        // Bounds covers a curve's control points as well as its outline, so on a curved path the
        // end colours can fall slightly outside the visible shape.
        var b = p.Bounds;
        return Lin(0, b.Top, 0, b.Bottom, colors);
    }

    /// <summary>Left-lit cylinder gradient across a body of the given half width, centred on cx.</summary>
    public static Func<SKShader> Across(float halfW, SKColor light, SKColor mid, SKColor dark, float cx) =>
        () => Lin(cx - halfW, 0, cx + halfW, 0, [light, mid, dark], [0f, 0.45f, 1f]);

    public static Func<SKShader> Down(float y0, float y1, params SKColor[] colors) =>
        () => Lin(0, y0, 0, y1, colors);

    // ---- painting ------------------------------------------------------------------------------

    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// The paint's own alpha multiplies the shader's, so the colour has to stay opaque for the
    /// gradient to show at full strength.
    /// </summary>
    public static SKPaint FillPaint(SKShader s) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = s, Color = SKColors.White };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Fill(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = FillPaint(color);
        c.DrawPath(p, paint);
    }

    public static void Fill(SKCanvas c, SKPath p, SKShader shader)
    {
        using (shader)
        using (var paint = FillPaint(shader))
        {
            c.DrawPath(p, paint);
        }
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor color, float width, SKStrokeJoin join = SKStrokeJoin.Round)
    {
        using var paint = StrokePaint(color, width);
        paint.StrokeJoin = join;
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKShader shader, float width)
    {
        using (shader)
        using (var paint = StrokePaint(SKColors.White, width))
        {
            paint.Shader = shader;
            c.DrawPath(p, paint);
        }
    }

    /// <summary>A soft blurred copy of the path, for glows and shadows.</summary>
    public static void Glow(SKCanvas c, SKPath p, SKColor color, float sigma, float strokeWidth = 0f)
    {
        // A positive strokeWidth blurs a line along the path and leaves the inside open; zero
        // blurs the filled shape. Open lines enclose little or no area, so they need the stroke
        // form.
        using var paint = strokeWidth > 0 ? StrokePaint(color, strokeWidth) : FillPaint(color);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        paint.MaskFilter = blur;
        c.DrawPath(p, paint);
    }

    public static void GlowShader(SKCanvas c, SKPath p, SKShader shader, float sigma)
    {
        using (shader)
        using (var paint = FillPaint(shader))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma))
        {
            paint.MaskFilter = blur;
            c.DrawPath(p, paint);
        }
    }

    /// <summary>
    /// The subtle highlight every part gets: a light sheen on the upper-left side, fading out before the
    /// middle, clipped to the part.
    /// </summary>
    public static void Sheen(SKCanvas c, SKPath p, float strength = 0.35f, float angleDeg = 35f)
    {
        var b = p.Bounds;
        float rad = angleDeg * MathF.PI / 180f;
        float cx = b.MidX, cy = b.MidY;
        // Half the length of the bounding box projected onto the light direction, so the gradient
        // just reaches the outermost corners at any angle. For a 100 x 100 box at 35 degrees it is
        // 0.5 * (81.9 + 57.4), about 69.6.
        float half = 0.5f * (MathF.Abs(b.Width * MathF.Cos(rad)) + MathF.Abs(b.Height * MathF.Sin(rad)));
        float dx = -MathF.Cos(rad) * half, dy = -MathF.Sin(rad) * half;
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // Adding the negative dx and dy puts the start at the upper left, as y grows downward. The
        // white falls to zero at 0.55 of the span, just past the middle, and stays transparent
        // from there.
        using var sh = Lin(cx + dx, cy + dy, cx - dx, cy - dy,
            [White(strength), White(strength * 0.35f), White(0f), SKColors.Transparent],
            [0f, 0.3f, 0.55f, 1f]);
        using var paint = FillPaint(sh);
        c.DrawRect(b, paint);
        c.Restore();
    }

    /// <summary>Darkens the far side of a part so flat fills read as rounded volumes.</summary>
    public static void Shade(SKCanvas c, SKPath p, float strength = 0.25f, float angleDeg = 35f)
    {
        var b = p.Bounds;
        float rad = angleDeg * MathF.PI / 180f;
        float half = 0.5f * (MathF.Abs(b.Width * MathF.Cos(rad)) + MathF.Abs(b.Height * MathF.Sin(rad)));
        float dx = MathF.Cos(rad) * half, dy = MathF.Sin(rad) * half;
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        // Runs the opposite way to Sheen: full strength at the lower right, gone at 0.55. With no
        // stop at 1, the clamped gradient holds the transparent ink as far as the upper-left edge.
        using var sh = Lin(b.MidX + dx, b.MidY + dy, b.MidX - dx, b.MidY - dy,
            [A(Ink, strength), A(Ink, 0f)], [0f, 0.55f]);
        using var paint = FillPaint(sh);
        c.DrawRect(b, paint);
        c.Restore();
    }

    /// <summary>A soft drop shadow under UI elements.</summary>
    public static void DropShadow(SKCanvas c, SKPath p, float dy, float sigma, float alpha = 0.35f)
    {
        using var shifted = new SKPath(p);
        shifted.Transform(SKMatrix.CreateTranslation(0, dy));
        Glow(c, shifted, A(Ink, alpha), sigma);
    }

    // ---- paths ---------------------------------------------------------------------------------

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    public static SKPoint P(float x, float y) => new(x, y);

    /// <summary>A polygon whose corners are rounded with the given radius (clamped to fit each corner).</summary>
    public static SKPath RoundPoly(float radius, params SKPoint[] pts) => RoundPoly(pts, pts.Select(_ => radius).ToArray());

    public static SKPath RoundPoly(SKPoint[] pts, float[] radii)
    {
        int n = pts.Length;
        var p = new SKPath();
        // Starts halfway along the closing edge, not on a corner, because ArcTo needs an incoming
        // edge to round the first corner as well. An empty array fails here.
        var start = Mid(pts[n - 1], pts[0]);
        p.MoveTo(start);
        for (int i = 0; i < n; i++)
        {
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var prev = pts[(i + n - 1) % n];
            // Half the shorter neighbouring edge is the most a corner may use, since the corner at
            // the other end may round off its share too. With edges of 10 and 4, a requested
            // radius of 3.2 becomes 2.
            float maxR = 0.5f * MathF.Min(Dist(prev, cur), Dist(cur, next));
            float r = MathF.Min(radii[i], maxR);
            if (r <= 0.01f)
            {
                p.LineTo(cur);
            }
            else
            {
                p.ArcTo(cur, next, r);
            }
        }

        p.Close();
        return p;
    }

    /// <summary>A smooth closed curve through the points (Catmull-Rom, as cubic Béziers).</summary>
    public static SKPath Smooth(params SKPoint[] pts)
    {
        int n = pts.Length;
        var p = new SKPath();
        p.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[(i + n - 1) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            // A Catmull-Rom tangent is half the chord between the two neighbours, and a Bézier
            // handle is a third of the tangent, hence the sixth. For (0,0), (6,0), (6,6) the
            // handle leaving (6,0) is (7,1): the curve passes through each point but can bulge
            // outside the polygon.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }

        p.Close();
        return p;
    }

    /// <summary>
    /// A symmetric body (fuselage, missile, pod) from a list of (y, half-width) stations, nose first.
    /// The outline is one smooth loop, so the nose comes out rounded and the tail slightly soft.
    /// </summary>
    public static SKPath Body(float cx, params (float Y, float HalfW)[] stations)
    {
        var pts = new List<SKPoint>();
        foreach (var (y, hw) in stations)
        {
            pts.Add(new SKPoint(cx + hw, y));
        }

        for (int i = stations.Length - 1; i >= 0; i--)
        {
            var (y, hw) = stations[i];
            // A station of zero width lies on the centre line and was already added on the way
            // down; a second copy would pinch the curve there. (0, 0), (10, 4), (20, 0) with cx =
            // 50 gives four points: (50,0), (54,10), (50,20), (46,10).
            if (hw <= 0f)
            {
                continue;
            }

            pts.Add(new SKPoint(cx - hw, y));
        }

        return Smooth([.. pts]);
    }

    /// <summary>The path mirrored about the vertical line x = cx.</summary>
    public static SKPath MirrorX(SKPath src, float cx)
    {
        var p = new SKPath(src);
        p.Transform(SKMatrix.CreateScale(-1, 1, cx, 0));
        return p;
    }

    /// <summary>The path together with its mirror image about x = cx, as one shape.</summary>
    public static SKPath Sym(SKPath half, float cx)
    {
        using var m = MirrorX(half, cx);
        return Union(half, m);
    }

    public static SKPath Union(params SKPath[] paths)
    {
        // Copying the first path leaves the inputs untouched and lets the loop dispose each
        // intermediate result. At least one path is required; a single one comes back as a copy.
        var acc = new SKPath(paths[0]);
        for (int i = 1; i < paths.Length; i++)
        {
            var next = acc.Op(paths[i], SKPathOp.Union) ?? throw new InvalidOperationException("path union failed");
            acc.Dispose();
            acc = next;
        }

        return acc;
    }

    /// <summary>
    /// Unlike in Union, a failed operation gives an empty path, the same as shapes that don't
    /// overlap, so a decal would vanish without an error.
    /// </summary>
    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath Subtract(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath();

    public static SKPath Transformed(SKPath src, SKMatrix m)
    {
        var p = new SKPath(src);
        p.Transform(m);
        return p;
    }

    /// <summary>An n-pointed star; the first point faces up. Corners are softened for the friendly look.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float round = 0f, float rotationDeg = 0f)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Each step is half the angle between points: 36 degrees for five points, starting at
            // -90, which is straight up because y grows downward. A positive rotationDeg therefore
            // turns clockwise. Even indices are tips, odd ones the notches.
            float a = (-90f + rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }

        if (round <= 0f)
        {
            return Poly(pts);
        }

        var radii = new float[pts.Length];
        for (int i = 0; i < radii.Length; i++)
        {
            radii[i] = i % 2 == 0 ? round : round * 0.6f;
        }

        return RoundPoly(pts, radii);
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        // size is the full width; the point sits at cy + 0.45 size, the lobes' tops at cy - 0.38 size.
        float s = size / 2f;
        var p = new SKPath();
        // Starts at the bottom point, climbs the left side to the notch and comes down the right
        // with mirrored numbers, so a change to one side has to be repeated on the other. For size
        // 100 the notch is 26 above cy.
        p.MoveTo(cx, cy + 0.9f * s);
        p.CubicTo(cx - 0.35f * s, cy + 0.55f * s, cx - 1.0f * s, cy + 0.15f * s, cx - 1.0f * s, cy - 0.32f * s);
        p.CubicTo(cx - 1.0f * s, cy - 0.78f * s, cx - 0.45f * s, cy - 0.98f * s, cx, cy - 0.52f * s);
        p.CubicTo(cx + 0.45f * s, cy - 0.98f * s, cx + 1.0f * s, cy - 0.78f * s, cx + 1.0f * s, cy - 0.32f * s);
        p.CubicTo(cx + 1.0f * s, cy + 0.15f * s, cx + 0.35f * s, cy + 0.55f * s, cx, cy + 0.9f * s);
        p.Close();
        return p;
    }

    public static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2f, (a.Y + b.Y) / 2f);

    public static float Dist(SKPoint a, SKPoint b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>Maps every point of a path through f; used to bend the title lettering.</summary>
    public static SKPath Warp(SKPath src, Func<SKPoint, SKPoint> f)
    {
        var dst = new SKPath { FillType = src.FillType };
        using var it = src.CreateRawIterator();
        var pts = new SKPoint[4];
        SKPathVerb verb;
        while ((verb = it.Next(pts)) != SKPathVerb.Done)
        {
            // Curves are bent by moving their control points through f, which therefore has to
            // give sensible results off the outline too.
            switch (verb)
            {
                case SKPathVerb.Move:
                    dst.MoveTo(f(pts[0]));
                    break;
                case SKPathVerb.Line:
                    // Lines become curves under a bend; split them so they follow it.
                    for (int k = 1; k <= 4; k++)
                    {
                        float t = k / 4f;
                        dst.LineTo(f(new SKPoint(pts[0].X + (pts[1].X - pts[0].X) * t, pts[0].Y + (pts[1].Y - pts[0].Y) * t)));
                    }

                    break;
                case SKPathVerb.Quad:
                    dst.QuadTo(f(pts[1]), f(pts[2]));
                    break;
                case SKPathVerb.Conic:
                    dst.ConicTo(f(pts[1]), f(pts[2]), it.ConicWeight());
                    break;
                case SKPathVerb.Cubic:
                    dst.CubicTo(f(pts[1]), f(pts[2]), f(pts[3]));
                    break;
                case SKPathVerb.Close:
                    dst.Close();
                    break;
            }
        }

        return dst;
    }
}

/// <summary>Seeded SplitMix64: our own generator, so the output never depends on a runtime's Random.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong NextU64()
    {
        // The state moves on before mixing, and the arithmetic relies on unchecked 64-bit
        // wraparound. An extra draw shifts all later values from the same seed.
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>
    /// The cast to float can round a draw just under 1 up to 1, so hi itself is a possible result.
    /// </summary>
    public float Between(float lo, float hi) => lo + (float)Next() * (hi - lo);

    public double Gauss()
    {
        // Box-Muller turns two uniform draws into one sample with mean 0 and deviation 1. Next can
        // return 0, and subtracting from 1 keeps the logarithm's argument above zero.
        double u1 = 1.0 - Next(), u2 = Next();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }
}
