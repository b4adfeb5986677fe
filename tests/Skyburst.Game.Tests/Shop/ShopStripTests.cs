/*
 * Pins down the arithmetic between the strip's horizontal position and the centred plane: with
 * items 300 wide, plane i rests at x = -300 * i, from 0 for plane 0 to -1500 for plane 5. Tests
 * place the strip directly with HoldStripAt, drag it, or step it with the arrow keys, then read
 * StripX and planeIndex. The index follows the position each frame, while a strip left between
 * planes waits for a pointer release to snap, so the order of hold, then tap, matters. Other tests
 * cover the layout, the tint and highlight, the shown figures and the memory a frame allocates.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Ui;
using Skyburst.Game.Authoring;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Shop;

/// <summary>The strip: its build, where it rests, how it snaps, the centred plane and its highlight.</summary>
public sealed class ShopStripTests
{
    private static readonly int[] Prices = [0, 10, 15, 25, 40, 60];

    private static ShopHarness Open(int selected = 0, bool[]? owned = null)
    {
        var h = new ShopHarness(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) =>
        {
            if (owned != null) gm.skinUnlocked = owned;
            gm.selectedSkin = selected;
        });
        h.OpenShop();
        return h;
    }

    [Fact]
    public void The_strip_holds_one_item_per_plane_in_catalogue_order_at_300_units_apart()
    {
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices));
        var n = Prices.Length;
        var items = h.Shop.scrollContent!;
        Assert.Equal(n, items.ChildCount);
        // For six planes the width is 6 * 300 + 400 = 2200, and the items stand at 200, 500 and so
        // on up to 1700.
        Assert.Equal(new Vector2(n * 300 + 400, 250), items.Parent!.GetComponent<UiRect>()!.Size);
        Assert.Equal(new Vector2(n * 300 + 400, 120), items.GetComponent<UiRect>()!.Size);
        for (var i = 0; i < n; i++)
        {
            Assert.Equal("shopItem(Clone)", h.Item(i).Name);
            Assert.Equal(new Vector2(200 + i * 300, 0), h.Item(i).GetComponent<UiRect>()!.Position);
            Assert.Same(h.Vars.planes[i].planeSprite, h.PlaneImage(i).Sprite);
        }
    }

    [Fact]
    public void Locked_planes_are_dark_silhouettes_and_plane_0_never_is()
    {
        // Plane 0 unowned in the state still shows untinted; plane 2 is owned.
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) =>
            gm.skinUnlocked = [false, false, true, false, false, false]);
        var tint = new Color32(0, 0, 0, 150);
        Assert.Equal(Color32.White, h.PlaneImage(0).Color);
        Assert.Equal(tint, h.PlaneImage(1).Color);
        Assert.Equal(Color32.White, h.PlaneImage(2).Color);
        for (var i = 3; i < Prices.Length; i++) Assert.Equal(tint, h.PlaneImage(i).Color);
    }

    [Fact]
    public void The_strip_opens_on_the_selected_plane_and_highlights_it_while_the_shop_is_shown()
    {
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) =>
        {
            gm.skinUnlocked = [true, false, true, false, false, false];
            gm.selectedSkin = 2;
        });
        // Plane 2 rests at -2 * 300 = -600 even before the shop is shown, so the position does not
        // depend on opening it.
        Assert.Equal(-600f, h.StripX);
        Assert.Equal(2, h.Shop.planeIndex);
        // Hidden shop: the highlight is left alone.
        var authored = h.FrameRect(0).Size;
        // Equal frames for planes 0 and 2 mean that no highlight has been applied yet.
        Assert.Equal(authored, h.FrameRect(2).Size);

        // The menu object is switched on directly, so the highlight has to come from the frame
        // that follows and not from a click on the open button.
        h.Shop.shopMenu!.SetActive(true);
        h.Frame();
        for (var k = 0; k < Prices.Length; k++)
            Assert.Equal(k == 2 ? new Vector2(100, 100) : new Vector2(50, 50), h.FrameRect(k).Size);
    }

    [Fact]
    public void The_centred_plane_stands_in_the_middle_of_the_canvas_and_its_neighbours_peek_in()
    {
        // The scene's own item width and highlight scale, laid out on the real canvas.
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices), width: ShopAuthoring.ItemWidth, beforeFirstFrame: (gm, shop) =>
        {
            // The harness sets a scale of 1 before this callback runs, so the authored scale set
            // here is the one that stays.
            shop.itemScale = ShopAuthoring.ItemScale;
            gm.skinUnlocked = [true, true, true, false, false, false];
            gm.selectedSkin = 2;
        });
        h.OpenShop();
        h.Frame();
        var canvas = GameCanvas.Width;
        var centred = h.FrameRect(2).ScreenRect;
        Assert.Equal(ShopHarness.SnapX, centred.Centre.X, 0.01f);
        Assert.True(centred.W >= 180f, "the centred plane is drawn large");
        foreach (var k in new[] { 1, 3 })
        {
            var r = h.FrameRect(k).ScreenRect;
            // This is the width left after clipping to the canvas: a frame from -50 to 130 has 130
            // of its 180 units in view, which lies between 1 and 179.
            var visible = Math.Min(r.X + r.W, canvas) - Math.Max(r.X, 0f);
            Assert.InRange(visible, 1f, r.W - 1f);
        }
        foreach (var k in new[] { 0, 4 })
        {
            var r = h.FrameRect(k).ScreenRect;
            Assert.True(r.X + r.W <= 0f || r.X >= canvas, "plane " + k + " is out of view");
        }
    }

    /// <summary>
    /// Release positions for W = 300 (H = 150): near-floor when d ≥ −149, near-ceiling when d ≤ −150, and between them
    /// a band one unit wide where nothing moves and the centred plane stays what it was (the start column).
    /// </summary>
    [Theory]
    [InlineData(0, -440f, -300f, 1)]
    [InlineData(0, -460f, -600f, 2)]
    [InlineData(0, -600f, -600f, 2)]
    [InlineData(0, -450f, -300f, 1)]
    [InlineData(0, -451f, -600f, 2)]
    [InlineData(3, -450.5f, -450.5f, 3)]
    [InlineData(1, -450.5f, -450.5f, 1)]
    [InlineData(0, -149f, 0f, 0)]
    [InlineData(0, -150f, 0f, 0)]
    [InlineData(4, -150.5f, -150.5f, 4)]
    [InlineData(0, -151f, -300f, 1)]
    [InlineData(2, -1f, 0f, 0)]
    [InlineData(0, -299f, -300f, 1)]
    [InlineData(0, -1499f, -1500f, 5)]
    [InlineData(0, -1500f, -1500f, 5)]
    public void A_release_snaps_the_strip_to_the_nearer_boundary(int startIndex, float x, float snapped, int index)
    {
        using var h = Open(owned: [true, true, true, true, true, true]);
        // The starting plane decides the result in the rows at -450.5 and -150.5, where nothing
        // moves; elsewhere the index comes from the position.
        h.Centre(startIndex);
        // At -440 the strip is 140 past plane 1 and 160 short of plane 2, so it snaps to -300; at
        // -460 the distances swap and it snaps to -600.
        h.HoldStripAt(x);
        h.TapStrip();
        Assert.Equal(snapped, h.StripX);
        Assert.Equal(index, h.Shop.planeIndex);
        Assert.Equal(0f, h.Scroll.ContentPosition.Y);
    }

    [Fact]
    public void The_centred_plane_follows_the_strip_every_frame_but_only_a_release_moves_it()
    {
        using var h = Open();
        h.HoldStripAt(-440f);
        Assert.Equal(1, h.Shop.planeIndex);
        h.Frame(5);
        Assert.Equal(-440f, h.StripX);
        // -460 is past the midpoint of -450, so the index becomes 2 although the strip is not at
        // rest on a plane.
        h.HoldStripAt(-460f);
        Assert.Equal(2, h.Shop.planeIndex);
        Assert.Equal(-460f, h.StripX);
    }

    [Fact]
    public void A_mouse_drag_moves_the_strip_and_letting_go_rests_it_on_a_plane()
    {
        using var h = Open();
        h.DragStrip(-440f);
        // The drag goes in ten steps of -44, so rounding is allowed for here; the release then
        // sets an exact resting place.
        Assert.Equal(-440f, h.StripX, 0.01f);
        Assert.Equal(1, h.Shop.planeIndex);
        h.Release();
        Assert.Equal(-300f, h.StripX);
        Assert.Equal(1, h.Shop.planeIndex);
    }

    [Theory]
    [InlineData(-5000f, -1500f, 5)]
    [InlineData(5000f, 0f, 0)]
    public void Drags_stop_at_the_ends_of_the_catalogue(float dx, float rest, int index)
    {
        using var h = Open();
        h.Centre(2);
        // From plane 2 at -600 the full drag would reach -5600 or 4400, far outside the range of
        // -1500 to 0.
        h.DragStrip(dx);
        h.Release();
        Assert.Equal(rest, h.StripX);
        Assert.Equal(index, h.Shop.planeIndex);
    }

    [Fact]
    public void Arrow_keys_step_one_plane_per_press_and_stop_at_the_ends()
    {
        using var h = Open();
        h.Tap(Key.Left);
        Assert.Equal(0f, h.StripX);
        Assert.Equal(0, h.Shop.planeIndex);
        h.Tap(Key.Right);
        Assert.Equal(-300f, h.StripX);
        Assert.Equal(1, h.Shop.planeIndex);
        h.Tap(Key.Right);
        h.Tap(Key.Right);
        Assert.Equal(3, h.Shop.planeIndex);
        // Five more presses from plane 3 would name plane 8, but the steps end at plane 5, the
        // last.
        for (var i = 0; i < 5; i++) h.Tap(Key.Right);
        Assert.Equal(-1500f, h.StripX);
        Assert.Equal(5, h.Shop.planeIndex);
        h.Tap(Key.Left);
        Assert.Equal(4, h.Shop.planeIndex);
    }

    [Fact]
    public void A_held_arrow_key_moves_only_once()
    {
        using var h = Open();
        h.Input.BeginFrame();
        // The key goes down once and is not let go, so the 31 frames run here hold a single press.
        h.Input.SetKey(Key.Right, true);
        h.Loop.Tick(ShopHarness.Dt);
        h.Frame(30);
        Assert.Equal(1, h.Shop.planeIndex);
    }

    [Fact]
    public void The_arrow_keys_do_nothing_while_the_shop_is_closed()
    {
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices));
        h.Tap(Key.Right);
        Assert.Equal(0f, h.StripX);
        Assert.Equal(0, h.Shop.planeIndex);
    }

    /// <summary>Positions beyond the catalogue's ends (possible when the strip is moved without its limits).</summary>
    [Theory]
    [InlineData(-1800f, 5, -1500f)]
    [InlineData(-4200f, 5, -1500f)]
    [InlineData(600f, 0, 0f)]
    [InlineData(200f, 0, 0f)]
    public void A_strip_beyond_either_end_names_a_real_plane_and_a_release_brings_it_back(float x, int index, float rest)
    {
        using var h = Open();
        // By width alone -1800 would be plane 6 and 600 would be plane -2, so the index has to be
        // limited to 0 to 5 to name an entry in the catalogue.
        h.HoldStripAt(x);
        Assert.Equal(index, h.Shop.planeIndex);
        Assert.Equal(0, h.Runtime.ExceptionCount);
        h.TapStrip();
        Assert.Equal(rest, h.StripX);
        Assert.Equal(index, h.Shop.planeIndex);
    }

    [Fact]
    public void Buying_with_the_strip_past_the_last_plane_buys_the_last_plane()
    {
        using var h = Open();
        h.Gm.stars = 100;
        h.HoldStripAt(-1800f);
        // Calling SelectPlane directly buys with no pointer release in between, so nothing has
        // snapped the strip back from past the end.
        h.Shop.SelectPlane();
        h.Frame();
        Assert.Equal(0, h.Runtime.ExceptionCount);
        // The unlock list keeps its six entries, and the price paid is that of plane 5: 100 - 60 =
        // 40.
        Assert.Equal(6, h.Gm.skinUnlocked.Length);
        Assert.True(h.Gm.skinUnlocked[5]);
        Assert.Equal(5, h.Gm.selectedSkin);
        Assert.Equal(40, h.Gm.stars);
    }

    [Fact]
    public void The_centred_plane_shows_its_name_and_figures()
    {
        using var h = Open();
        h.Centre(3);
        var p = h.Vars.planes[3];
        Assert.Equal(p.name, h.Shop.planeNameText!.Text);
        // The figures follow from Catalogue with i = 3: health 3 + 3 = 6, turning 150 + 45 = 195,
        // missiles 2 + 3 = 5 and mines 1 + 3 = 4.
        Assert.Equal("6", h.Shop.planeHealthText!.Text);
        Assert.Equal("195°/s", h.Shop.planeTurnText!.Text);
        Assert.Equal("5", h.Shop.planeMissilesText!.Text);
        Assert.Equal("4", h.Shop.planeMinesText!.Text);
        Assert.Equal("", h.Shop.planeStatusText!.Text);
        h.Centre(0);
        Assert.Equal("Plane 0", h.Shop.planeNameText.Text);
        Assert.Equal("Flying", h.Shop.planeStatusText.Text);
    }

    [Fact]
    public void A_catalogue_of_one_plane_shows_one_item_that_stays_centred()
    {
        // The argument is a single price of 0, so this is a catalogue of one free plane and not an
        // empty one.
        using var h = new ShopHarness(ShopHarness.Catalogue(0));
        h.OpenShop();
        Assert.Equal(1, h.Shop.scrollContent!.ChildCount);
        h.Tap(Key.Right);
        h.DragStrip(-400f);
        h.Release();
        Assert.Equal(0f, h.StripX);
        Assert.Equal(0, h.Shop.planeIndex);
        Assert.True(h.Shop.PlayBtn!.ActiveSelf);
    }

    [Fact]
    public void Frames_of_the_open_shop_allocate_nothing()
    {
        using var h = Open();
        h.Centre(3);
        // Warm up first: code not yet compiled to its final tier allocates where the final code does not.
        h.Frame(3000);
        // The counter covers the current thread alone, so it measures the frames as long as they
        // run on this one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Frame(1000);
        // The difference is worked out before the assertion runs, so the assertion's own
        // allocations do not count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
