/*
 * Follows a plane from the shop into a run, once by selecting an owned one and once by buying one.
 * Both tests build the full scene, because AssertFlies needs a live PlaneController to compare
 * with the catalogue entry. Selecting goes through a reload and the menu's play button, while
 * buying stays in the shop and flies from there.
 */
using Skyburst.Game.Player;

namespace Skyburst.Game.Tests.Shop;

/// <summary>The plane chosen in the shop is the one the next run flies, in the whole scene.</summary>
public sealed class ShopFlightTests
{
    private static readonly int[] Prices = [0, 10, 15, 25];

    private static void AssertFlies(ShopHarness h, int plane)
    {
        var p = PlaneController.instance;
        Assert.True(p != null && p.IsActive, "a player plane is flying");
        var entry = h.Vars.planes[plane];
        // Catalogue gives plane i its own sprite and a health of 3 + i, so plane 2 must fly with
        // 5.
        Assert.Same(entry.planeSprite, p!.planeSprite?.Sprite);
        Assert.Equal(entry.health, p.maxHealth);
    }

    [Fact]
    public void After_selecting_an_owned_plane_and_the_reload_the_next_run_flies_it()
    {
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices), fullScene: true, beforeFirstFrame: (gm, _) =>
            gm.skinUnlocked = [true, false, true, false]);
        h.OpenShop();
        h.Centre(2);
        h.Shop.SelectPlane();
        h.Frame(2);
        Assert.True(h.Gui.menuPanel!.ActiveSelf);

        h.Click(h.Gui.playBtn!);
        h.Frame(2);

        Assert.True(h.Gui.GameStarted);
        AssertFlies(h, 2);
    }

    [Fact]
    public void A_plane_bought_and_flown_from_the_shop_is_the_one_in_the_air()
    {
        using var h = new ShopHarness(ShopHarness.Catalogue(Prices), fullScene: true, beforeFirstFrame: (gm, _) => gm.stars = 30);
        h.OpenShop();
        h.Centre(3);
        h.Click(h.Shop.shopSelectButton!);
        h.Frame();
        h.Click(h.ShopPlayButton);
        h.Frame(2);

        Assert.Equal(5, h.Gm.stars);
        AssertFlies(h, 3);
    }
}
