using System.Numerics;
using Skyburst.Bot;

namespace Skyburst.Game.Tests.Shop;

/// <summary>The autopilot's shopping on the main menu: it buys what it can afford, in catalogue order, and flies it.</summary>
public sealed class ShopBotTests
{
    private static readonly int[] Prices = [0, 10, 15, 25, 40, 60];

    private static ShopHarness Menu(int stars, bool[]? owned = null) =>
        new(ShopHarness.Catalogue(Prices), beforeFirstFrame: (gm, _) =>
        {
            gm.stars = stars;
            if (owned != null) gm.skinUnlocked = owned;
        });

    /// <summary>Runs frames as the program does with the autopilot; returns how many frames the bot kept busy.</summary>
    /// <remarks>
    /// With <paramref name="restingMouse"/>, each frame's input starts from a mouse resting there with no button held,
    /// as the window's does.
    /// </remarks>
    private static int Drive(ShopHarness h, ShopBot bot, int frames, Vector2? restingMouse = null)
    {
        var busy = 0;
        for (var i = 0; i < frames && !h.Gui.GameStarted; i++)
        {
            h.Input.BeginFrame();
            if (restingMouse is { } mouse)
            {
                h.Input.SetPointer(mouse);
                h.Input.SetMouseButton(0, false);
            }
            if (bot.Step(h.Runtime)) busy++;
            h.Loop.Tick(ShopHarness.Dt);
        }
        return busy;
    }

    // In the window the mouse rests somewhere else: a click must still be let go where it was pressed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_buys_each_plane_it_can_afford_in_turn_and_flies_the_last_one(bool inTheWindow)
    {
        using var h = Menu(stars: 30);
        var busy = Drive(h, new ShopBot(), 600, inTheWindow ? new Vector2(3f, 897f) : null);

        Assert.True(h.Gui.GameStarted);
        Assert.True(busy > 0);
        Assert.Equal([true, true, true, false, false, false], h.Gm.skinUnlocked);
        Assert.Equal(2, h.Gm.selectedSkin);
        Assert.Equal(5, h.Gm.stars);
        var saved = h.SavedData();
        Assert.Equal(2, saved.getSelectedSkin());
        Assert.Equal(5, saved.getStars());
        Assert.False(h.Log.Contains("Buy Coins"));
        Assert.Equal(0, h.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_bot_skips_planes_it_owns_already()
    {
        using var h = Menu(stars: 25, owned: [true, true, true, false, false, false]);
        Drive(h, new ShopBot(), 600);
        Assert.True(h.Gm.skinUnlocked[3]);
        Assert.Equal(3, h.Gm.selectedSkin);
        Assert.Equal(0, h.Gm.stars);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(1000, true)]
    public void With_nothing_to_buy_the_bot_leaves_the_menu_to_the_autopilot(int stars, bool allOwned)
    {
        using var h = Menu(stars, allOwned ? [true, true, true, true, true, true] : null);
        var bot = new ShopBot();
        for (var i = 0; i < 60; i++)
        {
            h.Input.BeginFrame();
            Assert.False(bot.Step(h.Runtime));
            h.Loop.Tick(ShopHarness.Dt);
        }
        Assert.False(h.Shop.shopMenu!.ActiveSelf);
        Assert.True(h.Gui.menuPanel!.ActiveSelf);
        Assert.Equal(stars, h.Gm.stars);
    }

    [Fact]
    public void The_bot_stays_out_of_a_run_in_progress()
    {
        using var h = Menu(stars: 100);
        h.Click(h.Gui.playBtn!);
        Assert.True(h.Gui.GameStarted);
        var bot = new ShopBot();
        h.Input.BeginFrame();
        Assert.False(bot.Step(h.Runtime));
        h.Loop.Tick(ShopHarness.Dt);
        Assert.False(h.Gm.skinUnlocked[1]);
    }
}
