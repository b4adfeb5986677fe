/*
 * Drives purchases through the open shop and checks what the player sees before, during and after
 * them. Open seeds the star balance and opens the shop; a test then centres a plane and compares
 * the widgets with what the balance allows. Effects that run over time, the shake and the falling
 * star total, are sampled frame by frame, because their end state alone would not show that they
 * ran. The balance itself changes at once on the click, while the shown total lags behind it.
 */
using Skyburst.Engine.Ui;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Shop;

/// <summary>What the shop shows around a purchase: the greyed buy button, the refusal, the purchase's moment, the chevrons.</summary>
public sealed class ShopFeedbackTests
{
    private static readonly int[] Prices = [0, 10, 15, 25, 40, 60];

    private static ShopHarness Open(int stars)
    {
        var h = new ShopHarness(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) => gm.stars = stars);
        h.OpenShop();
        return h;
    }

    private static UiImage BuyImage(ShopHarness h) => h.Shop.shopSelectButton!.gameObject.GetComponent<UiImage>()!;

    [Theory]
    [InlineData(24, 3, false, "Need 1 more")]
    [InlineData(0, 5, false, "Need 60 more")]
    [InlineData(25, 3, true, "")]
    [InlineData(100, 4, true, "")]
    public void The_buy_button_is_green_only_while_the_stars_reach_the_price(int stars, int plane, bool affordable, string need)
    {
        using var h = Open(stars);
        h.Centre(plane);
        Assert.True(h.Shop.shopBuy!.ActiveSelf);
        // The price is met at equality: 25 stars are enough for plane 3 at 25, while 24 leave 25 -
        // 24 = 1 to go.
        Assert.Same(affordable ? h.Shop.buySprite : h.Shop.buyOffSprite, BuyImage(h).Sprite);
        Assert.Equal(affordable, h.Shop.buyLabel!.ActiveSelf);
        Assert.Equal(!affordable, h.Shop.needGroup!.ActiveSelf);
        if (!affordable) Assert.Equal(need, h.Shop.needText!.Text);
        // The price stays shown either way.
        Assert.Equal(GuiManager.Num(Prices[plane]), h.Shop.starText!.Text);
    }

    [Fact]
    public void A_refused_buy_shakes_the_buy_group_and_puts_it_back_where_it_was()
    {
        using var h = Open(stars: 24);
        h.Centre(3);
        var rect = h.Shop.shopBuy!.GetComponent<UiRect>()!;
        // The resting place is read before the click, since both the shake and the return are
        // measured against it.
        var rest = rect.Position;

        h.Click(h.Shop.shopSelectButton!);
        var moved = 0f;
        for (var i = 0; i < 10; i++)
        {
            h.Frame();
            // The peak over ten frames is kept, as a single frame could catch the shake near its
            // resting point.
            moved = MathF.Max(moved, MathF.Abs(rect.Position.X - rest.X));
        }
        Assert.True(h.Log.Contains("Buy Coins"));
        Assert.True(moved > 4f, "the buy group moved at most " + moved);
        Assert.Equal(24, h.Gm.stars);
        Assert.False(h.Gm.skinUnlocked[3]);

        h.Frame(40);
        Assert.False(h.Shop.refusedShake!.IsShaking);
        Assert.Equal(rest, rect.Position);
    }

    [Fact]
    public void The_shop_closed_mid_shake_leaves_the_buy_group_at_rest()
    {
        using var h = Open(stars: 0);
        h.Centre(2);
        var rect = h.Shop.shopBuy!.GetComponent<UiRect>()!;
        var rest = rect.Position;
        h.Click(h.Shop.shopSelectButton!);
        // Closing two frames after the refusal interrupts the shake, so the group must be put back
        // without the shake running its course.
        h.Frame(2);
        h.Click(h.CloseButton);
        h.Frame(2);
        Assert.Equal(rest, rect.Position);
    }

    [Fact]
    public void A_purchase_counts_the_star_total_down_to_the_new_balance_behind_a_burst()
    {
        using var h = Open(stars: 60);
        h.Centre(4);
        var burst = h.Shop.purchaseMoment!.burst!;
        Assert.False(burst.gameObject.ActiveSelf);

        h.Click(h.Shop.shopSelectButton!);
        Assert.Equal(20, h.Gm.stars);
        Assert.True(burst.gameObject.ActiveSelf);

        var shown = new List<int>();
        for (var i = 0; i < 90; i++)
        {
            // Reading the label before the frame runs puts the value left by the click in
            // shown[0], which must still be above the new balance of 60 - 40 = 20.
            shown.Add(int.Parse(h.Shop.starTotalText!.Text));
            h.Frame();
        }
        Assert.True(shown[0] > 20, "the count starts from the old balance, not " + shown[0]);
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] <= shown[i - 1], "the total went up at frame " + i);
        Assert.Equal("20", h.Shop.starTotalText!.Text);
        Assert.False(burst.gameObject.ActiveSelf);
        Assert.False(h.Shop.purchaseMoment.IsPlaying);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(3, true, true)]
    [InlineData(5, true, false)]
    public void The_chevrons_hide_at_their_end_of_the_catalogue(int plane, bool previous, bool next)
    {
        using var h = Open(stars: 0);
        // With six planes, 0 has nothing before it, 5 has nothing after it and 3 has neighbours on
        // both sides.
        h.Centre(plane);
        h.Frame();
        Assert.Equal(previous, h.Shop.previousButton!.ActiveSelf);
        Assert.Equal(next, h.Shop.nextButton!.ActiveSelf);
    }
}
