using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.Indicators;

/// <summary>
/// Where an edge sign may not be drawn: outside the canvas and on the HUD (the counters, the health bar and the
/// on-screen controls, whichever are shown). A sign that its placement puts there moves to the nearest free place on
/// its side of the screen, and turns its tip toward what it shows.
/// </summary>
/// <remarks>
/// The areas are the HUD widgets' rectangles as the UI laid them out this frame, in canvas pixels; a widget not shown
/// keeps no place. The candidates of a free place are the sign's own place and the places just clear of each area's
/// sides, across and along; the nearest one that is inside the canvas and clear of every area wins, so a sign moves
/// as little as it can. Nothing is allocated: the candidates live on the stack.
/// </remarks>
public sealed class SignKeepOut : Component
{
    public static SignKeepOut? instance;

    /// <summary>Half the drawn sign and a little air, canvas pixels.</summary>
    public const float HalfSign = 0.225f * PixelsPerUnit + 4f;

    public const float PixelsPerUnit = GameCanvas.Width / 6f;

    /// <summary>The HUD widgets a sign keeps out of, authored.</summary>
    public UiRect[] areas = [];

    protected override void OnCreate()
    {
        if (!IsLiveHere(instance)) instance = this;
    }

    /// <summary>The sign's canvas rectangle would meet a shown HUD area.</summary>
    public bool Meets(Vector2 canvas) => Meets(Shown(), canvas);

    private static bool Overlaps(RectF r, Vector2 canvas) =>
        canvas.X + HalfSign > r.X && canvas.X - HalfSign < r.Right && canvas.Y + HalfSign > r.Y && canvas.Y - HalfSign < r.Bottom;

    private static bool Meets(ReadOnlySpan<RectF> shown, Vector2 canvas)
    {
        foreach (var r in shown)
        {
            if (Overlaps(r, canvas)) return true;
        }
        return false;
    }

    // Every sign of a frame asks against the same HUD, and many signs (all those beyond a corner) ask for the same
    // place: the shown areas and the last answers are kept for the frame.
    private const int Remembered = 64;
    private readonly RectF[] _shown = new RectF[16];
    private readonly Vector2[] _asked = new Vector2[Remembered];
    private readonly Vector2[] _answer = new Vector2[Remembered];
    private readonly long[] _askedIn = new long[Remembered];
    private int _shownCount;
    private long _shownFrame = -1;

    private ReadOnlySpan<RectF> Shown()
    {
        var frame = Time.FrameCount;
        if (frame != _shownFrame)
        {
            _shownFrame = frame;
            _shownCount = 0;
            foreach (var a in areas)
            {
                if (_shownCount < _shown.Length && Shown(a)) _shown[_shownCount++] = a.ScreenRect;
            }
        }
        return _shown.AsSpan(0, _shownCount);
    }

    private static bool Shown(UiRect a) => !a.IsDestroyed && a.gameObject.ActiveInHierarchy && a.ScreenRect.W > 0f;

    /// <summary>The nearest free canvas place to <paramref name="at"/> (itself when it is free).</summary>
    public Vector2 Free(Vector2 at)
    {
        at = Inside(at);
        var shown = Shown();
        if (!Meets(shown, at)) return at;
        var slot = (int)((uint)HashCode.Combine(at.X, at.Y) % Remembered);
        if (_askedIn[slot] == _shownFrame + 1 && _asked[slot] == at) return _answer[slot];

        Span<float> xs = stackalloc float[1 + 2 * 16];
        Span<float> ys = stackalloc float[1 + 2 * 16];
        var nx = 0;
        var ny = 0;
        xs[nx++] = at.X;
        ys[ny++] = at.Y;
        foreach (var r in shown)
        {
            xs[nx++] = r.X - HalfSign;
            xs[nx++] = r.Right + HalfSign;
            ys[ny++] = r.Y - HalfSign;
            ys[ny++] = r.Bottom + HalfSign;
        }
        var best = at;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < ny; j++)
            {
                var c = new Vector2(xs[i], ys[j]);
                var d = Vector2.DistanceSquared(c, at);
                if (d >= bestDistance || c != Inside(c) || Meets(shown, c)) continue;
                bestDistance = d;
                best = c;
            }
        }
        _askedIn[slot] = _shownFrame + 1;
        _asked[slot] = at;
        _answer[slot] = best;
        return best;
    }

    private static Vector2 Inside(Vector2 p) => new(
        Math.Clamp(p.X, HalfSign, GameCanvas.Width - HalfSign),
        Math.Clamp(p.Y, HalfSign, GameCanvas.Height - HalfSign));

    public static Vector2 ToCanvas(Vector3 world, Vector3 camera) => new(
        GameCanvas.Width * 0.5f + (world.X - camera.X) * PixelsPerUnit,
        GameCanvas.Height * 0.5f - (world.Y - camera.Y) * PixelsPerUnit);

    public static Vector2 ToWorld(Vector2 canvas, Vector3 camera) => new(
        camera.X + (canvas.X - GameCanvas.Width * 0.5f) / PixelsPerUnit,
        camera.Y - (canvas.Y - GameCanvas.Height * 0.5f) / PixelsPerUnit);

    /// <summary>
    /// Moves a sign placed at its Part's place to the nearest free place seen from <paramref name="camera"/>, and turns
    /// it so its tip points at <paramref name="owner"/>.
    /// </summary>
    public void Fit(GameObject sign, Vector3 owner, Vector3 camera)
    {
        var p = sign.Position;
        var free = ToWorld(Free(ToCanvas(p, camera)), camera);
        sign.Position = new Vector3(free.X, free.Y, p.Z);
        var dx = owner.X - free.X;
        var dy = owner.Y - free.Y;
        // The tip is the picture's top; a rotation of r degrees counter-clockwise points it at (-sin r, cos r).
        if (dx * dx + dy * dy > 1e-6f) sign.Rotation = MathF.Atan2(-dx, dy) * (180f / MathF.PI);
    }
}
