using SkiaSharp;
using static Skyburst.ContentGen.G;

namespace Skyburst.ContentGen;

/// <summary>
/// The scrolling sky, 512 x 512 and seamless: a calm mid-blue with faint lighter wisps and small specks,
/// so the player feels the speed without the background competing with the sprites. Every noise
/// lattice wraps around at the image size, and specks near an edge are also drawn on the opposite one.
/// </summary>
internal static class Sky
{
    private const int Size = 512;

    public static void Draw(SKCanvas c)
    {
        var rng = new Rng(0x5C1B1A5EUL);
        var broad = new TileNoise(rng, 4, 4);
        var wispA = new TileNoise(rng, 4, 16);
        var wispB = new TileNoise(rng, 8, 32);
        var fine = new TileNoise(rng, 64, 64);

        var baseColor = (R: 78f, G: 150f, B: 220f);
        var light = (R: 150f, G: 198f, B: 242f);
        var deep = (R: 66f, G: 136f, B: 210f);

        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        var px = bmp.GetPixelSpan();
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                double u = (double)x / Size, v = (double)y / Size;
                double b = broad.Sample(u, v);
                // Wisps: stretched sideways, only the crests show, thinned out where the broad field is low.
                double w = 0.65 * wispA.Sample(u + 0.15 * b, v) + 0.35 * wispB.Sample(u, v + 0.05 * b);
                double wisp = SmoothStep(0.52, 0.85, w) * (0.35 + 0.65 * b);
                double dark = (1 - b) * 0.35;
                double grain = (fine.Sample(u, v) - 0.5) * 0.035;
                float t = (float)(wisp * 0.23 + grain);
                float d = (float)dark;
                float r = baseColor.R + (light.R - baseColor.R) * t + (deep.R - baseColor.R) * d;
                float g = baseColor.G + (light.G - baseColor.G) * t + (deep.G - baseColor.G) * d;
                float bl = baseColor.B + (light.B - baseColor.B) * t + (deep.B - baseColor.B) * d;
                int i = y * bmp.RowBytes + x * 4;
                px[i] = (byte)Math.Clamp(MathF.Round(r), 0, 255);
                px[i + 1] = (byte)Math.Clamp(MathF.Round(g), 0, 255);
                px[i + 2] = (byte)Math.Clamp(MathF.Round(bl), 0, 255);
                px[i + 3] = 255;
            }
        }

        bmp.NotifyPixelsChanged();
        c.DrawBitmap(bmp, 0, 0);

        // Specks: tiny pale motes, a few a bit larger, wrapped across the edges.
        for (int i = 0; i < 110; i++)
        {
            float x = rng.Between(0, Size), y = rng.Between(0, Size);
            bool big = i % 9 == 0;
            float r = big ? rng.Between(2f, 2.8f) : rng.Between(1f, 1.7f);
            float alpha = big ? rng.Between(0.22f, 0.3f) : rng.Between(0.2f, 0.34f);
            for (int ox = -1; ox <= 1; ox++)
            {
                for (int oy = -1; oy <= 1; oy++)
                {
                    float sx = x + ox * Size, sy = y + oy * Size;
                    if (sx < -4 || sx > Size + 4 || sy < -4 || sy > Size + 4)
                    {
                        continue;
                    }

                    using var dot = Circle(sx, sy, r);
                    if (big)
                    {
                        Glow(c, dot, White(alpha), r * 0.8f);
                    }
                    else
                    {
                        Fill(c, dot, White(alpha));
                    }
                }
            }
        }
    }

    private static double SmoothStep(double e0, double e1, double x)
    {
        double t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Value noise on a lattice that wraps, so it tiles over [0, 1) in both directions.</summary>
    private sealed class TileNoise
    {
        private readonly int _nx, _ny;
        private readonly double[] _v;

        public TileNoise(Rng rng, int nx, int ny)
        {
            _nx = nx;
            _ny = ny;
            _v = new double[nx * ny];
            for (int i = 0; i < _v.Length; i++)
            {
                _v[i] = rng.Next();
            }
        }

        public double Sample(double u, double v)
        {
            double x = (u - Math.Floor(u)) * _nx, y = (v - Math.Floor(v)) * _ny;
            int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y);
            double fx = x - x0, fy = y - y0;
            fx = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
            fy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
            int xa = x0 % _nx, xb = (x0 + 1) % _nx, ya = y0 % _ny, yb = (y0 + 1) % _ny;
            double a = _v[ya * _nx + xa], b = _v[ya * _nx + xb], c = _v[yb * _nx + xa], d = _v[yb * _nx + xb];
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }
    }
}
