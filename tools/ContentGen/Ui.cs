/*
 * Paints the game's interface images onto a SkiaSharp canvas at fixed pixel coordinates, so the
 * caller has to supply a canvas of the matching size. A typical button method calls RoundButton or
 * GlassButton first, takes the returned centre and radius, scales a symbol path from that radius
 * and hands it to Symbol. The symbol builders draw nothing: they return paths that the caller
 * disposes. Nothing but the fixed palette is shared between calls, but order inside a method
 * matters, because later paint covers earlier paint and a clip holds until Restore.
 */
using SkiaSharp;
using static Skyburst.ContentGen.G;

namespace Skyburst.ContentGen;

/// <summary>
/// Menu, shop and HUD images, drawn in pixels of the 540 x 900 UI canvas. Buttons share one look:
/// a glossy disc with a darker rim and a soft shadow, carrying a white symbol.
/// </summary>
internal static class Ui
{
    /// <summary>
    /// RoundButton derives its rim, highlight and shade from the one hue it is given, so editing a
    /// value shifts the whole disc. Some hues serve several images: Blue colours Leaderboard, Home
    /// and Select.
    /// </summary>
    public static readonly SKColor Orange = Hex("ff9a1f");
    public static readonly SKColor Blue = Hex("3b8cf5");
    public static readonly SKColor Sky = Hex("2fb0f0");
    public static readonly SKColor Violet = Hex("7c5cf0");
    public static readonly SKColor Pink = Hex("ff527f");
    public static readonly SKColor Teal = Hex("16b9a6");
    public static readonly SKColor Green = Hex("3cc65a");
    public static readonly SKColor Red = Hex("f0434f");
    public static readonly SKColor Amber = Hex("f7a823");

    // ---- building blocks -----------------------------------------------------------------------

    /// <summary>Converts a stroke into an outline path so strokes and fills can be merged into one icon.</summary>
    public static SKPath Outline(SKPath src, float width, SKStrokeCap cap = SKStrokeCap.Round, SKStrokeJoin join = SKStrokeJoin.Round)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = join };
        var dst = new SKPath();
        // The stroked result can contain overlapping contours, for instance where the two bars of
        // Cross meet. Simplify resolves them into plain, non-overlapping contours before the shape
        // is merged with others.
        paint.GetFillPath(src, dst);
        using var simple = dst.Simplify();
        // Simplify returns null when it fails, and the raw outline is returned instead. On success
        // the result is copied, because simple is disposed on leaving the method and the caller
        // must own what it gets.
        if (simple != null)
        {
            dst.Dispose();
            return new SKPath(simple);
        }

        return dst;
    }

    /// <summary>A glossy round button filling a w x h box; returns centre and radius for the symbol.</summary>
    public static (float Cx, float Cy, float R) RoundButton(SKCanvas c, float w, float h, SKColor color, float alpha = 1f)
    {
        // The centre is lifted by 0.008 w, leaving more room below the disc than above: at w = 96,
        // cy is 47.23, not 48. Symbols should use the returned cy.
        float cx = w / 2f, cy = h / 2f - w * 0.008f;
        float line = MathF.Max(2f, w * 0.022f);
        // The last term takes back what the 2 px floor added to line, so disc plus rim keeps a
        // side margin of 0.023 w. At w = 96, line is 2.11, r is 43.68 and the margin 2.21. At w =
        // 72, line is raised from 1.58 to 2, r is 32.34 and the margin 1.66. Below a width of
        // about 67 the 3 px floor takes over. The radius ignores h, so h must not be smaller than
        // w.
        float r = w / 2f - MathF.Max(3f, w * 0.045f) - MathF.Max(0f, line - w * 0.022f);
        var edge = Dark(color, 0.55f);
        using var disc = Circle(cx, cy, r);
        DropShadow(c, disc, w * 0.025f, w * 0.02f, 0.35f * alpha);
        // The stroke is centred on the disc's edge and the fill painted next covers its inner
        // half, which leaves a rim one line wide.
        Stroke(c, disc, A(edge, alpha), line * 2f);
        Fill(c, disc, Rad(cx - r * 0.3f, cy - r * 0.4f, r * 1.5f,
            [A(Light(color, 0.4f), alpha), A(color, alpha), A(Dark(color, 0.2f), alpha)], [0f, 0.5f, 1f]));

        // Darker lower lip and a light upper rim give the disc its depth.
        using var lip = Circle(cx, cy, r - line * 0.9f);
        // The middle of the gradient is held clear by two transparent stops, one white and one
        // dark, so neither fade passes through a mix of the two hues.
        Stroke(c, lip, Lin(0, cy - r, 0, cy + r, [White(0.45f * alpha), White(0f), A(Dark(color, 0.35f), 0f), A(Dark(color, 0.35f), 0.8f * alpha)], [0f, 0.35f, 0.6f, 1f]), line * 1.4f);
        // Save and Restore confine the clip to the gloss. Without Restore, the symbol the caller
        // draws next would be cut to the disc as well.
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using var gloss = Ellipse(cx, cy - r * 0.5f, r * 0.78f, r * 0.42f);
        Fill(c, gloss, Lin(0, cy - r * 0.95f, 0, cy - r * 0.05f, [White(0.5f * alpha), White(0f)]));
        c.Restore();
        return (cx, cy, r);
    }

    /// <summary>A translucent HUD disc: the game world stays visible behind the touch controls.</summary>
    public static (float Cx, float Cy, float R) GlassButton(SKCanvas c, float w, float h, SKColor? tint = null)
    {
        float cx = w / 2f, cy = h / 2f;
        // There is no rim correction here: a width of 110 gives 55 - 4.95 = 50.05, and 100 gives
        // 45.5.
        float r = w / 2f - MathF.Max(3f, w * 0.045f);
        var t = tint ?? Hex("cfe8ff");
        using var disc = Circle(cx, cy, r);
        Glow(c, disc, A(Ink, 0.25f), w * 0.02f, w * 0.03f);
        Fill(c, disc, Rad(cx - r * 0.3f, cy - r * 0.4f, r * 1.5f, [A(Light(t, 0.5f), 0.42f), A(t, 0.3f), A(Dark(t, 0.3f), 0.3f)], [0f, 0.5f, 1f]));
        // The dark stroke goes down first and is twice as wide as the white one, 5.5 px against
        // 2.75 at w = 110, so a dark edge remains on both sides of the white ring and sets it off
        // from a bright background.
        Stroke(c, disc, A(Ink, 0.35f), w * 0.05f);
        Stroke(c, disc, White(0.8f), w * 0.025f);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using var gloss = Ellipse(cx, cy - r * 0.55f, r * 0.72f, r * 0.36f);
        Fill(c, gloss, Lin(0, cy - r * 0.95f, 0, cy - r * 0.2f, [White(0.4f), White(0f)]));
        c.Restore();
        return (cx, cy, r);
    }

    /// <summary>A white symbol with a darker outline and a small shadow.</summary>
    public static void Symbol(SKCanvas c, SKPath p, SKColor outline, float line, SKColor? fill = null, SKShader? shader = null)
    {
        DropShadow(c, p, line * 0.9f, line * 0.6f, 0.3f);
        // The parameter line is the visible rim width: the stroke is twice as wide, and the fill
        // then covers the half that lies inside the path.
        Stroke(c, p, outline, line * 2f);
        // A shader wins over fill, and with neither the symbol is white.
        if (shader != null)
        {
            Fill(c, p, shader);
        }
        else
        {
            Fill(c, p, fill ?? SKColors.White);
        }
    }

    // ---- symbols (centre cx, cy; s is the symbol's box size) -----------------------------------

    public static SKPath PlayTriangle(float cx, float cy, float s) =>
        RoundPoly(s * 0.09f, P(cx - s * 0.3f, cy - s * 0.42f), P(cx + s * 0.45f, cy), P(cx - s * 0.3f, cy + s * 0.42f));

    /// <summary>
    /// The cup is traced clockwise from its left rim and narrows to a stem 0.12 s wide. It ends at
    /// cy + 0.26 s, exactly where the plinth begins, so moving one means moving the other.
    /// </summary>
    public static SKPath Trophy(float cx, float cy, float s)
    {
        var cup = new SKPath();
        cup.MoveTo(cx - s * 0.3f, cy - s * 0.4f);
        cup.LineTo(cx + s * 0.3f, cy - s * 0.4f);
        cup.CubicTo(cx + s * 0.3f, cy - s * 0.05f, cx + s * 0.2f, cy + s * 0.12f, cx + s * 0.06f, cy + s * 0.16f);
        cup.LineTo(cx + s * 0.06f, cy + s * 0.26f);
        cup.LineTo(cx - s * 0.06f, cy + s * 0.26f);
        cup.LineTo(cx - s * 0.06f, cy + s * 0.16f);
        cup.CubicTo(cx - s * 0.2f, cy + s * 0.12f, cx - s * 0.3f, cy - s * 0.05f, cx - s * 0.3f, cy - s * 0.4f);
        cup.Close();
        using var handles = new SKPath();
        // Angles run clockwise from the right, since y grows downwards: 90 plus a sweep of 180
        // goes from the bottom round the left side to the top, and 270 plus 180 from the top round
        // the right side to the bottom.
        handles.AddArc(new SKRect(cx - s * 0.44f, cy - s * 0.34f, cx - s * 0.16f, cy - s * 0.02f), 90, 180);
        handles.AddArc(new SKRect(cx + s * 0.16f, cy - s * 0.34f, cx + s * 0.44f, cy - s * 0.02f), 270, 180);
        using var h = Outline(handles, s * 0.07f);
        using var plinth = RoundRect(cx - s * 0.22f, cy + s * 0.26f, s * 0.44f, s * 0.15f, s * 0.04f);
        var all = Union(cup, h, plinth);
        // The cup has no using, so it is released by hand once the merged path exists. The result
        // of Union must not depend on its inputs, which are gone when the method returns.
        cup.Dispose();
        return all;
    }

    /// <summary>
    /// The points follow the outline in order: a narrow block from -0.36 s to -0.16 s, then a cone
    /// that widens to 0.68 s in height at +0.06 s.
    /// </summary>
    public static SKPath Speaker(float cx, float cy, float s) =>
        RoundPoly(s * 0.04f,
            P(cx - s * 0.36f, cy - s * 0.13f), P(cx - s * 0.16f, cy - s * 0.13f), P(cx + s * 0.06f, cy - s * 0.34f),
            P(cx + s * 0.06f, cy + s * 0.34f), P(cx - s * 0.16f, cy + s * 0.13f), P(cx - s * 0.36f, cy + s * 0.13f));

    public static SKPath Waves(float cx, float cy, float s)
    {
        using var arcs = new SKPath();
        // Both sweeps are symmetric about the rightward axis, -50 to +50 and -52 to +52 degrees.
        // The ellipses are not concentric, with centres at cx + 0.14 s and cx + 0.2 s, so the arcs
        // spread apart to the right. With half the stroke the outer one reaches cx + 0.52 s.
        arcs.AddArc(new SKRect(cx - s * 0.02f, cy - s * 0.2f, cx + s * 0.3f, cy + s * 0.2f), -50, 100);
        arcs.AddArc(new SKRect(cx - s * 0.08f, cy - s * 0.38f, cx + s * 0.48f, cy + s * 0.38f), -52, 104);
        return Outline(arcs, s * 0.08f);
    }

    /// <summary>
    /// The size s is the box between the line ends; the round caps add half the thickness beyond
    /// it. Close passes 0.7 r and 0.24 r, so an arm reaches 0.495 r + 0.12 r = 0.615 r from the
    /// centre.
    /// </summary>
    public static SKPath Cross(float cx, float cy, float s, float thickness)
    {
        using var lines = new SKPath();
        lines.MoveTo(cx - s / 2, cy - s / 2);
        lines.LineTo(cx + s / 2, cy + s / 2);
        lines.MoveTo(cx + s / 2, cy - s / 2);
        lines.LineTo(cx - s / 2, cy + s / 2);
        return Outline(lines, thickness);
    }

    /// <summary>
    /// The round caps add to the size here too: in MoreStars, s = 0.3 r and a thickness of 0.1 r
    /// give a sign 0.4 r across, inside a badge 0.6 r wide.
    /// </summary>
    public static SKPath Plus(float cx, float cy, float s, float thickness)
    {
        using var lines = new SKPath();
        lines.MoveTo(cx - s / 2, cy);
        lines.LineTo(cx + s / 2, cy);
        lines.MoveTo(cx, cy - s / 2);
        lines.LineTo(cx, cy + s / 2);
        return Outline(lines, thickness);
    }

    public static SKPath House(float cx, float cy, float s)
    {
        // The parts have to overlap for Union to give one silhouette. The walls start 0.1 s above
        // the roof's lower edge, and the chimney's base at cy - 0.18 s only just passes under the
        // slope, which is at about cy - 0.184 s on the chimney's right side.
        using var roof = RoundPoly(s * 0.05f, P(cx, cy - s * 0.42f), P(cx + s * 0.44f, cy - s * 0.02f), P(cx - s * 0.44f, cy - s * 0.02f));
        using var walls = RoundRect(cx - s * 0.3f, cy - s * 0.12f, s * 0.6f, s * 0.52f, s * 0.05f);
        using var chimney = RoundRect(cx + s * 0.16f, cy - s * 0.38f, s * 0.1f, s * 0.2f, s * 0.02f);
        using var house = Union(roof, walls, chimney);
        // The door ends 0.02 s below the walls, so the cut opens through the bottom edge instead
        // of leaving a thin strip.
        using var door = RoundRect(cx - s * 0.08f, cy + s * 0.12f, s * 0.16f, s * 0.3f, s * 0.06f);
        return Subtract(house, door);
    }

    public static SKPath CircularArrow(float cx, float cy, float s)
    {
        float r = s * 0.3f;
        using var arc = new SKPath();
        // The arc starts at the upper right and runs clockwise from -60 to 230 degrees, which
        // leaves a gap of 70 degrees at the top.
        arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), -60, 290);
        using var band = Outline(arc, s * 0.13f, SKStrokeCap.Butt);
        // Arrowhead at the arc's start (upper right), pointing along the turning direction.
        float a = -60f * MathF.PI / 180f;
        var tip = P(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        // At -60 degrees this is about (0.87, 0.5), down and to the right, while nrm is (0.5,
        // -0.87), pointing away from the centre.
        var dir = P(-MathF.Sin(a), MathF.Cos(a)); // clockwise tangent
        var nrm = P(MathF.Cos(a), MathF.Sin(a));
        float hl = s * 0.22f, hw = s * 0.2f;
        // The first point is the apex. It lies 0.11 s from the arc's start against dir, so the
        // head points anticlockwise into the gap, while its base, 0.4 s wide, sits 0.121 s along
        // dir, over the band. Level with the arc's start the head is about 0.19 s wide, enough to
        // hide the band's flat 0.13 s end.
        using var head = RoundPoly(s * 0.02f,
            P(tip.X - dir.X * hl * 0.5f, tip.Y - dir.Y * hl * 0.5f),
            P(tip.X + dir.X * hl * 0.55f + nrm.X * hw, tip.Y + dir.Y * hl * 0.55f + nrm.Y * hw),
            P(tip.X + dir.X * hl * 0.55f - nrm.X * hw, tip.Y + dir.Y * hl * 0.55f - nrm.Y * hw));
        return Union(band, head);
    }

    public static SKPath ShareArrow(float cx, float cy, float s)
    {
        // A curved arrow sweeping up and to the right out of an open tray.
        using var tray = new SKPath();
        // The path stays open at the top, and its right wall stops at cy + 0.18 s, 0.2 s lower
        // than the left one, which leaves room for the arrow to pass over it.
        tray.MoveTo(cx - s * 0.34f, cy - s * 0.02f);
        tray.LineTo(cx - s * 0.34f, cy + s * 0.36f);
        tray.LineTo(cx + s * 0.34f, cy + s * 0.36f);
        tray.LineTo(cx + s * 0.34f, cy + s * 0.18f);
        using var trayBand = Outline(tray, s * 0.11f);
        using var shaft = new SKPath();
        shaft.MoveTo(cx - s * 0.16f, cy + s * 0.16f);
        shaft.CubicTo(cx - s * 0.16f, cy - s * 0.12f, cx - s * 0.02f, cy - s * 0.2f, cx + s * 0.16f, cy - s * 0.2f);
        using var shaftBand = Outline(shaft, s * 0.12f, SKStrokeCap.Round);
        // The shaft's round end reaches cx + 0.22 s and the head's base is at cx + 0.12 s, so the
        // end is buried in the head.
        using var head = RoundPoly(s * 0.03f, P(cx + s * 0.12f, cy - s * 0.42f), P(cx + s * 0.44f, cy - s * 0.2f), P(cx + s * 0.12f, cy + s * 0.02f));
        return Union(trayBand, shaftBand, head);
    }

    public static SKPath Bubble(float cx, float cy, float s)
    {
        using var body = RoundRect(cx - s * 0.42f, cy - s * 0.36f, s * 0.84f, s * 0.6f, s * 0.18f);
        // The two upper points lie above the body's lower edge at cy + 0.24 s, so the tail
        // overlaps the body and merges with it.
        using var tail = RoundPoly(s * 0.02f, P(cx - s * 0.22f, cy + s * 0.16f), P(cx - s * 0.02f, cy + s * 0.2f), P(cx - s * 0.26f, cy + s * 0.42f));
        return Union(body, tail);
    }

    public static SKPath Megaphone(float cx, float cy, float s)
    {
        // Neighbouring parts overlap: the back block ends 0.04 s inside the horn, and the bell
        // straddles the horn's mouth at cx + 0.2 s. Moving one part alone can split the
        // silhouette.
        using var horn = RoundPoly(s * 0.05f, P(cx - s * 0.28f, cy - s * 0.1f), P(cx + s * 0.2f, cy - s * 0.34f), P(cx + s * 0.2f, cy + s * 0.3f), P(cx - s * 0.28f, cy + s * 0.08f));
        using var back = RoundRect(cx - s * 0.42f, cy - s * 0.12f, s * 0.18f, s * 0.22f, s * 0.05f);
        using var bell = RoundRect(cx + s * 0.15f, cy - s * 0.38f, s * 0.1f, s * 0.72f, s * 0.05f);
        using var grip = RoundPoly(s * 0.04f, P(cx - s * 0.2f, cy + s * 0.04f), P(cx - s * 0.06f, cy + s * 0.04f), P(cx - s * 0.1f, cy + s * 0.34f), P(cx - s * 0.22f, cy + s * 0.34f));
        return Union(horn, back, bell, grip);
    }

    public static SKPath Bag(float cx, float cy, float s)
    {
        using var body = RoundPoly(s * 0.07f, P(cx - s * 0.34f, cy - s * 0.16f), P(cx + s * 0.34f, cy - s * 0.16f), P(cx + s * 0.38f, cy + s * 0.42f), P(cx - s * 0.38f, cy + s * 0.42f));
        using var handle = new SKPath();
        // From 180 degrees a sweep of 180 passes over the top, so only the upper half of the loop
        // is drawn.
        handle.AddArc(new SKRect(cx - s * 0.18f, cy - s * 0.42f, cx + s * 0.18f, cy - s * 0.04f), 180, 180);
        using var h = Outline(handle, s * 0.08f);
        return Union(body, h);
    }

    /// <summary>
    /// Returns the case as one silhouette and hands out the face separately, so the two can be
    /// painted differently; the caller must dispose both. The radii of 0.42 s and 0.36 s leave a
    /// ring 0.06 s wide, and the shared centre sits 0.06 s below cy to make room for the crown.
    /// </summary>
    public static SKPath Stopwatch(float cx, float cy, float s, out SKPath face)
    {
        face = Circle(cx, cy + s * 0.06f, s * 0.36f);
        using var rim = Circle(cx, cy + s * 0.06f, s * 0.42f);
        using var crown = RoundRect(cx - s * 0.08f, cy - s * 0.46f, s * 0.16f, s * 0.14f, s * 0.03f);
        using var stem = RoundRect(cx - s * 0.04f, cy - s * 0.38f, s * 0.08f, s * 0.1f, s * 0.01f);
        using var button = new SKPath();
        button.MoveTo(cx + s * 0.3f, cy - s * 0.26f);
        button.LineTo(cx + s * 0.38f, cy - s * 0.34f);
        using var b = Outline(button, s * 0.09f);
        return Union(rim, crown, stem, b);
    }

    // ---- menu buttons --------------------------------------------------------------------------

    public static void Play(SKCanvas c)
    {
        // At this size r is 110 - 9.9 = 100.1, so the inner disc is about 80 px in radius and
        // leaves an orange ring some 20 px wide.
        var (cx, cy, r) = RoundButton(c, 220, 220, Orange);
        // A second, sunnier disc inside: the one big inviting button of the menu.
        using var inner = Circle(cx, cy, r * 0.8f);
        Fill(c, inner, Rad(cx - r * 0.2f, cy - r * 0.35f, r * 1.1f, [Hex("ffe27a"), Hex("ffc533"), Hex("ff9f1a")], [0f, 0.5f, 1f]));
        Stroke(c, inner, A(Dark(Orange, 0.4f), 0.5f), 3f);
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using var gloss = Ellipse(cx, cy - r * 0.45f, r * 0.62f, r * 0.3f);
        Fill(c, gloss, Lin(0, cy - r * 0.78f, 0, cy - r * 0.15f, [White(0.55f), White(0f)]));
        c.Restore();
        // The triangle's centroid lies 0.05 s left of the cx it is given. With s = 0.95 r, the
        // shift of 0.06 r puts it about 0.01 r right of the disc's centre, so the symbol looks
        // centred.
        using var tri = PlayTriangle(cx + r * 0.06f, cy, r * 0.95f);
        Symbol(c, tri, Dark(Orange, 0.5f), 4f);
    }

    public static void Leaderboard(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Blue);
        using var t = Trophy(cx, cy + 1, r * 1.1f);
        // The gradient runs across the cup, so its y values are both 0 and only x matters.
        Symbol(c, t, Dark(Hex("c77800"), 0.3f), 2f, shader: Lin(cx - r * 0.4f, 0, cx + r * 0.4f, 0, [Hex("fff0a0"), Hex("ffc933"), Hex("f29a0c")]));
        using var shine = RoundRect(cx - r * 0.2f, cy - r * 0.36f, r * 0.08f, r * 0.32f, r * 0.04f);
        Fill(c, shine, White(0.75f));
    }

    public static void SoundPlaying(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Sky);
        using var sp = Speaker(cx - r * 0.1f, cy, r * 1.05f);
        using var w = Waves(cx - r * 0.04f, cy, r * 1.05f);
        // Merged first, the two parts share one shadow and one rim. Drawn one after the other, the
        // shadow and rim of the second could fall on the first.
        using var all = Union(sp, w);
        Symbol(c, all, Dark(Sky, 0.55f), 2f);
    }

    public static void SoundMuted(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Sky);
        // The speaker sits 0.08 r further left than in SoundPlaying to make room: its right edge
        // is near cx - 0.12 r and the cross begins at cx + 0.12 r. The two are drawn separately
        // because their colours differ.
        using var sp = Speaker(cx - r * 0.18f, cy, r * 1.05f);
        using var x = Cross(cx + r * 0.36f, cy, r * 0.36f, r * 0.12f);
        Symbol(c, sp, Dark(Sky, 0.55f), 2f);
        Symbol(c, x, Dark(Red, 0.4f), 2f, fill: Hex("ff5a64"));
    }

    public static void MoreStars(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Violet);
        Sprites.GoldStar(c, cx - r * 0.06f, cy + r * 0.04f, r * 0.58f, 1.6f, glow: false);
        // The badge's centre is about 0.62 r out, so with its radius of 0.3 r it ends at 0.92 r,
        // inside the disc. The plus sign repeats the same centre and must move with it.
        using var badge = Circle(cx + r * 0.45f, cy - r * 0.42f, r * 0.3f);
        Symbol(c, badge, Dark(Green, 0.5f), 1.6f, shader: Rad(cx + r * 0.4f, cy - r * 0.5f, r * 0.4f, [Light(Green, 0.35f), Green]));
        using var plus = Plus(cx + r * 0.45f, cy - r * 0.42f, r * 0.3f, r * 0.1f);
        Fill(c, plus, SKColors.White);
    }

    public static void IconStar(SKCanvas c) => Sprites.GoldStar(c, 32, 33.5f, 28.5f, 1.6f, glow: false);

    public static void Social1(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Pink);
        using var b = Bubble(cx, cy + 1, r * 1.15f);
        Symbol(c, b, Dark(Pink, 0.55f), 2f);
        // Bubble's body spans -0.36 s to +0.24 s, so its middle is 0.06 s above the given centre.
        // With s = 1.15 r that is about 0.07 r, which the heart's lift of 0.08 r roughly follows.
        using var heart = Heart(cx, cy - r * 0.08f, r * 0.5f);
        Fill(c, heart, Rad(cx - r * 0.1f, cy - r * 0.2f, r * 0.4f, [Light(Pink, 0.2f), Hex("f0305f")]));
    }

    public static void Social2(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Amber);
        using var m = Megaphone(cx - r * 0.12f, cy, r * 1.1f);
        using var lines = new SKPath();
        lines.MoveTo(cx + r * 0.42f, cy - r * 0.3f);
        lines.LineTo(cx + r * 0.58f, cy - r * 0.42f);
        lines.MoveTo(cx + r * 0.46f, cy);
        lines.LineTo(cx + r * 0.64f, cy);
        lines.MoveTo(cx + r * 0.42f, cy + r * 0.3f);
        lines.LineTo(cx + r * 0.58f, cy + r * 0.42f);
        using var l = Outline(lines, r * 0.1f);
        // The three rays join the horn in one path, so shadow, rim and fill are applied to the
        // whole symbol once.
        using var all = Union(m, l);
        Symbol(c, all, Dark(Amber, 0.55f), 2f);
    }

    public static void IconTime(SKCanvas c)
    {
        // With these arguments the face is centred at y = 32 + 0.06 * 58 = 35.48 and has a radius
        // of 20.88. The ticks, hand and hub use a fixed 35.5, so a change here or in Stopwatch
        // must be carried over to them by hand.
        using var watch = Stopwatch(32, 32, 58, out var face);
        var edge = Hex("1d3b6e");
        DropShadow(c, watch, 1.5f, 1.2f, 0.35f);
        Stroke(c, watch, edge, 3.2f);
        Fill(c, watch, Lin(10, 0, 54, 0, [Hex("7ec8ff"), Hex("3b8cf5"), Hex("2c6fd0")]));
        Fill(c, face, Rad(28, 30, 26, [SKColors.White, Hex("eaf4ff"), Hex("cfe2f7")]));
        Stroke(c, face, A(edge, 0.6f), 1.2f);
        using (var ticks = new SKPath())
        {
            // Steps of 3 in 12 give four ticks, at 0, 90, 180 and 270 degrees. Sine for x and
            // minus cosine for y put angle 0 at the top and run clockwise: i = 3 draws from (47,
            // 35.5) to (50.5, 35.5).
            for (int i = 0; i < 12; i += 3)
            {
                float a = i * MathF.PI / 6f;
                ticks.MoveTo(32 + MathF.Sin(a) * 15f, 35.5f - MathF.Cos(a) * 15f);
                ticks.LineTo(32 + MathF.Sin(a) * 18.5f, 35.5f - MathF.Cos(a) * 18.5f);
            }

            Stroke(c, ticks, edge, 2.2f);
        }

        using var hand = new SKPath();
        hand.MoveTo(32, 35.5f);
        hand.LineTo(40, 26);
        Stroke(c, hand, Hex("f0434f"), 3f);
        // The hub is painted after the hand to cover the end where it pivots.
        using var hub = Circle(32, 35.5f, 2.8f);
        Fill(c, hub, edge);
        // An out variable cannot be declared with using, so the face is released here, after its
        // last use.
        face.Dispose();
    }

    public static void IconKills(SKCanvas c)
    {
        var red = Hex("f0434f");
        var edge = Dark(red, 0.6f);
        using var ring = new SKPath();
        ring.AddCircle(32, 32, 19);
        // The band covers radii 16.25 to 21.75, and the tick lines run from 14 to 24.5, so they
        // cross it fully before Union joins them.
        using var ringBand = Outline(ring, 5.5f);
        using var ticks = new SKPath();
        ticks.MoveTo(32, 7.5f);
        ticks.LineTo(32, 18);
        ticks.MoveTo(32, 46);
        ticks.LineTo(32, 56.5f);
        ticks.MoveTo(7.5f, 32);
        ticks.LineTo(18, 32);
        ticks.MoveTo(46, 32);
        ticks.LineTo(56.5f, 32);
        using var tickBand = Outline(ticks, 5.5f);
        using var dot = Circle(32, 32, 5);
        using var all = Union(ringBand, tickBand, dot);
        DropShadow(c, all, 1.5f, 1.2f, 0.35f);
        Stroke(c, all, edge, 3f);
        Fill(c, all, Rad(26, 24, 40, [Hex("ff8a8f"), red, Dark(red, 0.2f)]));
        Sheen(c, all, 0.3f);
    }

    public static void Share(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 110, 110, Teal);
        using var a = ShareArrow(cx, cy + 1, r * 1.05f);
        Symbol(c, a, Dark(Teal, 0.55f), 2.2f);
    }

    public static void Retry(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 130, 130, Orange);
        // CircularArrow's radius is 0.3 of its size, so 1.25 r gives a ring of radius 0.375 r.
        using var a = CircularArrow(cx, cy, r * 1.25f);
        Symbol(c, a, Dark(Orange, 0.5f), 2.6f);
    }

    public static void Home(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 110, 110, Blue);
        using var h = House(cx, cy, r * 1.1f);
        Symbol(c, h, Dark(Blue, 0.55f), 2.2f);
    }

    public static void Rate(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 110, 110, Pink);
        using var h = Heart(cx, cy + r * 0.08f, r * 1.0f);
        Symbol(c, h, Dark(Pink, 0.55f), 2.2f);
        // The tuples hold x, y and size. The stars come after the heart so that they lie on top of
        // it.
        foreach (var (x, y, s) in new[] { (cx - r * 0.52f, cy - r * 0.5f, r * 0.22f), (cx + r * 0.55f, cy - r * 0.48f, r * 0.18f), (cx + r * 0.05f, cy - r * 0.66f, r * 0.14f) })
        {
            Sprites.GoldStar(c, x, y, s, 1.2f, glow: false);
        }
    }

    public static void Shop(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 96, 96, Violet);
        using var bag = Bag(cx, cy, r * 1.1f);
        Symbol(c, bag, Dark(Violet, 0.55f), 2f);
        // Filled with the button's own violet, the plane looks cut out of the white bag. It is set
        // below cy because the bag's body is too: its middle lies 0.13 s, about 0.14 r, lower.
        using var plane = Sprites.TinyPlaneShape(cx, cy + r * 0.2f, r * 0.0052f);
        Fill(c, plane, Violet);
    }

    public static void Close(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 72, 72, Red);
        using var x = Cross(cx, cy, r * 0.7f, r * 0.24f);
        Symbol(c, x, Dark(Red, 0.55f), 1.8f);
    }

    /// <summary>Wide pill button for the shop (text is drawn by the game).</summary>
    internal static void Pill(SKCanvas c, SKColor color)
    {
        const float w = 200, h = 80;
        var edge = Dark(color, 0.55f);
        // The pill spans y = 5 to 72 and the base 9 to 76, so 4 px of the base stay visible below.
        // Its 4 px stroke reaches y = 78, inside the height of 80. A corner radius of half the
        // height, 33.5, makes the ends fully round.
        using var pill = RoundRect(5, 5, w - 10, h - 13, (h - 13) / 2f);
        DropShadow(c, pill, 3f, 2.2f, 0.35f);
        // A darker base under the pill: it reads as a raised key.
        using var baseShape = RoundRect(5, 9, w - 10, h - 13, (h - 13) / 2f);
        Stroke(c, baseShape, edge, 4f);
        Fill(c, baseShape, Dark(color, 0.3f));
        Stroke(c, pill, edge, 4f);
        Fill(c, pill, Lin(0, 5, 0, h - 8, [Light(color, 0.35f), color, Dark(color, 0.12f)]));
        c.Save();
        c.ClipPath(pill, SKClipOperation.Intersect, true);
        using var gloss = RoundRect(16, 9, w - 32, (h - 13) * 0.42f, (h - 13) * 0.21f);
        Fill(c, gloss, Lin(0, 9, 0, 9 + (h - 13) * 0.42f, [White(0.55f), White(0.08f)]));
        c.Restore();
    }

    public static void Buy(SKCanvas c) => Pill(c, Green);

    public static void Select(SKCanvas c) => Pill(c, Blue);

    public static void ShopFrame(SKCanvas c)
    {
        using var card = RoundRect(6, 6, 188, 188, 26);
        DropShadow(c, card, 3f, 3f, 0.3f);
        Fill(c, card, Lin(0, 6, 0, 194, [A(Hex("f4f9ff"), 0.96f), A(Hex("dcebfb"), 0.95f)]));
        // Soft inner glow, brightest in the middle where the plane sits.
        Fill(c, card, Rad(100, 92, 95, [White(0.9f), A(Hex("bfe3ff"), 0.35f), A(Hex("8fc6f5"), 0f)], [0f, 0.6f, 1f]));
        // The clip keeps the glow from spilling outside the card. It is lifted before the border
        // is drawn, because it would cut off the border's outer 2 px.
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using var inner = RoundRect(6, 6, 188, 188, 26);
        Glow(c, inner, A(Hex("6fb2ef"), 0.6f), 6f, 8f);
        c.Restore();
        Stroke(c, card, Hex("2f6fbf"), 4f);
        // This line covers 9 to 11 px from the edge and the border 4 to 8, so 1 px of the card
        // shows between them.
        using var rim = RoundRect(10, 10, 180, 180, 22);
        Stroke(c, rim, White(0.9f), 2f);
    }

    /// <summary>
    /// The two alphas affect only the body's gradient; shadow, sheen, border and rim are the same
    /// as in SolidPanel.
    /// </summary>
    public static void Panel(SKCanvas c) => Panel(c, 0.86f, 0.88f);

    /// <summary>The panel with nothing showing through: the cards that sit over other screens (share, scores, game over).</summary>
    public static void SolidPanel(SKCanvas c) => Panel(c, 1f, 1f);

    private static void Panel(SKCanvas c, float topAlpha, float bottomAlpha)
    {
        using var panel = RoundRect(8, 6, 384, 384, 34);
        DropShadow(c, panel, 3f, 2.5f, 0.35f);
        Fill(c, panel, Lin(0, 6, 0, 394, [A(Hex("1f3f7a"), topAlpha), A(Hex("152d5c"), bottomAlpha)]));
        c.Save();
        c.ClipPath(panel, SKClipOperation.Intersect, true);
        // The sheen's lower edge is at -60 + 190 = 130, where its gradient reaches zero, so no
        // line shows across the panel. Change both together.
        using var sheen = RoundRect(-20, -60, 440, 190, 90);
        // (clipped to the panel, so its own corners never show)
        Fill(c, sheen, Lin(0, 6, 0, 130, [White(0.14f), White(0.07f), White(0.02f), White(0f)], [0f, 0.4f, 0.75f, 1f]));
        c.Restore();
        Stroke(c, panel, A(Hex("0b1733"), 0.8f), 4f);
        using var rim = RoundRect(12, 10, 376, 376, 30);
        Stroke(c, rim, A(Hex("a8d4ff"), 0.75f), 2.5f);
    }

    // ---- HUD -----------------------------------------------------------------------------------

    private static SKPath TurnArrow(float cx, float cy, float s)
    {
        // Comes up from below, bends left and ends in a head pointing left.
        using var shaft = new SKPath();
        shaft.MoveTo(cx + s * 0.18f, cy + s * 0.38f);
        shaft.LineTo(cx + s * 0.18f, cy + s * 0.02f);
        shaft.CubicTo(cx + s * 0.18f, cy - s * 0.14f, cx + s * 0.06f, cy - s * 0.2f, cx - s * 0.1f, cy - s * 0.2f);
        // The shaft's round end reaches cx - 0.185 s, inside the head, which spans cx - 0.42 s to
        // cx - 0.08 s. HudRight mirrors this same path, so an edit here changes both buttons.
        using var band = Outline(shaft, s * 0.17f, SKStrokeCap.Round);
        using var head = RoundPoly(s * 0.04f, P(cx - s * 0.42f, cy - s * 0.2f), P(cx - s * 0.08f, cy - s * 0.5f), P(cx - s * 0.08f, cy + s * 0.1f));
        return Union(band, head);
    }

    public static void HudLeft(SKCanvas c)
    {
        var (cx, cy, r) = GlassButton(c, 110, 110);
        using var a = TurnArrow(cx, cy + r * 0.04f, r * 1.1f);
        Symbol(c, a, A(Ink, 0.55f), 2.2f);
    }

    public static void HudRight(SKCanvas c)
    {
        var (cx, cy, r) = GlassButton(c, 110, 110);
        using var l = TurnArrow(cx, cy + r * 0.04f, r * 1.1f);
        // Mirroring about the disc's own centre keeps the pair symmetric: the shaft, 0.18 s right
        // of centre in TurnArrow, ends up 0.18 s left of it.
        using var a = MirrorX(l, cx);
        Symbol(c, a, A(Ink, 0.55f), 2.2f);
    }

    public static void HudFire(SKCanvas c)
    {
        var (cx, cy, r) = RoundButton(c, 130, 130, Red, 0.88f);
        using var ring = new SKPath();
        ring.AddCircle(cx, cy, r * 0.45f);
        using var ringBand = Outline(ring, r * 0.11f);
        using var ticks = new SKPath();
        // The pairs are directions: up, down, left and right. The ticks run from 0.3 r to 0.7 r
        // and so cross the ring at 0.45 r.
        foreach (var (dx, dy) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
        {
            ticks.MoveTo(cx + dx * r * 0.3f, cy + dy * r * 0.3f);
            ticks.LineTo(cx + dx * r * 0.7f, cy + dy * r * 0.7f);
        }

        using var tickBand = Outline(ticks, r * 0.1f);
        using var dot = Circle(cx, cy, r * 0.1f);
        using var all = Union(ringBand, tickBand, dot);
        Symbol(c, all, Dark(Red, 0.55f), 2.4f);
    }

    public static void HudMissile(SKCanvas c)
    {
        var (cx, cy, r) = GlassButton(c, 100, 100);
        c.Save();
        // Turns the drawing 35 degrees clockwise about the disc's centre, after the disc itself is
        // painted. The missile is built upright and tilted only by the canvas.
        c.RotateDegrees(35, cx, cy);
        using var m = Sprites.MissileShape(cx, cy - r * 0.02f, r * 1.5f);
        Symbol(c, m, A(Ink, 0.6f), 2f);
        // The cut is made in the same upright coordinates as the missile, so it runs square to its
        // axis. With r = 45.5 the part above y = 50 - 19.11 = 30.89 turns red. The box is 100 wide
        // to match the button.
        using var nose = Intersect(m, Poly(P(0, 0), P(100, 0), P(100, cy - r * 0.42f), P(0, cy - r * 0.42f)));
        Fill(c, nose, Hex("ef3e52"));
        c.Restore();
    }

    public static void HudMine(SKCanvas c)
    {
        var (cx, cy, r) = GlassButton(c, 100, 100);
        using var ball = Sprites.SpikyBall(cx, cy, r * 0.36f);
        Symbol(c, ball, A(Ink, 0.7f), 2f, shader: Rad(cx - r * 0.15f, cy - r * 0.2f, r * 0.6f, [Hex("8d98a8"), Hex("4a5563"), Hex("2a313c")]));
        using var lamp = Circle(cx, cy, r * 0.13f);
        // The halo goes down before the lamp, so the lamp's own gradient stays crisp on top.
        Glow(c, lamp, A(Hex("ff2a2a"), 0.9f), 2.5f);
        Fill(c, lamp, Rad(cx - 1, cy - 1, r * 0.15f, [Hex("ffd0d0"), Hex("ff3b3b"), Hex("b3001b")]));
    }

    public static void BarBack(SKCanvas c)
    {
        using var track = RoundRect(2, 2, 236, 24, 12);
        Fill(c, track, Lin(0, 2, 0, 26, [A(Hex("0e1c3a"), 0.82f), A(Hex("1d3463"), 0.78f)]));
        c.Save();
        c.ClipPath(track, SKClipOperation.Intersect, true);
        // The same shape moved up by 4 px: its lower edge falls at y = 22, where the stroke
        // darkens 20 to 24, while its upper edge lies outside the clip.
        using var inset = RoundRect(2, -2, 236, 24, 12);
        Stroke(c, inset, A(Hex("050b18"), 0.55f), 4f);
        c.Restore();
        Stroke(c, track, A(Hex("a8d4ff"), 0.6f), 2f);
    }

    /// <summary>
    /// The three fills differ only in colours and share Bar's geometry, so one can replace another
    /// without the bar shifting.
    /// </summary>
    public static void BarFill(SKCanvas c) => Bar(c, [Hex("37d45a"), Hex("8fe03a"), Hex("ffe03a")], Hex("1a7a2a"), Hex("1f7a36"));

    /// <summary>The health bar at half health or less: amber.</summary>
    public static void BarFillAmber(SKCanvas c) => Bar(c, [Hex("ff9a1a"), Hex("ffb52e"), Hex("ffd23f")], Hex("9a4a00"), Hex("a35400"));

    /// <summary>The health bar at its last third: red (the game pulses it).</summary>
    public static void BarFillRed(SKCanvas c) => Bar(c, [Hex("e0182e"), Hex("ff3a3a"), Hex("ff6a4a")], Hex("7a0010"), Hex("8a0a18"));

    private static void Bar(SKCanvas c, SKColor[] colours, SKColor shadeColour, SKColor edge)
    {
        // This lies 2 px inside the track that BarBack draws from 2 to 238 and 2 to 26; the two
        // sets of numbers must change together.
        using var fill = RoundRect(4, 4, 232, 20, 10);
        Fill(c, fill, Lin(4, 0, 236, 0, colours));
        c.Save();
        c.ClipPath(fill, SKClipOperation.Intersect, true);
        using var gloss = RoundRect(10, 5.5f, 220, 7, 3.5f);
        Fill(c, gloss, Lin(0, 5, 0, 13, [White(0.6f), White(0.1f)]));
        // The shade extends to y = 28, past the fill's end at 24, so the clip gives it the bar's
        // own rounded lower edge.
        using var shade = RoundRect(4, 18, 232, 10, 5);
        Fill(c, shade, Lin(0, 18, 0, 24, [A(shadeColour, 0f), A(shadeColour, 0.35f)]));
        c.Restore();
        Stroke(c, fill, A(edge, 0.8f), 1.4f);
    }

    /// <summary>The screen's edge when the player is hit, 270 x 450: clear in the middle, hot red towards the rim.</summary>
    public static void HitVignette(SKCanvas c)
    {
        // The area overshoots the image by 10 px on each side, so its own edges stay out of view.
        using var all = RoundRect(-10, -10, 290, 470, 0);
        // An ellipse the shape of the screen: the gradient's circle squeezed across to its width.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(135, 225), 250,
            [A(Hex("ff2030"), 0f), A(Hex("ff2030"), 0f), A(Hex("ff2030"), 0.4f), A(Hex("d00018"), 0.85f)],
            [0f, 0.62f, 0.86f, 1f], SKShaderTileMode.Clamp, SKMatrix.CreateScale(150f / 250f, 1f, 135, 225));
        // Squeezed by 0.6, the gradient reaches 150 px across and 250 px down. It is clear out to
        // 0.62, or 93 and 155 px. The middle of each image edge lies at 0.9, where alpha is about
        // 0.53, and the corners lie beyond 1, where Clamp holds 0.85.
        Fill(c, all, shader);
    }
}
