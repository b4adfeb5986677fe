using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Platform;
using Skyburst.Game.Authoring;

namespace Skyburst.Game.StandIns;

/// <summary>
/// Fits the banner into the scene: the banner stays on screen in the menus and during runs alike, and the widgets at
/// its edge of every screen (the menus, the shop, the run's flight and weapon controls and score, the game-over card)
/// move out of its way while it is there.
/// </summary>
/// <remarks>
/// One per scene. The widgets anchored to the banner's edge of each screen move together, by as much as the one
/// reaching furthest into the banner needs, so a screen keeps its own arrangement; they move back when the banner goes.
/// Nothing changes when a run starts or ends, so the controls never pass under the banner while the plane's explosion
/// plays; they move only when the banner itself comes, goes or changes edge.
/// </remarks>
public sealed class BannerLayout : Component, IFrameHook
{
    private static readonly RectF Full = new(0, 0, GameCanvas.Width, GameCanvas.Height);

    public GameObject[] screens = Array.Empty<GameObject>();

    private readonly List<(UiRect Rect, float Shift)> _moved = new(32);
    private readonly List<UiRect> _edge = new(32);
    private int _appliedEdge = -1;

    /// <summary>How far the menu widgets at the banner's edge are moved now (0 without a banner).</summary>
    public float AppliedShift { get; private set; }

    void IFrameHook.OnFrame(float dt)
    {
        var view = HouseAdsView.instance;
        var banner = (Runtime.Platform.Ads as HouseAdsSdk)?.Banner;
        var edge = IsAlive(view) && view!.BannerOnScreen && banner != null ? (banner.AtTop ? 0 : 1) : -1;
        if (edge == _appliedEdge) return;
        Restore();
        _appliedEdge = edge;
        if (edge >= 0) MoveOutOfBand(edge == 0);
    }

    protected override void OnDestroy() => _moved.Clear();

    private void MoveOutOfBand(bool top)
    {
        var band = HouseAdsSdk.BannerHeight;
        var shiftMax = 0f;
        foreach (var screen in screens)
        {
            if (!GameObject.IsAlive(screen)) continue;
            _edge.Clear();
            var need = 0f;
            Collect(screen, Full, top, band, ref need);
            if (need <= 0f) continue;
            foreach (var r in _edge)
            {
                var shift = top ? need : -need;
                r.Position += new Vector2(0f, shift);
                _moved.Add((r, shift));
            }
            shiftMax = MathF.Max(shiftMax, need);
        }
        _edge.Clear();
        AppliedShift = shiftMax;
    }

    // Walks down through rectangles that fill their parent; the first anchored rectangle of a branch is a widget that
    // moves with everything inside it.
    private void Collect(GameObject o, RectF parent, bool top, float band, ref float need)
    {
        var rect = parent;
        var r = o.GetComponent<UiRect>();
        if (r != null && !r.Stretch)
        {
            if (r.Anchor.Y != (top ? 0f : 1f)) return;
            var y = parent.Y + r.Anchor.Y * parent.H + r.Position.Y - r.Pivot.Y * r.Size.Y;
            var into = top ? band - y : y + r.Size.Y - (GameCanvas.Height - band);
            need = MathF.Max(need, into);
            _edge.Add(r);
            return;
        }
        if (r != null) rect = new RectF(parent.X + r.Position.X, parent.Y + r.Position.Y, parent.W - 2 * r.Position.X, parent.H - 2 * r.Position.Y);
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!child.IsDestroyed) Collect(child, rect, top, band, ref need);
        }
    }

    private void Restore()
    {
        foreach (var (rect, shift) in _moved)
        {
            if (!rect.IsDestroyed) rect.Position -= new Vector2(0f, shift);
        }
        _moved.Clear();
        AppliedShift = 0f;
        _appliedEdge = -1;
    }
}
