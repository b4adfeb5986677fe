/*
 * Takes the shop from opening through buying, selecting, flying and closing, and checks the
 * balance, the unlocked planes, the selection and, in several tests, the save file. Open seeds the
 * state before the first frame and opens the shop; Centre then picks the plane that a button or
 * key acts on. Buying rebuilds the strip in place and keeps the shop open, whereas selecting an
 * owned plane through SelectPlane reloads the scene onto the menu. The harness looks its managers
 * up again on each access, so a test can go on using it after a reload.
 */
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Shop;

/// <summary>Buying, selecting and flying planes from the shop, through its buttons.</summary>
public sealed class ShopPurchaseTests
{
    private static readonly int[] Prices = [0, 10, 15, 25, 40, 60];

    /// <summary>
    /// A null owned leaves the game's own starting unlocks in place, which in these tests means
    /// plane 0 alone.
    /// </summary>
    private static ShopHarness Open(int stars, bool[]? owned = null, int selected = 0)
    {
        var h = new ShopHarness(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) =>
        {
            gm.stars = stars;
            if (owned != null) gm.skinUnlocked = owned;
            gm.selectedSkin = selected;
        });
        h.OpenShop();
        return h;
    }

    [Fact]
    public void A_locked_plane_shows_its_price_and_the_buy_group_an_owned_one_the_play_control()
    {
        using var h = Open(stars: 30);
        Assert.True(h.Shop.PlayBtn!.ActiveSelf);
        Assert.False(h.Shop.shopBuy!.ActiveSelf);
        h.Centre(3);
        Assert.False(h.Shop.PlayBtn.ActiveSelf);
        Assert.True(h.Shop.shopBuy.ActiveSelf);
        Assert.Equal("25", h.Shop.starText!.Text);
        // The label reached through UIObjects must be the same object, so both paths to the price
        // stay wired to one text.
        Assert.Same(h.Shop.starText, UIObjects.instance!.shopMenuUI.starPriceText);
        Assert.Equal("30", h.Shop.starTotalText!.Text);
        h.Centre(4);
        Assert.Equal("40", h.Shop.starText.Text);
    }

    [Fact]
    public void Buying_plane_3_for_25_with_30_stars_keeps_the_shop_open_on_it()
    {
        using var h = Open(stars: 30);
        h.Centre(3);
        // Items 0 and 3 are kept so that a rebuild can be told from a mere recolouring: the old
        // objects must end up destroyed.
        var oldItems = new[] { h.Item(0), h.Item(3) };
        var saves = h.SavesWritten;
        var loads = h.Runtime.Scene.LoadCount;

        h.Click(h.Shop.shopSelectButton!);

        Assert.Equal(5, h.Gm.stars);
        Assert.True(h.Gm.skinUnlocked[3]);
        Assert.Equal(3, h.Gm.selectedSkin);
        Assert.True(h.SavesWritten > saves);
        var saved = h.SavedData();
        Assert.Equal(5, saved.getStars());
        Assert.Equal(3, saved.getSelectedSkin());
        Assert.Equal([true, false, false, true, false, false], saved.getSkinUnlocked()!);

        // Rebuilt in place: fresh items, the bought plane untinted, the others as before.
        Assert.Equal(Prices.Length, h.Shop.scrollContent!.ChildCount);
        Assert.All(oldItems, o => Assert.True(o.IsDestroyed));
        // Plane 3 rests at -3 * 300 = -900, so the rebuild has not thrown the strip back to the
        // start.
        Assert.Equal(-3 * h.Width, h.StripX);
        Assert.Equal(Color32.White, h.PlaneImage(3).Color);
        Assert.Equal(new Color32(0, 0, 0, 150), h.PlaneImage(4).Color);
        Assert.Equal(new Color32(0, 0, 0, 150), h.PlaneImage(1).Color);
        // The price label now holds the balance left, 30 - 25 = 5, and no longer the price of 25.
        Assert.Equal("5", h.Shop.starText!.Text);

        h.Frame(3);
        Assert.Equal(3, h.Shop.planeIndex);
        Assert.True(h.Shop.PlayBtn!.ActiveSelf);
        Assert.False(h.Shop.shopBuy!.ActiveSelf);
        Assert.Equal("Flying", h.Shop.planeStatusText!.Text);
        Assert.Equal("5", h.Shop.starText.Text);
        Assert.True(h.Shop.shopMenu!.ActiveSelf);
        Assert.Equal(loads, h.Runtime.Scene.LoadCount);
    }

    [Fact]
    public void A_plane_that_costs_the_whole_balance_can_be_bought()
    {
        // The balance equals the price of 15, the edge where a strict comparison would refuse the
        // sale.
        using var h = Open(stars: 15);
        h.Centre(2);
        h.Click(h.Shop.shopSelectButton!);
        Assert.Equal(0, h.Gm.stars);
        Assert.True(h.Gm.skinUnlocked[2]);
        Assert.Equal(2, h.Gm.selectedSkin);
        Assert.Equal(0, h.SavedData().getStars());
        Assert.False(h.Log.Contains("Buy Coins"));
    }

    [Fact]
    public void One_star_short_logs_buy_coins_and_changes_nothing()
    {
        using var h = Open(stars: 24);
        h.Centre(3);
        var items = new[] { h.Item(0), h.Item(3), h.Item(5) };
        var saves = h.SavesWritten;

        h.Click(h.Shop.shopSelectButton!);
        h.Frame();

        Assert.True(h.Log.Contains("Buy Coins"));
        Assert.Equal(24, h.Gm.stars);
        Assert.Equal([true, false, false, false, false, false], h.Gm.skinUnlocked);
        Assert.Equal(0, h.Gm.selectedSkin);
        // The save count is compared as well as the state, since a refused buy must not write the
        // file either.
        Assert.Equal(saves, h.SavesWritten);
        Assert.Equal(items, new[] { h.Item(0), h.Item(3), h.Item(5) });
        Assert.All(items, o => Assert.False(o.IsDestroyed));
        Assert.Equal(new Color32(0, 0, 0, 150), h.PlaneImage(3).Color);
        Assert.True(h.Shop.shopBuy!.ActiveSelf);
        Assert.Equal("25", h.Shop.starText!.Text);
    }

    [Fact]
    public void Enter_buys_the_centred_locked_plane_and_then_flies_it()
    {
        using var h = Open(stars: 30);
        h.Centre(1);
        h.Tap(Key.Enter);
        Assert.Equal(20, h.Gm.stars);
        Assert.True(h.Gm.skinUnlocked[1]);
        h.Frame();
        // The same key now flies the plane instead of buying it, because plane 1 has become owned.
        h.Tap(Key.Enter);
        Assert.True(h.Gui.GameStarted);
        Assert.Equal(1, h.Gm.selectedSkin);
        Assert.False(h.Shop.shopMenu!.ActiveSelf);
    }

    [Fact]
    public void Selecting_an_owned_plane_saves_it_and_reloads_onto_the_main_menu()
    {
        // With zero stars, selecting can work only as long as it asks no payment for an owned
        // plane.
        using var h = Open(stars: 0, owned: [true, false, true, false, false, false]);
        h.Centre(2);
        var loads = h.Runtime.Scene.LoadCount;

        // The select path of the select-or-buy button (shown to players only for locked planes).
        h.Shop.SelectPlane();
        // The load count is checked after two frames rather than right after the call, which
        // leaves room for a reload that takes effect on a later frame.
        h.Frame(2);

        Assert.Equal(loads + 1, h.Runtime.Scene.LoadCount);
        Assert.Equal(2, h.Gm.selectedSkin);
        Assert.Equal(2, h.SavedData().getSelectedSkin());
        Assert.True(h.Gui.menuPanel!.ActiveSelf);
        Assert.False(h.Shop.shopMenu!.ActiveSelf);
        Assert.False(h.Gui.GameStarted);
        // The strip built after the reload opens on the saved selection, at -2 * 300 = -600.
        Assert.Equal(-2 * h.Width, h.StripX);
        Assert.Equal(2, h.Shop.planeIndex);
    }

    [Fact]
    public void The_shop_play_control_flies_the_centred_owned_plane()
    {
        using var h = Open(stars: 0, owned: [true, true, false, false, false, false]);
        h.Centre(1);
        h.Click(h.ShopPlayButton);
        Assert.True(h.Gui.GameStarted);
        Assert.Equal(1, h.Gm.selectedSkin);
        Assert.Equal(1, h.SavedData().getSelectedSkin());
        Assert.False(h.Shop.shopMenu!.ActiveSelf);
        Assert.False(h.Gui.menuPanel!.ActiveSelf);
        Assert.True(h.Gui.gameMenu!.ActiveSelf);
    }

    [Fact]
    public void Playing_from_the_menu_with_a_locked_plane_centred_keeps_the_previous_selection()
    {
        using var h = Open(stars: 100, owned: [true, true, false, false, false, false], selected: 1);
        h.Centre(4);
        h.Click(h.CloseButton);
        Assert.True(h.Gui.menuPanel!.ActiveSelf);
        // Closing leaves the index on 4, so the run must take selectedSkin and not the centred
        // plane.
        Assert.Equal(4, h.Shop.planeIndex);

        h.Click(h.Gui.playBtn!);

        Assert.True(h.Gui.GameStarted);
        Assert.Equal(1, h.Gm.selectedSkin);
        // 100 stars would cover plane 4's price of 40, so an unchanged balance shows that starting
        // a run does not buy it.
        Assert.Equal(100, h.Gm.stars);
        Assert.False(h.Gm.skinUnlocked[4]);
    }

    [Fact]
    public void Closing_the_shop_shows_the_main_menu_with_the_balance_after_a_purchase()
    {
        using var h = Open(stars: 30);
        Assert.False(h.Gui.menuPanel!.ActiveSelf);
        h.Centre(1);
        h.Click(h.Shop.shopSelectButton!);
        h.Tap(Key.Backspace);
        Assert.False(h.Shop.shopMenu!.ActiveSelf);
        Assert.True(h.Gui.menuPanel.ActiveSelf);
        Assert.Equal("20", h.Gui.totalStarCount!.Text);
    }

    [Fact]
    public void Reopening_the_shop_shows_the_selected_plane_on_a_single_strip()
    {
        using var h = Open(stars: 0, owned: [true, false, true, false, false, false], selected: 2);
        h.Centre(5);
        h.Click(h.CloseButton);
        h.OpenShop();
        // Six children after the second opening show that no second set of items was added, and
        // the strip has come back from plane 5 to the selected plane 2.
        Assert.Equal(Prices.Length, h.Shop.scrollContent!.ChildCount);
        Assert.Equal(-2 * h.Width, h.StripX);
        Assert.Equal(2, h.Shop.planeIndex);
    }
}
