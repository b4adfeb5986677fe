using SkiaSharp;
using static Skyburst.ContentGen.G;
using static Skyburst.ContentGen.Ui;

namespace Skyburst.ContentGen;

/// <summary>
/// The controls that answer the player: the shop's browsing chevrons, the buy pill greyed out, the burst of a
/// purchase, the menu's record trophy and the pause card's resume button.
/// </summary>
internal static class Controls
{
    public static readonly SKColor Slate = Hex("8a97ab");

    /// <summary>The buy pill when the stars do not reach the price: flat grey, so it never reads as "go".</summary>
    public static void BuyOff(SKCanvas c) => Pill(c, Slate);

    /// <summary>A bold chevron pointing left, white with the buttons' dark outline; 60 x 80.</summary>
    public static void ChevronLeft(SKCanvas c)
    {
        using var p = Chevron(30, 40, 56);
        Symbol(c, p, A(Ink, 0.75f), 2.6f);
        using var gloss = Intersect(p, Poly(P(0, 0), P(60, 0), P(60, 34), P(0, 34)));
        Fill(c, gloss, White(0.35f));
    }

    public static void ChevronRight(SKCanvas c)
    {
        using var l = Chevron(30, 40, 56);
        using var p = MirrorX(l, 30);
        Symbol(c, p, A(Ink, 0.75f), 2.6f);
        using var gloss = Intersect(p, Poly(P(0, 0), P(60, 0), P(60, 34), P(0, 34)));
        Fill(c, gloss, White(0.35f));
    }

    private static SKPath Chevron(float cx, float cy, float s)
    {
        using var line = new SKPath();
        line.MoveTo(cx + s * 0.16f, cy - s * 0.5f);
        line.LineTo(cx - s * 0.2f, cy);
        line.LineTo(cx + s * 0.16f, cy + s * 0.5f);
        return Outline(line, s * 0.22f, SKStrokeCap.Round, SKStrokeJoin.Round);
    }

    /// <summary>Gold rays around a soft white core, drawn behind a plane just bought; 300 x 300, faded out by the game.</summary>
    public static void Burst(SKCanvas c)
    {
        const float cx = 150, cy = 150;
        using var halo = Circle(cx, cy, 120);
        Fill(c, halo, Rad(cx, cy, 120, [A(Hex("fff0a0"), 0.95f), A(Hex("ffc933"), 0.55f), A(Hex("ffb020"), 0f)], [0f, 0.45f, 1f]));
        const int rays = 14;
        using var all = new SKPath();
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.Tau / rays;
            var spread = MathF.Tau / rays * 0.34f;
            var outer = i % 2 == 0 ? 146f : 116f;
            using var ray = Poly(
                P(cx + MathF.Cos(a - spread) * 34, cy + MathF.Sin(a - spread) * 34),
                P(cx + MathF.Cos(a) * outer, cy + MathF.Sin(a) * outer),
                P(cx + MathF.Cos(a + spread) * 34, cy + MathF.Sin(a + spread) * 34));
            all.AddPath(ray);
        }
        Fill(c, all, Rad(cx, cy, 146, [A(Hex("fffbe0"), 0.95f), A(Hex("ffd650"), 0.8f), A(Hex("ff9a1f"), 0f)], [0f, 0.55f, 1f]));
        foreach (var (x, y, s) in new[] { (62f, 70f, 13f), (236f, 84f, 10f), (226f, 226f, 14f), (78f, 222f, 9f), (150f, 28f, 8f) })
        {
            Sprites.GoldStar(c, x, y, s, 1.2f, glow: false);
        }
    }

    /// <summary>The record's trophy beside the menu's best score; 64 x 64.</summary>
    public static void IconTrophy(SKCanvas c)
    {
        using var t = Trophy(32, 33, 60);
        Symbol(c, t, Dark(Hex("c77800"), 0.3f), 1.8f, shader: Lin(14, 0, 50, 0, [Hex("fff0a0"), Hex("ffc933"), Hex("f29a0c")]));
        using var shine = RoundRect(26, 14, 4, 16, 2);
        Fill(c, shine, White(0.75f));
    }

    /// <summary>The shadow the playing field casts into the bars of a wide window: dark at the left, clear at the right.</summary>
    public static void BarShade(SKCanvas c)
    {
        using var r = RoundRect(0, 0, 64, 8, 0);
        Fill(c, r, Lin(0, 0, 64, 0, [A(Hex("050b18"), 0.55f), A(Hex("050b18"), 0.22f), A(Hex("050b18"), 0f)], [0f, 0.35f, 1f]));
    }

    /// <summary>The pause card's resume button: a green disc with the play triangle; 96 x 96.</summary>
    public static void Resume(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Green);
        using var tri = PlayTriangle(cx + r * 0.08f, cy, r * 0.95f);
        Symbol(c, tri, Dark(Green, 0.55f), 2.2f);
    }
}
