/*
 * Draws seven aircraft, each by one public method that fills a Sticker with layers and finishes
 * with Draw. The Sticker gets no canvas until Draw, so the Under and Custom callbacks paint later,
 * and the paths they capture must still be alive then. Layers are queued from back to front: wings
 * before the body, the body before its markings, fins and canopy. Canopy, Propeller and Nozzle add
 * ready-made groups of layers, while Band and Rows make cutting strips for markings. Coordinates
 * are design units with y growing downward, so the nose has the small y.
 */
using SkiaSharp;
using static Skyburst.ContentGen.G;

namespace Skyburst.ContentGen;

/// <summary>
/// The player's six planes and the enemy fighter, seen from above with the nose up, in a 100 x 100
/// design box. The cheap planes are plain props; each step up the shop adds shape, trim and glow.
/// </summary>
internal static class Planes
{
    private const float Cx = 50f;
    /// <summary>
    /// Outline width handed to each Sticker in this class, in design units; Propeller scales it by
    /// 1.2 for the spinner.
    /// </summary>
    private const float Line = 1.9f;

    // ---- shared pieces -------------------------------------------------------------------------

    private static Func<SKShader> Across(float halfW, SKColor light, SKColor mid, SKColor dark, float cx = Cx) =>
        G.Across(halfW, light, mid, dark, cx);

    private static void Canopy(Sticker s, float top, float bottom, float halfW, SKColor frame, bool glow = false, SKColor? glowColor = null, float cx = Cx)
    {
        float len = bottom - top;
        // Stations are fractions of the canopy's length, so it keeps its shape at any size: from
        // 20 to 38 with halfW 4.6, the widest point is at y = 29. The glow callback captures this
        // path, so it isn't disposed here.
        var glass = Body(cx, (top, 0f), (top + len * 0.18f, halfW * 0.75f), (top + len * 0.5f, halfW), (top + len * 0.85f, halfW * 0.8f), (bottom, halfW * 0.35f));
        var tint = glowColor ?? Hex("2a6fc0");
        // The halo is queued before the glass so that the glass covers its middle and only the
        // soft rim shows.
        if (glow)
        {
            s.Custom(c => Glow(c, glass, A(tint, 0.75f), 2.2f));
        }

        s.Part(glass, frame, Down(top, bottom, Light(tint, 0.75f), tint, Dark(tint, 0.45f)), sheen: 0f, shade: 0f, innerLine: 0.45f);
        // Sits 0.28 halfW to the left, on the lit side, and ends at 62% of the length. The last
        // half width of 0.01 is above zero, so Body adds that station on both sides instead of as
        // one centre point.
        s.Custom(c =>
        {
            // Sky reflection on the glass.
            using var hi = Body(cx - halfW * 0.28f, (top + len * 0.12f, 0f), (top + len * 0.3f, halfW * 0.28f), (top + len * 0.55f, halfW * 0.22f), (top + len * 0.62f, 0.01f));
            Fill(c, hi, White(0.85f));
        });
    }

    /// <summary>
    /// y is the hub and radius the half width of the disc. The spinner keeps its size whatever the
    /// radius, reaching from y - 3.6 to y + 2.6.
    /// </summary>
    private static void Propeller(Sticker s, float y, float radius, int blades, SKColor spinner, float cx = Cx)
    {
        s.Custom(c =>
        {
            // Spinning disc: what the eye sees of a prop at speed, plus faint blade streaks.
            using var disc = Ellipse(cx, y, radius, radius * 0.17f);
            Fill(c, disc, Rad(cx, y, radius, [White(0.55f), White(0.35f), White(0.12f)], [0f, 0.7f, 1f]));
            Stroke(c, disc, A(Ink, 0.25f), 0.6f);
            for (int i = 0; i < blades; i++)
            {
                // Centres the streaks around zero: 2 blades give -0.45 and 0.45, 3 give -0.9, 0
                // and 0.9. Opposite signs at the two ends tilt each streak, so they cross at the
                // hub like a narrow fan.
                float off = (i - (blades - 1) / 2f) * 0.9f;
                using var blade = new SKPath();
                blade.MoveTo(cx - radius * 0.92f, y + off * 0.6f);
                blade.LineTo(cx + radius * 0.92f, y - off * 0.6f);
                Stroke(c, blade, A(Ink, 0.22f), 1.1f);
            }

            using var cone = Body(cx, (y - 3.6f, 0f), (y - 1.5f, 2.4f), (y + 1.8f, 3.1f), (y + 2.6f, 2.9f));
            // Stroked before filling, so the fill hides the inner half and 1.14 of the 2.28 width
            // remains as an outline.
            Stroke(c, cone, Dark(spinner, 0.6f), Line * 1.2f);
            Fill(c, cone, Lin(cx - 3, 0, cx + 3, 0, [Light(spinner, 0.5f), spinner, Dark(spinner, 0.3f)]));
            Sheen(c, cone, 0.5f);
        });
    }

    /// <summary>A jet nozzle whose exit is at (x, y), with its exhaust flame trailing backwards (down).</summary>
    private static void Nozzle(Sticker s, float x, float y, float r, SKColor glow, float flameLen, SKColor metal)
    {
        // The flame is queued through Under, apart from the parts, because Nozzle is called after
        // the body has been added. With r = 4.2, flameLen = 9.5 and y = 92.5 the plume ends at y =
        // 102, beyond the 100-unit box, so the jets scale the canvas first.
        s.Under(c =>
        {
            using var plume = Body(x, (y - r, 0f), (y, r * 1.1f), (y + flameLen * 0.45f, r * 0.85f), (y + flameLen, 0f));
            Glow(c, plume, A(glow, 0.85f), r * 0.7f);
            using var core = Body(x, (y - r * 0.3f, 0f), (y + 0.3f, r * 0.7f), (y + flameLen * 0.35f, r * 0.5f), (y + flameLen * 0.75f, 0f));
            Fill(c, core, Lin(0, y, 0, y + flameLen * 0.75f, [White(1f), A(Light(glow, 0.45f), 0.9f), A(glow, 0f)]));
        });
        var ring = RoundRect(x - r, y - r * 1.6f, r * 2f, r * 1.75f, r * 0.5f);
        // x has to be passed on: the default centre is Cx, and an engine well off the centre line
        // would get only one flat end of the gradient.
        s.Part(ring, Dark(metal, 0.6f), Across(r, Light(metal, 0.35f), metal, Dark(metal, 0.45f), x), sheen: 0.25f, shade: 0f);
        s.Custom(c =>
        {
            using var hole = Ellipse(x, y - r * 0.05f, r * 0.66f, r * 0.36f);
            Glow(c, hole, A(glow, 0.9f), r * 0.35f);
            Fill(c, hole, Rad(x, y, r * 0.7f, [White(1f), Light(glow, 0.4f), glow]));
        });
    }

    // ---- player planes -------------------------------------------------------------------------

    /// <summary>Trainer: straight wings, friendly prop, light blue and white. Plain on purpose.</summary>
    public static void Plane0(SKCanvas c)
    {
        var blue = Hex("5db8f5");
        var white = Hex("f7fbff");
        var edge = Dark(Hex("2f86d6"), 0.45f);
        var s = new Sticker(Line);

        // Only the right half is written; Sym mirrors it and merges both into one outline. The
        // corners rounded at Cx leave small notches in the middle, which lie under the body.
        var tail = Sym(RoundPoly(3.2f, P(Cx, 80), P(Cx + 15, 82), P(Cx + 17, 85), P(Cx + 17, 89.5f), P(Cx + 14.5f, 91.5f), P(Cx, 91.5f)), Cx);
        s.Part(tail, edge, Down(80, 92, white, Hex("d7e9f7")));
        s.Decal(Intersect(tail, Poly(P(0, 0), P(Cx - 11, 0), P(Cx - 11, 100), P(0, 100))), blue);
        s.Decal(Intersect(tail, Poly(P(Cx + 11, 0), P(100, 0), P(100, 100), P(Cx + 11, 100))), blue);

        var wing = Sym(RoundPoly(4.5f, P(Cx, 29), P(Cx + 42, 31.5f), P(Cx + 46.5f, 34), P(Cx + 46.5f, 42.5f), P(Cx + 43, 45.5f), P(Cx, 47)), Cx);
        s.Part(wing, edge, Down(29, 47, white, Hex("e8f2fb"), Hex("cfe3f4")));
        // Both tip strips are joined into one shape so that a single decal paints the two sides.
        // The strips are only a cutting tool and can be disposed at once, while the path from
        // Intersect goes to the Sticker.
        using (var tips = Union(Poly(P(0, 0), P(12, 0), P(12, 100), P(0, 100)), Poly(P(88, 0), P(100, 0), P(100, 100), P(88, 100))))
        {
            s.Decal(Intersect(wing, tips), Down(29, 47, Light(blue, 0.2f), blue));
        }

        // Aileron hinge lines keep the big white wing from looking empty.
        s.Custom(cv =>
        {
            using var hinge = new SKPath();
            hinge.MoveTo(Cx + 14, 43.2f);
            hinge.LineTo(Cx + 38, 42.4f);
            hinge.MoveTo(Cx - 14, 43.2f);
            hinge.LineTo(Cx - 38, 42.4f);
            Stroke(cv, hinge, A(edge, 0.35f), 0.8f);
        });

        // The zero-width first station gives a single rounded nose point at y = 5; the last, 2.2
        // to each side, leaves a blunt tail. The 8.2 in the shading repeats the widest station, so
        // the gradient spans the whole body; change both together.
        var body = Body(Cx, (5f, 0f), (7.5f, 5.2f), (14f, 7.6f), (30f, 8.2f), (52f, 6.6f), (76f, 4.2f), (92f, 2.8f), (95f, 2.2f));
        s.Part(body, edge, Across(8.2f, Light(blue, 0.45f), blue, Dark(blue, 0.2f)));
        s.Decal(Intersect(body, RoundRect(0, 54, 100, 4.5f, 0)), white);

        var fin = Body(Cx, (74f, 0f), (78f, 1.5f), (91f, 1.6f), (96f, 1.1f));
        s.Part(fin, edge, Across(1.6f, Light(blue, 0.2f), Dark(blue, 0.1f), Dark(blue, 0.35f)), sheen: 0.2f);

        Canopy(s, 20f, 38f, 4.6f, edge);
        // Added last so that the spinner, from y = 1.9 to 8.1, covers the tip of the nose at y =
        // 5.
        Propeller(s, 5.5f, 15f, 2, Hex("ff6b5a"));
        s.Draw(c);
    }

    /// <summary>Sturdy prop fighter: thick nose cowling, tapered wings, wing guns, green with yellow.</summary>
    public static void Plane1(SKCanvas c)
    {
        var green = Hex("46b95a");
        var yellow = Hex("ffd23f");
        var edge = Dark(Hex("2b8a3e"), 0.5f);
        var s = new Sticker(Line);

        // Wing guns poke out ahead of the leading edge.
        foreach (float gx in new[] { Cx - 25f, Cx + 25f })
        {
            // Queued before the wing, which hides the rear of each barrel: they run from y = 22 to
            // 32 and the leading edge there is near 27.5, so about 5 units show.
            s.Part(RoundRect(gx - 1.1f, 22f, 2.2f, 10f, 1f), Dark(Hex("4a4f58"), 0.5f), Across(1.1f, Hex("8a9099"), Hex("5b616b"), Hex("3a3f47"), gx), sheen: 0f, shade: 0f);
        }

        var tail = Sym(Smooth(P(Cx, 79), P(Cx + 12, 80), P(Cx + 19, 83.5f), P(Cx + 19.5f, 89), P(Cx + 14, 92.5f), P(Cx, 92.5f)), Cx);
        s.Part(tail, edge, Across(20, Light(green, 0.25f), green, Dark(green, 0.2f)));

        var wing = Sym(Smooth(P(Cx, 26), P(Cx + 24, 27.5f), P(Cx + 40, 31), P(Cx + 47, 37.5f), P(Cx + 44.5f, 44), P(Cx + 28, 48), P(Cx, 50.5f)), Cx);
        s.Part(wing, edge, Down(26, 51, Light(green, 0.35f), green, Dark(green, 0.15f)));
        s.Decal(Intersect(wing, Union(Band(0, 9.5f), Band(90.5f, 100))), Down(30, 46, Light(yellow, 0.3f), yellow));
        foreach (float rx in new[] { Cx - 31f, Cx + 31f })
        {
            s.Decal(Circle(rx, 38f, 4.6f), White(1f), edge, 0.8f);
            s.Decal(Circle(rx, 38f, 2.2f), Dark(green, 0.1f));
        }

        var body = Body(Cx, (6.5f, 0f), (7.5f, 6.5f), (12f, 9.6f), (26f, 10.2f), (50f, 8.4f), (74f, 5.2f), (92f, 3.4f), (96f, 2.6f));
        s.Part(body, edge, Across(10.2f, Light(green, 0.45f), green, Dark(green, 0.25f)));
        s.Decal(Intersect(body, Rows(0, 14.5f)), Across(10, Light(yellow, 0.35f), yellow, Dark(yellow, 0.25f)));
        s.Decal(Intersect(body, Rows(14.5f, 15.6f)), A(edge, 0.7f));
        s.Custom(cv =>
        {
            // Exhaust stubs behind the cowling.
            using var stubs = new SKPath();
            for (int i = 0; i < 3; i++)
            {
                // Three stubs per side at y = 17.5, 20.1 and 22.7, each pair 0.15 closer to the
                // centre than the one before.
                float y = 17.5f + i * 2.6f;
                stubs.MoveTo(Cx - 9.2f + i * 0.15f, y);
                stubs.LineTo(Cx - 7.4f + i * 0.15f, y);
                stubs.MoveTo(Cx + 9.2f - i * 0.15f, y);
                stubs.LineTo(Cx + 7.4f - i * 0.15f, y);
            }

            Stroke(cv, stubs, Hex("3a3f47"), 1.3f);
        });
        s.Decal(Intersect(body, Rows(60, 64)), yellow);

        var fin = Body(Cx, (70f, 0f), (75f, 1.8f), (91f, 2f), (96f, 1.3f));
        s.Part(fin, edge, Across(2f, Light(green, 0.2f), Dark(green, 0.1f), Dark(green, 0.35f)), sheen: 0.2f);

        Canopy(s, 22f, 40f, 5.2f, edge);
        s.Custom(cv =>
        {
            using var frame = new SKPath();
            frame.MoveTo(Cx - 5f, 31.5f);
            frame.LineTo(Cx + 5f, 31.5f);
            Stroke(cv, frame, edge, 1f);
        });
        Propeller(s, 7.5f, 18f, 3, yellow);
        s.Draw(c);
    }

    /// <summary>Swept-wing jet: slender, pointed, side intakes, orange with white stripes and one nozzle.</summary>
    public static void Plane2(SKCanvas c)
    {
        // Shrinks about (Cx, 2.5), so the nose hardly moves and the tail is pulled in: the plume's
        // end at y = 102 lands at 97.0. There is no Save here, so the scale remains on the
        // caller's canvas after the method returns, and a second call on the same canvas would
        // shrink further.
        c.Scale(0.95f, 0.95f, Cx, 2.5f); // room below the tail for the exhaust
        var orange = Hex("ff8a2a");
        var white = Hex("fff8f0");
        var edge = Dark(Hex("d4621c"), 0.55f);
        var s = new Sticker(Line);


        // The halves start 2 units off the centre line and don't touch; Sym returns both as one
        // path and the body, added later, covers the gap.
        var tail = Sym(RoundPoly(1.8f, P(Cx + 2, 76), P(Cx + 19, 88.5f), P(Cx + 20, 92.5f), P(Cx + 16.5f, 93.5f), P(Cx + 2, 90.5f)), Cx);
        s.Part(tail, edge, Across(20, Light(orange, 0.3f), orange, Dark(orange, 0.2f)));

        var wing = Sym(RoundPoly(2.4f, P(Cx + 3, 33), P(Cx + 45.5f, 62.5f), P(Cx + 47.5f, 67.5f), P(Cx + 44, 70), P(Cx + 28, 67.5f), P(Cx + 3, 64)), Cx);
        s.Part(wing, edge, Down(33, 70, Light(orange, 0.35f), orange, Dark(orange, 0.18f)));
        using (var stripe = Sym(Poly(P(Cx, 45), P(Cx + 50, 79.5f), P(Cx + 50, 83), P(Cx, 48.5f)), Cx))
        {
            s.Decal(Intersect(wing, stripe), white);
        }

        s.Decal(Intersect(wing, Union(Band(0, 8f), Band(92f, 100))), white);

        foreach (float side in new[] { -1f, 1f })
        {
            // The intakes are queued before the body, which hides their inner side: each covers
            // 4.1 to 10.3 units from the centre, while the body is about 6.5 wide per side there.
            float ix = Cx + side * 7.2f;
            var intake = Body(ix, (24.5f, 0f), (26.5f, 2.8f), (36f, 3.1f), (48f, 2.4f), (54f, 0.5f));
            s.Part(intake, edge, Across(3.1f, Light(orange, 0.25f), Dark(orange, 0.05f), Dark(orange, 0.3f), ix), sheen: 0.2f);
            s.Decal(Ellipse(ix, 26.5f, 2.2f, 1.2f), Hex("2b2f36"));
        }

        var body = Body(Cx, (2.8f, 0f), (6f, 2.7f), (14f, 4.9f), (28f, 6.3f), (50f, 6.9f), (78f, 6.2f), (90f, 5.2f), (93f, 4.9f));
        s.Part(body, edge, Across(6.9f, Light(orange, 0.5f), orange, Dark(orange, 0.25f)));
        Nozzle(s, Cx, 92.5f, 4.2f, Hex("ffb347"), 9.5f, Hex("7b8490"));
        s.Decal(Intersect(body, Rows(0, 9.5f)), Across(5, Hex("ffffff"), Hex("e9edf2"), Hex("c8d0da")));
        s.Decal(Intersect(body, Rows(55, 58.5f)), white);

        var fin = Sym(Poly(P(Cx, 66), P(Cx + 1.6f, 74), P(Cx + 1.8f, 92), P(Cx, 96)), Cx);
        s.Part(fin, edge, Across(1.8f, Light(orange, 0.15f), Dark(orange, 0.15f), Dark(orange, 0.4f)), sheen: 0.2f);

        Canopy(s, 13f, 31f, 4.1f, edge);
        s.Draw(c);
    }

    /// <summary>Twin-tail jet: broad body with two engines and canted fins, purple with gold trim.</summary>
    public static void Plane3(SKCanvas c)
    {
        c.Scale(0.95f, 0.95f, Cx, 2.5f); // room below the tail for the exhaust
        var purple = Hex("8a5cf0");
        var gold = Hex("ffc93c");
        var edge = Dark(Hex("5a32c2"), 0.5f);
        var goldEdge = Dark(gold, 0.45f);
        var s = new Sticker(Line);


        var tail = Sym(RoundPoly(1.8f, P(Cx + 9, 79), P(Cx + 27.5f, 88.5f), P(Cx + 28, 94.5f), P(Cx + 9, 94.5f)), Cx);
        s.Part(tail, edge, Across(28, Light(purple, 0.3f), purple, Dark(purple, 0.2f)));

        var wing = Sym(RoundPoly(2.2f, P(Cx + 8, 40), P(Cx + 46.5f, 61), P(Cx + 46.5f, 69.5f), P(Cx + 9, 73)), Cx);
        s.Part(wing, edge, Down(40, 73, Light(purple, 0.35f), purple, Dark(purple, 0.2f)));
        // A strip parallel to the leading edge, starting a little under 2 units behind it, so a
        // thin line of purple remains in front of the gold. It runs past the tip, so the wing's
        // outline sets where it ends.
        using (var le = Sym(Poly(P(Cx, 37.5f), P(Cx + 50, 64.7f), P(Cx + 50, 68), P(Cx, 41)), Cx))
        {
            s.Decal(Intersect(wing, le), Down(40, 68, Light(gold, 0.3f), gold));
        }

        s.Decal(Intersect(wing, Union(Band(0, 5.5f), Band(94.5f, 100))), Dark(purple, 0.35f));

        var nacelles = Sym(RoundPoly(3f, P(Cx + 2, 27), P(Cx + 10.5f, 29), P(Cx + 12, 40), P(Cx + 12, 90), P(Cx + 2, 91)), Cx);
        s.Part(nacelles, edge, Across(12, Light(purple, 0.3f), Dark(purple, 0.05f), Dark(purple, 0.3f)));
        foreach (float side in new[] { -1f, 1f })
        {
            s.Decal(RoundPoly(1f, P(Cx + side * 4.5f, 29.5f), P(Cx + side * 10f, 30.5f), P(Cx + side * 10.5f, 33.5f), P(Cx + side * 4.5f, 32.5f)), Hex("241a3c"));
        }

        var body = Body(Cx, (2.8f, 0f), (7f, 3f), (16f, 5.4f), (30f, 6.6f), (60f, 6.8f), (88f, 6.2f));
        s.Part(body, edge, Across(6.8f, Light(purple, 0.5f), purple, Dark(purple, 0.2f)));
        foreach (float nx in new[] { Cx - 7.6f, Cx + 7.6f })
        {
            Nozzle(s, nx, 93f, 3.7f, Hex("ffb54a"), 10f, Hex("6f6a80"));
        }
        s.Decal(Intersect(body, Rows(0, 7.5f)), Down(0, 8, Light(gold, 0.4f), gold), goldEdge, 0.6f);
        s.Custom(cv =>
        {
            using var spine = new SKPath();
            spine.MoveTo(Cx, 40);
            spine.LineTo(Cx, 82);
            Stroke(cv, spine, gold, 1.6f);
        });

        foreach (float side in new[] { -1f, 1f })
        {
            var fin = Poly(P(Cx + side * 10.5f, 66), P(Cx + side * 13.5f, 66.5f), P(Cx + side * 18.5f, 90), P(Cx + side * 15.5f, 92));
            s.Part(fin, edge, Across(3, Light(purple, 0.2f), Dark(purple, 0.15f), Dark(purple, 0.4f), Cx + side * 14.5f), sheen: 0.2f);
            s.Decal(Intersect(fin, Rows(84, 100)), gold);
        }

        // Passes glowColor without glow, so the glass changes tint but gets no halo.
        Canopy(s, 12f, 30f, 4.4f, goldEdge, glowColor: Hex("2c8fd6"));
        s.Draw(c);
    }

    /// <summary>Delta interceptor: a great white delta with canards, gold trim and two hot engines.</summary>
    public static void Plane4(SKCanvas c)
    {
        c.Scale(0.95f, 0.95f, Cx, 2.5f); // room below the tail for the exhaust
        var white = Hex("fbfcff");
        var pearl = Hex("dfe6f0");
        var gold = Hex("ffcc3a");
        var edge = Dark(Hex("a07a1e"), 0.45f);
        var s = new Sticker(Line);


        s.Under(cv =>
        {
            using var halo = Ellipse(Cx, 94f, 12f, 4f);
            Glow(cv, halo, A(Hex("ffb347"), 0.5f), 3f);
        });

        // Each corner has its own radius, in the same order as the points: the two at the tip get
        // 2.2 and the rest 1. Adding a point means adding a radius.
        var wing = Sym(RoundPoly([P(Cx + 4, 22), P(Cx + 47.5f, 79), P(Cx + 47.5f, 86), P(Cx + 30, 86.5f), P(Cx + 4, 89)], [1f, 2.2f, 2.2f, 1f, 1f]), Cx);
        s.Part(wing, edge, Down(22, 89, white, Hex("eef2f8"), pearl));
        using (var le = Sym(Poly(P(Cx, 20.2f), P(Cx + 50, 85.6f), P(Cx + 50, 91), P(Cx, 25.6f)), Cx))
        {
            s.Decal(Intersect(wing, le), Down(22, 89, Light(gold, 0.4f), gold, Dark(gold, 0.15f)));
        }

        // Gold chevrons across the delta, the interceptor's signature.
        foreach (float off in new[] { 0f, 7f })
        {
            // off moves the centre by its full amount but the outer end by a fifth: the first
            // chevron runs from 56 to 83, the second from 63 to 84.4, so they close up from 7
            // units apart to 1.4 towards the tips.
            using var chev = Sym(Poly(P(Cx, 56 + off), P(Cx + 40, 83 + off * 0.2f), P(Cx + 40, 86 + off * 0.2f), P(Cx, 59.5f + off)), Cx);
            s.Decal(Intersect(wing, chev), A(gold, 0.9f));
        }

        s.Decal(Intersect(wing, Union(Band(0, 4.5f), Band(95.5f, 100))), gold);

        var canard = Sym(RoundPoly(1.4f, P(Cx + 4, 25), P(Cx + 17.5f, 33), P(Cx + 17.5f, 35.5f), P(Cx + 4, 34)), Cx);
        s.Part(canard, edge, Down(25, 36, Light(gold, 0.4f), gold, Dark(gold, 0.2f)));

        foreach (float side in new[] { -1f, 1f })
        {
            float rx = Cx + side * 46f;
            var rail = Body(rx, (60f, 0f), (64f, 1.5f), (84f, 1.7f), (88f, 1.2f));
            s.Part(rail, edge, Across(1.7f, white, pearl, Dark(pearl, 0.2f), rx), sheen: 0.3f);
        }

        var body = Body(Cx, (2.8f, 0f), (6.5f, 2.6f), (16f, 4.9f), (34f, 6.4f), (70f, 7.6f), (86f, 8f), (90f, 8f));
        s.Part(body, edge, Across(8f, white, Hex("f1f4f9"), pearl));
        foreach (float nx in new[] { Cx - 4.6f, Cx + 4.6f })
        {
            Nozzle(s, nx, 92.5f, 3.9f, Hex("ff9d3a"), 10f, Hex("8b8f99"));
        }
        s.Decal(Intersect(body, Rows(0, 6.2f)), Down(0, 7, Light(gold, 0.3f), gold));
        s.Custom(cv =>
        {
            using var spine = new SKPath();
            spine.MoveTo(Cx, 36);
            spine.LineTo(Cx, 88);
            Stroke(cv, spine, gold, 2.2f);
            Stroke(cv, spine, Light(gold, 0.5f), 0.7f);
        });

        foreach (float side in new[] { -1f, 1f })
        {
            // Not cut to the body: the slots reach from 5.2 to 8.8 and so lie across its edge,
            // which is about 6.5 out at this height.
            s.Decal(RoundPoly(0.8f, P(Cx + side * 5.2f, 36), P(Cx + side * 8.8f, 40), P(Cx + side * 8.8f, 46), P(Cx + side * 5.6f, 44)), Hex("2c3140"));
        }

        Canopy(s, 10f, 30f, 4.2f, edge, glowColor: Hex("2d7fd0"));
        s.Draw(c);
    }

    /// <summary>The flagship: cranked arrow wing, canards, three engines; crimson, gold trim, cyan glow.</summary>
    public static void Plane5(SKCanvas c)
    {
        c.Scale(0.95f, 0.95f, Cx, 2.5f); // room below the tail for the exhaust
        var crimson = Hex("c0173d");
        var gold = Hex("ffcb4f");
        var cyan = Hex("4cf0ff");
        var edge = Dark(Hex("6a0a22"), 0.5f);
        var goldEdge = Dark(gold, 0.5f);
        var s = new Sticker(Line);


        s.Under(cv =>
        {
            using var halo = Ellipse(Cx, 94f, 18f, 4f);
            Glow(cv, halo, A(cyan, 0.45f), 3f);
        });

        // Seven points and seven radii, matched by position. The leading edge bends at Cx + 20,
        // from a steep inner part to a 45-degree outer one, and the largest radius, 3, softens
        // that bend.
        var wing = Sym(RoundPoly([P(Cx + 6, 30), P(Cx + 20, 50), P(Cx + 46, 76), P(Cx + 46.5f, 85), P(Cx + 36, 84.5f), P(Cx + 29, 90), P(Cx + 6, 90)], [1f, 3f, 2f, 2f, 1.5f, 1.5f, 1f]), Cx);
        s.Part(wing, edge, Down(30, 90, Light(crimson, 0.25f), crimson, Dark(crimson, 0.3f)));
        // Follows the bend of the leading edge 2.2 units ahead of it, so at the bend 1.8 of its 4
        // units land on the wing. If the wing's points move, these must move too.
        using (var le = Sym(Poly(P(Cx + 6, 27.8f), P(Cx + 20, 47.8f), P(Cx + 50, 76.4f), P(Cx + 50, 80.4f), P(Cx + 20, 51.8f), P(Cx + 6, 31.8f)), Cx))
        {
            s.Decal(Intersect(wing, le), Down(30, 80, Light(gold, 0.35f), gold));
        }

        s.Custom(cv =>
        {
            // Energy lines: the flagship's cyan circuitry.
            using var lines = new SKPath();
            lines.MoveTo(Cx + 14, 58);
            lines.LineTo(Cx + 24, 66);
            lines.LineTo(Cx + 41, 80);
            lines.MoveTo(Cx - 14, 58);
            lines.LineTo(Cx - 24, 66);
            lines.LineTo(Cx - 41, 80);
            // The lines enclose almost no area to fill, so Glow needs the stroke width of 2.4 to
            // draw a band; the sharp 1.1 line then goes on top as its bright core.
            Glow(cv, lines, A(cyan, 0.9f), 1.4f, 2.4f);
            Stroke(cv, lines, Light(cyan, 0.6f), 1.1f);
        });

        var canard = Sym(RoundPoly(1.4f, P(Cx + 5, 19), P(Cx + 20, 29), P(Cx + 20.5f, 32.5f), P(Cx + 5, 29.5f)), Cx);
        s.Part(canard, edge, Down(19, 33, Light(crimson, 0.3f), crimson, Dark(crimson, 0.25f)));
        s.Decal(Intersect(canard, Union(Band(0, 32.5f), Band(67.5f, 100))), gold);

        foreach (float side in new[] { -1f, 1f })
        {
            // px is declared inside the loop, so each queued lamp callback keeps its own side when
            // it runs later.
            float px = Cx + side * 46f;
            var pod = Body(px, (64f, 0f), (67f, 1.8f), (84f, 2f), (88f, 1.4f));
            s.Part(pod, goldEdge, Across(2f, Light(gold, 0.4f), gold, Dark(gold, 0.3f), px), sheen: 0.3f);
            s.Custom(cv =>
            {
                using var lamp = Circle(px, 66f, 1.3f);
                Glow(cv, lamp, cyan, 1.8f);
                Fill(cv, lamp, White(1f));
            });
        }

        var nacelles = Sym(RoundPoly(3f, P(Cx + 4, 50), P(Cx + 12.5f, 52), P(Cx + 14, 60), P(Cx + 14, 91), P(Cx + 4, 91)), Cx);
        s.Part(nacelles, edge, Across(14, Light(crimson, 0.2f), Dark(crimson, 0.15f), Dark(crimson, 0.4f)));

        var body = Body(Cx, (2.8f, 0f), (7.5f, 3.2f), (18f, 5.8f), (40f, 7.2f), (70f, 8f), (88f, 7.6f));
        s.Part(body, edge, Across(8f, Light(crimson, 0.4f), crimson, Dark(crimson, 0.3f)));
        foreach (float nx in new[] { Cx - 10.5f, Cx, Cx + 10.5f })
        {
            // The middle engine is larger, with radius 3.9 and flame 10 against 3.4 and 8.5.
            // Comparing floats with == works because nx is the constant Cx itself in that case,
            // with no arithmetic in between.
            Nozzle(s, nx, 93f, nx == Cx ? 3.9f : 3.4f, cyan, nx == Cx ? 10f : 8.5f, Hex("5c5566"));
        }
        s.Decal(Intersect(body, Rows(0, 7f)), Down(0, 7, Light(gold, 0.4f), gold));
        s.Custom(cv =>
        {
            using var spine = new SKPath();
            spine.MoveTo(Cx, 36);
            spine.LineTo(Cx, 86);
            Stroke(cv, spine, goldEdge, 3f);
            Stroke(cv, spine, gold, 1.8f);
        });

        foreach (float side in new[] { -1f, 1f })
        {
            var fin = Poly(P(Cx + side * 12.5f, 64), P(Cx + side * 15.5f, 64.5f), P(Cx + side * 21f, 88), P(Cx + side * 18f, 90));
            s.Part(fin, edge, Across(3, Light(crimson, 0.15f), Dark(crimson, 0.2f), Dark(crimson, 0.45f), Cx + side * 16.5f), sheen: 0.2f);
            s.Decal(Intersect(fin, Rows(82, 100)), gold);
        }

        Canopy(s, 10f, 31f, 4.6f, goldEdge, glow: true, glowColor: Hex("19b8d8"));
        s.Draw(c);
    }

    // ---- enemy ---------------------------------------------------------------------------------

    /// <summary>
    /// The enemy: gunmetal, all hard angles, forward-swept wings and hot magenta markings under a magenta glow
    /// outline: no plane of the shop wears that colour, and the enemies' rounds glow in it too.
    /// </summary>
    public static void Enemy(SKCanvas c)
    {
        // Shrinks more than the jets do: about y = 6, the plume tip at 105 lands at 91.1, and the
        // wing tip at x = 98.5 lands at 91.7, which leaves room for the blur. The scale stays on
        // the canvas afterwards here too.
        c.Scale(0.86f, 0.86f, Cx, 6f); // room for the glow outline and, below the tail, the exhaust
        var metal = Hex("4b515b");
        var red = Hex("ff2a6a");
        var edge = Hex("12090c");
        // Mitred joins keep the corners pointed; the silhouette stroke below asks for the same
        // join, so rim and parts match.
        var s = new Sticker(Line) { Join = SKStrokeJoin.Miter };

        foreach (float nx in new[] { Cx - 4f, Cx + 4f })
        {
            s.Under(cv =>
            {
                using var plume = Poly(P(nx - 3.4f, 90), P(nx + 3.4f, 90), P(nx, 105));
                Glow(cv, plume, A(Hex("ff4a2a"), 1f), 2.6f);
                using var core = Poly(P(nx - 1.8f, 92), P(nx + 1.8f, 92), P(nx, 100.5f));
                Fill(cv, core, Lin(0, 92, 0, 100.5f, [White(0.95f), A(Hex("ffb08a"), 0.6f)]));
            });
        }

        var tail = Sym(Poly(P(Cx + 5, 80), P(Cx + 24, 92), P(Cx + 22.5f, 96.5f), P(Cx + 5, 93)), Cx);
        // Has the same points as the wing part further down; change both together, or the glowing
        // rim no longer follows the wing.
        var outlineWing = Sym(Poly(P(Cx + 5, 55), P(Cx + 44, 36), P(Cx + 48.5f, 38.5f), P(Cx + 46.5f, 48), P(Cx + 6, 75)), Cx);
        // Wider and longer than the body part: its nose is at y = 0 rather than 6.5 and it is 10
        // units wide per side at 14.5, so the rim stands clear of the nose.
        var outlineBody = Sym(Poly(P(Cx, 0), P(Cx + 10, 14.5f), P(Cx + 8, 58), P(Cx + 8.5f, 86), P(Cx + 17, 90), P(Cx + 14, 92), P(Cx, 94)), Cx);
        // Merging the shapes first gives one outer edge, so the glow has no lines where wing, body
        // and tail cross. The Under callback uses the result later, so it must live until Draw has
        // run.
        var silhouette = Union(outlineWing, outlineBody, tail);
        s.Under(cv =>
        {
            // Passing strokeWidth makes Glow blur a 5-unit line instead of the filled shape; 2.5
            // units of it lie outside the edge.
            Glow(cv, silhouette, A(red, 0.95f), 2.2f, strokeWidth: 5f);
            Stroke(cv, silhouette, A(Light(red, 0.2f), 0.9f), 2.4f, SKStrokeJoin.Miter);
        });
        s.Part(tail, edge, Across(24, Light(metal, 0.2f), metal, Dark(metal, 0.3f)), sheen: 0.2f);

        var wing = Sym(Poly(P(Cx + 5, 55), P(Cx + 44, 36), P(Cx + 48.5f, 38.5f), P(Cx + 46.5f, 48), P(Cx + 6, 75)), Cx);
        s.Part(wing, edge, Down(38, 73, Light(metal, 0.25f), metal, Dark(metal, 0.3f)), sheen: 0.22f);
        using (var tips = Sym(Poly(P(Cx + 34, 30), P(Cx + 50, 30), P(Cx + 50, 60), P(Cx + 36, 60)), Cx))
        {
            s.Decal(Intersect(wing, tips), Down(38, 52, Light(red, 0.15f), red, Dark(red, 0.25f)));
        }

        using (var slash = Sym(Poly(P(Cx + 14, 58), P(Cx + 27, 51.5f), P(Cx + 29, 54.5f), P(Cx + 16, 61)), Cx))
        {
            s.Decal(Intersect(wing, slash), red);
        }

        var canard = Sym(Poly(P(Cx + 5, 22), P(Cx + 19, 29), P(Cx + 18, 32.5f), P(Cx + 5, 31)), Cx);
        s.Part(canard, edge, Across(19, Light(metal, 0.2f), metal, Dark(metal, 0.3f)), sheen: 0.2f);
        s.Decal(Intersect(canard, Union(Band(0, 36), Band(64, 100))), red);

        var intakes = Sym(Poly(P(Cx + 6, 25), P(Cx + 11.5f, 27), P(Cx + 11.5f, 52), P(Cx + 7, 60)), Cx);
        s.Part(intakes, edge, Across(11.5f, Light(metal, 0.15f), Dark(metal, 0.15f), Dark(metal, 0.45f)), sheen: 0.15f);
        s.Decal(Sym(Poly(P(Cx + 7.5f, 26.5f), P(Cx + 11, 28), P(Cx + 11, 30), P(Cx + 7.5f, 29)), Cx), Hex("16181c"));

        var body = Sym(Poly(P(Cx, 6.5f), P(Cx + 3f, 12), P(Cx + 7, 22), P(Cx + 8, 58), P(Cx + 8.5f, 86), P(Cx + 6f, 92), P(Cx, 92)), Cx);
        s.Part(body, edge, Across(7, Light(metal, 0.35f), metal, Dark(metal, 0.35f)), sheen: 0.25f);
        // Only the rear edge of this arrowhead cuts the body, from y = 12 on the centre line down
        // to 17.5 at 10 units out; its front edges lie ahead of the body's outline, so the whole
        // tip turns red.
        using (var nose = Sym(Poly(P(Cx, 0), P(Cx + 10, 14.5f), P(Cx + 10, 17.5f), P(Cx, 12f)), Cx))
        {
            s.Decal(Intersect(body, nose), red);
        }

        s.Custom(cv =>
        {
            // Panel lines: the machine look.
            using var lines = new SKPath();
            lines.MoveTo(Cx - 4, 46);
            lines.LineTo(Cx + 4, 46);
            lines.MoveTo(Cx - 5, 66);
            lines.LineTo(Cx + 5, 66);
            lines.MoveTo(Cx, 48);
            lines.LineTo(Cx, 86);
            Stroke(cv, lines, A(edge, 0.5f), 0.8f);
        });

        foreach (float side in new[] { -1f, 1f })
        {
            var fin = Poly(P(Cx + side * 7.5f, 64), P(Cx + side * 10.5f, 65), P(Cx + side * 17, 90), P(Cx + side * 14, 92));
            s.Part(fin, edge, Across(3, Light(metal, 0.1f), Dark(metal, 0.2f), Dark(metal, 0.45f), Cx + side * 12f), sheen: 0.15f);
            s.Decal(Intersect(fin, Rows(84, 100)), red);
        }

        foreach (float nx in new[] { Cx - 4f, Cx + 4f })
        {
            var can = Poly(P(nx - 3f, 86), P(nx + 3f, 86), P(nx + 2.6f, 93.5f), P(nx - 2.6f, 93.5f));
            s.Part(can, edge, Across(3, Hex("5a5f68"), Hex("3a3e45"), Hex("24272c"), nx), sheen: 0.2f, shade: 0f);
            s.Custom(cv =>
            {
                using var hot = Ellipse(nx, 92.6f, 1.9f, 0.9f);
                Glow(cv, hot, Hex("ff5a2a"), 1.2f);
                Fill(cv, hot, Hex("ffd0a0"));
            });
        }

        // A narrow glowing red canopy slit instead of friendly glass.
        var slit = Sym(Poly(P(Cx, 14), P(Cx + 2.6f, 21), P(Cx + 2.8f, 33), P(Cx, 37)), Cx);
        // The blurred copy comes first so the slit covers its centre and the halo remains around
        // it. Callback and part share the path.
        s.Custom(cv => Glow(cv, slit, A(red, 0.9f), 2f));
        s.Part(slit, edge, Down(14, 37, Hex("ff8a8a"), red, Hex("7a0c18")), sheen: 0.4f, shade: 0f, innerLine: 0.4f);
        s.Draw(c);
    }

    /// <summary>
    /// A vertical cutting strip. It runs from -10 to 110, past the box at both ends, so only x0 and
    /// x1 decide the cut when it is intersected with a part.
    /// </summary>
    private static SKPath Band(float x0, float x1) => Poly(P(x0, -10), P(x1, -10), P(x1, 110), P(x0, 110));

    /// <summary>
    /// The same for y: a horizontal strip that overshoots the box on both sides. Rows(0, 14.5f) cut
    /// with a body therefore takes the whole nose down to y = 14.5.
    /// </summary>
    private static SKPath Rows(float y0, float y1) => Poly(P(-10, y0), P(110, y0), P(110, y1), P(-10, y1));
}
