/*
 * Checks that the main menu takes its record and plane from the game state, both at the start and
 * after a visit to the shop. The tests seed that state through Menu, drive the screens with clicks
 * and key taps, then find the menu's objects by name in the scene. AssertShowsPlane compares both
 * the name and the sprite with the test's catalogue, so a plane counts as shown when the two
 * agree.
 */
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Shop;

/// <summary>The main menu's record and the plane that a press on play takes up.</summary>
public sealed class MenuInfoTests
{
    private static readonly int[] Prices = [0, 10, 15, 25];

    /// <summary>
    /// The state is set before the first frame, so the menu's first update already works from these
    /// values.
    /// </summary>
    private static ShopHarness Menu(int best, bool[] owned, int selected, int stars = 0) =>
        new(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) =>
        {
            gm.hiScore = best;
            gm.skinUnlocked = owned;
            gm.selectedSkin = selected;
            gm.stars = stars;
        });

    private static UiText Text(ShopHarness h, string name) => h.Runtime.Scene.FindByName(name)!.GetComponent<UiText>()!;

    private static UiImage PlaneImage(ShopHarness h) => h.Runtime.Scene.FindByName("FlyingPlaneButton")!.GetComponent<UiImage>()!;

    private static void AssertShowsPlane(ShopHarness h, int i)
    {
        Assert.Equal("Plane " + i, Text(h, "FlyingPlaneName").Text);
        Assert.Same(h.Vars.planes[i].planeSprite, PlaneImage(h).Sprite);
    }

    [Fact]
    public void The_menu_shows_the_record_and_the_selected_plane()
    {
        using var h = Menu(best: 142, owned: [true, false, true, false], selected: 2);
        h.Frame();
        Assert.True(h.Gui.menuPanel!.ActiveSelf);
        Assert.Equal("Best 142", Text(h, "BestText").Text);
        AssertShowsPlane(h, 2);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    public void Browsing_the_shop_changes_the_menus_plane_only_to_an_owned_one(int centred, int shown)
    {
        // With planes 0 and 1 owned, centring 1 moves the menu to plane 1, while centring locked
        // plane 3 leaves it on 0.
        using var h = Menu(best: 0, owned: [true, true, false, false], selected: 0);
        h.OpenShop();
        h.Centre(centred);
        h.Click(h.CloseButton);
        h.Frame();
        AssertShowsPlane(h, shown);

        // And that is the plane the run takes up.
        h.Click(h.Gui.playBtn!);
        Assert.Equal(shown, h.Gm.selectedSkin);
    }

    [Fact]
    public void A_plane_bought_in_the_shop_is_the_one_the_menu_shows_after()
    {
        // 20 stars cover plane 2's price of 15, so the buy succeeds and also selects the plane.
        using var h = Menu(best: 5, owned: [true, false, false, false], selected: 0, stars: 20);
        h.OpenShop();
        h.Centre(2);
        h.Click(h.Shop.shopSelectButton!);
        h.Click(h.CloseButton);
        h.Frame();
        AssertShowsPlane(h, 2);
    }

    [Fact]
    public void A_click_on_the_menus_plane_opens_the_shop()
    {
        using var h = Menu(best: 0, owned: [true, false, false, false], selected: 0);
        h.Frame();
        h.Click(h.Runtime.Scene.FindByName("FlyingPlaneButton")!.GetComponent<UiButton>()!);
        h.Frame();
        Assert.True(h.Shop.shopMenu!.ActiveSelf);
        Assert.False(h.Gui.menuPanel!.ActiveSelf);
    }
}
