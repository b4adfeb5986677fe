using SkiaSharp;
using static Skyburst.ContentGen.G;

namespace Skyburst.ContentGen;

/// <summary>Weapons, pickups, the shield, edge signs, clouds and the explosion particle.</summary>
internal static class Sprites
{
    // ---- weapons -------------------------------------------------------------------------------

    /// <summary>Tracer round, 100 x 250 design: a hot white head fading into an orange tail.</summary>
    public static void Bullet(SKCanvas c)
    {
        using var halo = Body(50, (14f, 0f), (24f, 26f), (60f, 30f), (150f, 20f), (236f, 0f));
        Glow(c, halo, A(Hex("ff9a1f"), 0.75f), 9f);
        using var trail = Body(50, (20f, 0f), (30f, 22f), (70f, 24f), (150f, 14f), (228f, 0f));
        Fill(c, trail, Lin(0, 20, 0, 228, [Hex("fff7c0"), Hex("ffd23f"), A(Hex("ff8a1f"), 0.85f), A(Hex("ff6a00"), 0f)], [0f, 0.3f, 0.65f, 1f]));
        using var core = Body(50, (24f, 0f), (34f, 13f), (62f, 13f), (110f, 6f), (150f, 0f));
        Fill(c, core, Lin(0, 24, 0, 150, [SKColors.White, Hex("fffbe0"), A(Hex("fff2a0"), 0f)], [0f, 0.45f, 1f]));
    }

    /// <summary>
    /// An enemy round, 100 x 100 design: a hot magenta-red ball with a white core and a wide glow, round where the
    /// player's tracers are long and gold, so a glance tells whose shot it is.
    /// </summary>
    public static void EnemyBullet(SKCanvas c)
    {
        using var halo = Circle(50, 50, 30);
        Glow(c, halo, A(Hex("ff2a6a"), 0.9f), 12f);
        using var ball = Circle(50, 50, 26);
        Fill(c, ball, Rad(50, 50, 26, [SKColors.White, Hex("ffc2d8"), Hex("ff3a78"), A(Hex("d0104a"), 0.9f)], [0f, 0.25f, 0.65f, 1f]));
        using var rim = Circle(50, 50, 26);
        Stroke(c, rim, A(Hex("7a0028"), 0.8f), 3f);
    }

    /// <summary>Missile, 100 x 275 design: white body, red nose and band, four fins seen as two, a flame.</summary>
    public static void Missile(SKCanvas c)
    {
        const float line = 6f;
        var white = Hex("f7f9fc");
        var red = Hex("e8384f");
        var edge = Dark(Hex("9b1c2e"), 0.4f);
        var s = new Sticker(line);

        s.Under(cv =>
        {
            using var plume = Body(50, (196f, 0f), (206f, 17f), (232f, 14f), (268f, 0f));
            Glow(cv, plume, A(Hex("ff8a1f"), 0.9f), 7f);
            using var flame = Body(50, (200f, 0f), (210f, 12f), (232f, 9f), (262f, 0f));
            Fill(cv, flame, Lin(0, 200, 0, 262, [White(1f), Hex("ffe27a"), A(Hex("ff7a1a"), 0.9f), A(Hex("ff5a00"), 0f)], [0f, 0.25f, 0.6f, 1f]));
        });

        var fins = Sym(RoundPoly(5f, P(50, 150), P(90, 188), P(91, 206), P(50, 200)), 50);
        s.Part(fins, edge, Down(150, 206, Light(red, 0.2f), red, Dark(red, 0.2f)), sheen: 0.25f, shade: 0f);
        var canards = Sym(RoundPoly(4f, P(50, 66), P(78, 86), P(78, 95), P(50, 92)), 50);
        s.Part(canards, edge, Down(66, 95, Light(red, 0.2f), red), sheen: 0.2f, shade: 0f);

        var body = Body(50, (11f, 0f), (24f, 12f), (45f, 17f), (120f, 17f), (196f, 16f), (204f, 14f));
        s.Part(body, edge, () => Lin(33, 0, 67, 0, [SKColors.White, white, Hex("c9d3e0")], [0f, 0.45f, 1f]), sheen: 0.3f, shade: 0.12f);
        s.Decal(Intersect(body, Rows(0, 46)), () => Lin(33, 0, 67, 0, [Light(red, 0.35f), red, Dark(red, 0.25f)]));
        s.Decal(Intersect(body, Rows(128, 142)), red);
        s.Custom(cv =>
        {
            using var seeker = Ellipse(45, 22, 4, 7);
            Fill(cv, seeker, White(0.7f));
        });
        s.Draw(c);
    }

    /// <summary>Sea mine, 100 x 100 design: dark steel ball with horns and a blinking red light.</summary>
    public static void Mine(SKCanvas c)
    {
        const float line = 3.6f;
        var steel = Hex("4a5563");
        var edge = Hex("151a22");

        // Spikes first, so the ball's outline sits on top of their roots.
        using (var spikes = new SKPath())
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f + MathF.PI / 8f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                SKPoint At(float r, float side) => P(50 + cs * r - sn * side, 50 + sn * r + cs * side);
                using var spike = RoundPoly([At(24, -6f), At(45, -1.9f), At(45, 1.9f), At(24, 6f)], [0f, 1.8f, 1.8f, 0f]);
                spikes.AddPath(spike);
            }

            Stroke(c, spikes, edge, line * 2);
            Fill(c, spikes, Rad(42, 40, 52, [Hex("a3afbd"), Hex("606b7a"), Hex("343b46")], [0f, 0.55f, 1f]));
            Stroke(c, spikes, edge, line * 0.5f);
        }

        using var ball = Circle(50, 50, 30);
        Stroke(c, ball, edge, line * 2);
        Fill(c, ball, Rad(40, 38, 42, [Hex("7d8a9b"), steel, Hex("262d37")], [0f, 0.45f, 1f]));
        using (var belt = new SKPath())
        {
            belt.AddArc(new SKRect(22, 22, 78, 78), 200, 140);
            Stroke(c, belt, A(Hex("0f1318"), 0.55f), 2.2f);
        }

        using (var rivets = new SKPath())
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                rivets.AddCircle(50 + MathF.Cos(a) * 20, 50 + MathF.Sin(a) * 20, 1.6f);
            }

            Fill(c, rivets, A(Hex("101419"), 0.5f));
        }

        Sheen(c, ball, 0.3f);
        using var lamp = Circle(50, 50, 8.5f);
        Glow(c, lamp, A(Hex("ff2a2a"), 0.95f), 6f);
        Stroke(c, lamp, edge, line);
        Fill(c, lamp, Rad(47.5f, 47.5f, 10, [Hex("ffd0d0"), Hex("ff3b3b"), Hex("b3001b")], [0f, 0.45f, 1f]));
        using var glint = Circle(47, 47, 2.4f);
        Fill(c, glint, White(0.9f));
    }

    // ---- pickups -------------------------------------------------------------------------------

    /// <summary>The collectible star, 100 x 100 design: bevelled gold with a warm glow rim.</summary>
    public static void Star(SKCanvas c) => GoldStar(c, 50, 51.5f, 43f, 2.4f, glow: true);

    /// <summary>Bevelled five-point gold star used by the pickup, the counter icon and the shop button.</summary>
    public static void GoldStar(SKCanvas c, float cx, float cy, float outer, float line, bool glow)
    {
        float inner = outer * 0.48f;
        var gold = Hex("ffc62e");
        var edge = Hex("b4590a");
        using var star = G.Star(cx, cy, outer, inner, 5, outer * 0.12f);
        if (glow)
        {
            Glow(c, star, A(Hex("ffe070"), 0.9f), outer * 0.1f, outer * 0.12f);
        }

        Stroke(c, star, edge, line * 2);
        Fill(c, star, Rad(cx - outer * 0.25f, cy - outer * 0.3f, outer * 1.25f, [Hex("fff6b0"), gold, Hex("f59a0c")], [0f, 0.5f, 1f]));

        // Bevel: each arm has a lit and a shaded side, meeting on a ridge from the centre to the tip.
        c.Save();
        c.ClipPath(star, SKClipOperation.Intersect, true);
        var light = P(-0.6f, -0.8f);
        for (int i = 0; i < 5; i++)
        {
            float a = (-90f + i * 72f) * MathF.PI / 180f;
            var tip = P(cx + outer * 1.1f * MathF.Cos(a), cy + outer * 1.1f * MathF.Sin(a));
            foreach (float side in new[] { -1f, 1f })
            {
                float b = a + side * 36f * MathF.PI / 180f;
                var valley = P(cx + inner * 1.2f * MathF.Cos(b), cy + inner * 1.2f * MathF.Sin(b));
                float mx = (tip.X + valley.X) / 2f - cx, my = (tip.Y + valley.Y) / 2f - cy;
                float len = MathF.Sqrt(mx * mx + my * my);
                float d = (mx * light.X + my * light.Y) / len;
                using var face = Poly(P(cx, cy), tip, valley);
                Fill(c, face, d > 0 ? White(0.3f * d) : A(Hex("c25e00"), -0.28f * d));
            }
        }

        c.Restore();
        Stroke(c, star, A(edge, 0.6f), line * 0.5f);
        using var shine = Ellipse(cx - outer * 0.22f, cy - outer * 0.3f, outer * 0.13f, outer * 0.07f);
        c.Save();
        c.RotateDegrees(-35, cx - outer * 0.22f, cy - outer * 0.3f);
        Fill(c, shine, White(0.85f));
        c.Restore();
    }

    /// <summary>Round badge behind every power-up icon, 100 x 100 design.</summary>
    private static void Badge(SKCanvas c, SKColor color)
    {
        using var disc = Circle(50, 50, 44);
        Glow(c, disc, A(color, 0.5f), 2.5f, 3f);
        Stroke(c, disc, Dark(color, 0.55f), 4.4f);
        Fill(c, disc, Rad(38, 32, 62, [Light(color, 0.35f), color, Dark(color, 0.25f)], [0f, 0.55f, 1f]));
        using var ring = Circle(50, 50, 38.5f);
        Stroke(c, ring, White(0.85f), 3.2f);
        using var gloss = Ellipse(50, 27, 27, 13);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        Fill(c, gloss, Lin(0, 14, 0, 40, [White(0.45f), White(0f)]));
        c.Restore();
    }

    /// <summary>White icon with a dark outline and a soft shadow, the look all badge symbols share.</summary>
    private static void Icon(SKCanvas c, SKPath p, SKColor outline, float line = 2.4f, SKColor? fill = null)
    {
        DropShadow(c, p, 2f, 1.6f, 0.35f);
        Stroke(c, p, outline, line * 2);
        Fill(c, p, fill ?? Hex("ffffff"));
    }

    private static SKPath BulletShape(float x, float top, float bottom, float hw)
    {
        var p = new SKPath();
        p.MoveTo(x - hw, bottom);
        p.LineTo(x - hw, top + hw * 2.2f);
        p.CubicTo(x - hw, top + hw * 0.8f, x - hw * 0.4f, top, x, top);
        p.CubicTo(x + hw * 0.4f, top, x + hw, top + hw * 0.8f, x + hw, top + hw * 2.2f);
        p.LineTo(x + hw, bottom);
        p.Close();
        return p;
    }

    public static void PowerDouble(SKCanvas c)
    {
        var color = Hex("ff9a1a");
        Badge(c, color);
        var edge = Dark(color, 0.6f);
        foreach (float x in new[] { 39f, 61f })
        {
            using var b = BulletShape(x, 24, 72, 7);
            Icon(c, b, edge, fill: Hex("fff3c4"));
            using var casing = Intersect(b, Poly(P(0, 60), P(100, 60), P(100, 80), P(0, 80)));
            Fill(c, casing, Hex("ffc23a"));
            Stroke(c, b, edge, 1.4f);
        }
    }

    public static void PowerShield(SKCanvas c)
    {
        var color = Hex("2f7fe8");
        Badge(c, color);
        var edge = Dark(color, 0.6f);
        using var crest = new SKPath();
        crest.MoveTo(50, 21);
        crest.CubicTo(58, 26, 66, 28, 73, 28);
        crest.CubicTo(74, 50, 68, 68, 50, 79);
        crest.CubicTo(32, 68, 26, 50, 27, 28);
        crest.CubicTo(34, 28, 42, 26, 50, 21);
        crest.Close();
        Icon(c, crest, edge);
        // Split field, like a real crest: the right half carries the badge colour.
        using var half = Intersect(crest, Poly(P(50, 0), P(100, 0), P(100, 100), P(50, 100)));
        using var inset = Transformed(crest, SKMatrix.CreateScale(0.72f, 0.72f, 50, 48));
        using var innerHalf = Intersect(inset, Poly(P(50, 0), P(100, 0), P(100, 100), P(50, 100)));
        Fill(c, innerHalf, Lin(50, 0, 72, 0, [Light(color, 0.2f), color]));
        Stroke(c, inset, A(edge, 0.8f), 1.6f);
        using var shine = Ellipse(40, 36, 4, 7);
        Fill(c, shine, A(Light(color, 0.6f), 0.6f));
    }

    /// <summary>A small friendly plane silhouette (nose up), about 90 s wide.</summary>
    public static SKPath TinyPlaneShape(float cx, float cy, float s)
    {
        float X(float v) => cx + (v - 50) * s;
        float Y(float v) => cy + (v - 50) * s;
        using var body = RoundRect(X(45), Y(10), 10 * s, 80 * s, 5 * s);
        using var wing = RoundPoly(6 * s, P(X(5), Y(42)), P(X(50), Y(30)), P(X(95), Y(42)), P(X(95), Y(56)), P(X(5), Y(56)));
        using var tail = RoundPoly(4 * s, P(X(28), Y(80)), P(X(72), Y(80)), P(X(72), Y(92)), P(X(28), Y(92)));
        return Union(body, wing, tail);
    }

    public static void PowerEscort(SKCanvas c)
    {
        var color = Hex("13b3c4");
        Badge(c, color);
        var edge = Dark(color, 0.65f);
        using var lead = TinyPlaneShape(50, 35, 0.3f);
        using var left = TinyPlaneShape(30, 62, 0.26f);
        using var right = TinyPlaneShape(70, 62, 0.26f);
        using var all = Union(lead, left, right);
        Icon(c, all, edge, 2f);
        foreach (var p in new[] { lead, left, right })
        {
            var b = p.Bounds;
            using var cockpit = Ellipse(b.MidX, b.Top + b.Height * 0.25f, b.Width * 0.055f, b.Height * 0.1f);
            Fill(c, cockpit, Light(color, 0.1f));
        }
    }

    public static void PowerLife(SKCanvas c)
    {
        var color = Hex("f0405f");
        Badge(c, color);
        var edge = Dark(color, 0.6f);
        using var heart = Heart(50, 52, 52);
        Icon(c, heart, edge);
        using var cross = Union(RoundRect(46.5f, 38, 7, 24, 2), RoundRect(38, 46.5f, 24, 7, 2));
        Fill(c, cross, color);
        using var shine = Ellipse(35, 40, 4.5f, 6.5f);
        c.Save();
        c.RotateDegrees(-35, 35, 40);
        Fill(c, shine, A(Light(color, 0.7f), 0.75f));
        c.Restore();
    }

    /// <summary>Spiked ball silhouette for icons (badge, HUD button, edge sign).</summary>
    public static SKPath SpikyBall(float cx, float cy, float r, int spikes = 8)
    {
        var parts = new List<SKPath> { Circle(cx, cy, r) };
        for (int i = 0; i < spikes; i++)
        {
            float a = i * 2 * MathF.PI / spikes + MathF.PI / spikes;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            SKPoint At(float rr, float side) => P(cx + cs * rr - sn * side, cy + sn * rr + cs * side);
            parts.Add(Poly(At(r * 0.8f, -r * 0.2f), At(r * 1.38f, -r * 0.11f), At(r * 1.38f, r * 0.11f), At(r * 0.8f, r * 0.2f)));
            parts.Add(Circle(cx + cs * r * 1.42f, cy + sn * r * 1.42f, r * 0.19f));
        }

        var u = Union([.. parts]);
        foreach (var p in parts)
        {
            p.Dispose();
        }

        return u;
    }

    public static void PowerMine(SKCanvas c)
    {
        var color = Hex("8d5cf0");
        Badge(c, color);
        var edge = Dark(color, 0.65f);
        using var ball = SpikyBall(50, 51, 17);
        Icon(c, ball, edge, fill: Hex("f4f0ff"));
        using var lamp = Circle(50, 51, 6);
        Glow(c, lamp, A(Hex("ff2a3a"), 0.8f), 3f);
        Fill(c, lamp, Rad(48.5f, 49.5f, 7, [Hex("ffb0b0"), Hex("ff2a3a"), Hex("b00020")]));
        Stroke(c, lamp, edge, 1.2f);
    }

    /// <summary>Missile silhouette pointing up, centred on (cx, cy), length len.</summary>
    public static SKPath MissileShape(float cx, float cy, float len)
    {
        float s = len / 100f;
        float X(float v) => cx + v * s;
        float Y(float v) => cy + (v - 50) * s;
        using var body = Body(cx, (Y(0), 0f), (Y(8), 5.5f * s), (Y(20), 8f * s), (Y(80), 8f * s), (Y(86), 7.5f * s));
        using var fins = Sym(RoundPoly(3 * s, P(X(0), Y(60)), P(X(20), Y(80)), P(X(20), Y(92)), P(X(0), Y(86))), cx);
        return Union(body, fins);
    }

    public static void PowerMissile(SKCanvas c)
    {
        var color = Hex("37bf63");
        Badge(c, color);
        var edge = Dark(color, 0.65f);
        c.Save();
        c.RotateDegrees(40, 50, 50);
        using var flame = Body(50, (72f, 0f), (76f, 6f), (84f, 5f), (94f, 0f));
        Glow(c, flame, A(Hex("ffd34a"), 0.9f), 2f);
        Fill(c, flame, Lin(0, 72, 0, 94, [White(1f), Hex("ffd34a"), A(Hex("ff7a1a"), 0.2f)]));
        using var m = MissileShape(50, 47, 56);
        Icon(c, m, edge);
        using var nose = Intersect(m, Poly(P(0, 0), P(100, 0), P(100, 31), P(0, 31)));
        Fill(c, nose, Hex("ef3e52"));
        using var band = Intersect(m, Poly(P(0, 55), P(100, 55), P(100, 59), P(0, 59)));
        Fill(c, band, Hex("ef3e52"));
        Stroke(c, m, edge, 1.4f);
        c.Restore();
    }

    // ---- shield --------------------------------------------------------------------------------

    /// <summary>Shield bubble, 100 x 100 design: clear in the middle, cyan toward a bright rim.</summary>
    public static void ShieldBubble(SKCanvas c)
    {
        var cyan = Hex("4fe6ff");
        using var bubble = Circle(50, 50, 46);
        Fill(c, bubble, Rad(50, 50, 46, [A(cyan, 0f), A(cyan, 0.03f), A(cyan, 0.16f), A(cyan, 0.42f), A(Light(cyan, 0.3f), 0.6f)], [0f, 0.55f, 0.8f, 0.95f, 1f]));
        Glow(c, bubble, A(cyan, 0.7f), 1.6f, 2.2f);
        Stroke(c, bubble, A(Light(cyan, 0.55f), 0.95f), 1.1f);

        // Curved window reflection in the upper left, and a smaller one opposite.
        using var arc = new SKPath();
        arc.AddArc(new SKRect(12, 12, 88, 88), 198, 62);
        using (var paint = StrokePaint(White(0.75f), 3.2f))
        {
            c.DrawPath(arc, paint);
        }

        using var arc2 = new SKPath();
        arc2.AddArc(new SKRect(12, 12, 88, 88), 18, 34);
        using (var paint = StrokePaint(White(0.35f), 2f))
        {
            c.DrawPath(arc2, paint);
        }

        using var dot = Circle(27.5f, 20.5f, 2.2f);
        Fill(c, dot, White(0.85f));
    }

    // ---- edge signs ----------------------------------------------------------------------------

    /// <summary>
    /// Marker at the screen edge, 100 x 100 design: a round badge with an upward tip, a white ring and
    /// the symbol of what lies beyond. It reads without rotation.
    /// </summary>
    private static void Sign(SKCanvas c, SKColor color, Action<SKCanvas> symbol)
    {
        var edge = Dark(color, 0.6f);
        using var disc = Circle(50, 58, 34);
        using var tip = RoundPoly(5f, P(50, 5), P(76, 38), P(24, 38));
        using var pin = Union(disc, tip);
        Stroke(c, pin, edge, 8f);
        Fill(c, pin, Rad(40, 40, 66, [Light(color, 0.35f), color, Dark(color, 0.25f)], [0f, 0.5f, 1f]));
        Sheen(c, pin, 0.35f);
        using var ring = Circle(50, 58, 27);
        Stroke(c, ring, White(0.95f), 4.5f);
        symbol(c);
    }

    public static void SignEnemy(SKCanvas c)
    {
        var red = Hex("f0286a"); // the enemies' own magenta
        Sign(c, red, cv =>
        {
            using var plane = EnemySilhouette(50, 58.5f, 44);
            Stroke(cv, plane, Dark(red, 0.6f), 3f, SKStrokeJoin.Miter);
            Fill(cv, plane, SKColors.White);
        });
    }

    /// <summary>Angular enemy fighter silhouette (forward-swept wings), nose up.</summary>
    public static SKPath EnemySilhouette(float cx, float cy, float size)
    {
        float s = size / 100f;
        SKPoint Q(float x, float y) => P(cx + (x - 50) * s, cy + (y - 50) * s);
        using var body = Sym(Poly(Q(50, 0), Q(58, 18), Q(59, 90), Q(50, 96)), cx);
        using var wing = Sym(Poly(Q(55, 58), Q(92, 30), Q(99, 40), Q(57, 80)), cx);
        using var canard = Sym(Poly(Q(55, 20), Q(72, 28), Q(70, 34), Q(55, 32)), cx);
        using var tail = Sym(Poly(Q(55, 80), Q(74, 94), Q(72, 99), Q(55, 95)), cx);
        return Union(body, wing, canard, tail);
    }

    public static void SignStar(SKCanvas c)
    {
        var gold = Hex("ffb81c");
        Sign(c, gold, cv =>
        {
            using var star = G.Star(50, 59.5f, 21.5f, 9.5f, 5, 2f);
            Stroke(cv, star, Dark(gold, 0.55f), 3f);
            Fill(cv, star, SKColors.White);
        });
    }

    public static void SignPowerup(SKCanvas c)
    {
        var green = Hex("1fc9a0");
        Sign(c, green, cv =>
        {
            using var bolt = Poly(P(55, 38), P(38, 62), P(49, 62), P(45, 79), P(63, 53), P(52, 53), P(57, 38));
            using var rounded = RoundPoly(1.2f, bolt.Points);
            Stroke(cv, rounded, Dark(green, 0.6f), 3f);
            Fill(cv, rounded, SKColors.White);
        });
    }

    // ---- clouds --------------------------------------------------------------------------------

    /// <summary>
    /// A cloud: a silhouette of puffs (x, y, r) in the underside's blue-grey, overlaid by the white tops of
    /// the upper puffs lifted a little, so a soft grey band follows the billows along the bottom.
    /// </summary>
    private static void Cloud(SKCanvas c, (float X, float Y, float R)[] tops, (float X, float Y, float R)[] bottoms)
    {
        // A core block fills the gaps deep inside the cloud, between puffs that barely touch.
        var byX = bottoms.OrderBy(p => p.X).ToArray();
        float coreTop = tops.Average(p => p.Y), coreBottom = bottoms.Average(p => p.Y);
        float coreLeft = byX[1].X, coreRight = byX[^2].X;
        var all = tops.Concat(bottoms).Select(p => Circle(p.X, p.Y, p.R)).ToList();
        all.Add(Ellipse((coreLeft + coreRight) / 2f, (coreTop + coreBottom) / 2f, (coreRight - coreLeft) / 2f, (coreBottom - coreTop) / 2f));
        using var cloud = Union([.. all]);
        var lifted = tops.Select(p => Circle(p.X, p.Y - p.R * 0.12f, p.R * 1.02f)).ToList();
        lifted.AddRange(bottoms.Select(p => Circle(p.X - p.R * 0.08f, p.Y - p.R * 0.38f, p.R * 0.86f)));
        lifted.Add(Ellipse((coreLeft + coreRight) / 2f, (coreTop + coreBottom) / 2f - 2f, (coreRight - coreLeft) / 2f, (coreBottom - coreTop) / 2f));
        using var liftedAll = Union([.. lifted]);
        using var top = Intersect(liftedAll, cloud);
        foreach (var p in all.Concat(lifted))
        {
            p.Dispose();
        }

        var b = cloud.Bounds;
        float soft = b.Height * 0.02f + 0.3f;
        GlowShader(c, cloud, Lin(0, b.Top, 0, b.Bottom, [A(Hex("e2ebf5"), 0.9f), A(Hex("cddbeb"), 0.9f), A(Hex("b4c7de"), 0.9f)]), soft);
        GlowShader(c, top, Lin(0, b.Top, 0, b.Bottom, [White(0.96f), White(0.95f), A(Hex("f1f6fb"), 0.94f)]), soft * 0.8f);

        // A gentle sunlit glow on the upper-left billows.
        c.Save();
        c.ClipPath(top, SKClipOperation.Intersect, true);
        foreach (var (x, y, r) in tops)
        {
            using var lit = Circle(x - r * 0.25f, y - r * 0.35f, r * 0.6f);
            Fill(c, lit, Rad(x - r * 0.25f, y - r * 0.35f, r * 0.6f, [White(0.55f), White(0f)]));
        }

        c.Restore();
    }

    /// <summary>Classic three-billow cumulus.</summary>
    public static void Cloud1(SKCanvas c) => Cloud(c,
        [(36, 22, 15), (57, 17, 13), (73, 25, 12), (21, 29, 11), (86, 32, 8)],
        [(13, 37, 7), (27, 38, 9), (43, 37, 10), (60, 37, 10), (76, 38, 8.5f), (88, 38, 6)]);

    /// <summary>A tall tower with one dominant puff.</summary>
    public static void Cloud2(SKCanvas c) => Cloud(c,
        [(50, 23, 17), (34, 31, 11), (67, 30, 12), (44, 13, 9), (20, 39, 7)],
        [(33, 42, 9), (50, 42.5f, 9.5f), (68, 42, 9f), (82, 41, 7.5f)]);

    /// <summary>A long stretched bank with two peaks.</summary>
    public static void Cloud3(SKCanvas c) => Cloud(c,
        [(27, 22, 10), (39, 17, 11), (52, 23, 8), (65, 16, 12), (78, 22, 9), (13, 28, 7), (89, 28, 6)],
        [(9, 33, 5), (20, 34, 7), (33, 33, 8), (46, 34, 8), (58, 34, 8), (71, 33, 8), (83, 34, 7), (92, 33, 4.5f)]);

    /// <summary>A small round pair.</summary>
    public static void Cloud4(SKCanvas c) => Cloud(c,
        [(38, 31, 18), (65, 34, 15), (81, 44, 9), (19, 44, 10)],
        [(33, 51, 10), (52, 52, 10), (69, 50, 8.5f)]);

    // ---- effects -------------------------------------------------------------------------------

    /// <summary>Explosion particle, 64 x 64 px: hot white core through yellow and orange to nothing.</summary>
    public static void ExplosionParticle(SKCanvas c)
    {
        using var disc = Circle(32, 32, 32);
        Fill(c, disc, Rad(32, 32, 32,
            [SKColors.White, Hex("fff6c8"), A(Hex("ffd24a"), 0.85f), A(Hex("ff9a2a"), 0.45f), A(Hex("ff6a1a"), 0.12f), A(Hex("ff5a10"), 0f)],
            [0f, 0.15f, 0.35f, 0.6f, 0.82f, 1f]));
    }

    /// <summary>The white-hot heart of an explosion, 64 x 64 px: a blinding disc with short rays.</summary>
    public static void Flash(SKCanvas c)
    {
        using var disc = Circle(32, 32, 32);
        Fill(c, disc, Rad(32, 32, 32, [SKColors.White, SKColors.White, A(Hex("fff4c0"), 0.75f), A(Hex("ffd060"), 0f)], [0f, 0.38f, 0.62f, 1f]));
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f, len = k % 2 == 0 ? 31f : 22f;
            using var ray = Poly(P(32 + MathF.Cos(a + 0.09f) * 6, 32 + MathF.Sin(a + 0.09f) * 6), P(32 + MathF.Cos(a) * len, 32 + MathF.Sin(a) * len), P(32 + MathF.Cos(a - 0.09f) * 6, 32 + MathF.Sin(a - 0.09f) * 6));
            Fill(c, ray, White(0.7f));
        }
    }

    /// <summary>A spark, 16 x 64 px, pointing up: a white streak with a yellow glow; the game turns it along its flight.</summary>
    public static void Spark(SKCanvas c)
    {
        using var glow = Ellipse(8, 32, 6, 30);
        Fill(c, glow, Rad(8, 32, 30, [A(Hex("ffe070"), 0.9f), A(Hex("ff9a20"), 0f)]));
        using var core = Ellipse(8, 26, 2.6f, 22);
        Fill(c, core, Lin(0, 4, 0, 48, [SKColors.White, A(Hex("fff2b0"), 0.9f), A(Hex("ffd040"), 0f)]));
    }

    /// <summary>A piece of wreckage, 32 x 32 px: a dark, jagged metal shard with one lit edge.</summary>
    public static void Debris(SKCanvas c)
    {
        using var shard = Poly(P(6, 10), P(15, 3), P(27, 8), P(29, 19), P(20, 29), P(9, 25), P(3, 17));
        Fill(c, shard, Lin(3, 3, 29, 29, [Hex("5a5f68"), Hex("30343b"), Hex("1a1c21")]));
        using var lit = Poly(P(6, 10), P(15, 3), P(27, 8));
        Stroke(c, lit, A(Hex("ffb060"), 0.9f), 2.2f);
        Stroke(c, shard, A(Hex("0c0d10"), 0.9f), 1.6f);
    }

    /// <summary>A ring, 128 x 128 px: a bright band that the game widens and fades (a blast's shock wave, a shield giving way).</summary>
    public static void Ring(SKCanvas c)
    {
        using var ring = Circle(64, 64, 52);
        Glow(c, ring, White(0.8f), 5f, strokeWidth: 8f);
        Stroke(c, ring, White(0.95f), 6f);
    }

    /// <summary>A twinkle, 64 x 64 px: a four-pointed star of light with a soft glow, for everything picked up.</summary>
    public static void Sparkle(SKCanvas c)
    {
        using var glow = Circle(32, 32, 18);
        Fill(c, glow, Rad(32, 32, 18, [White(0.8f), White(0f)]));
        using var star = G.Star(32, 32, 31, 5, points: 4);
        Fill(c, star, Rad(32, 32, 31, [SKColors.White, White(0.9f), White(0.2f)], [0f, 0.4f, 1f]));
    }

    private static SKPath Rows(float y0, float y1) => Poly(P(-10, y0), P(110, y0), P(110, y1), P(-10, y1));
}
