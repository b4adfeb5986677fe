using Skyburst.Engine.Input;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Ui;

/// <summary>The shop's own menu buttons request the click like every other menu button, by pointer and by key.</summary>
public class ShopButtonClickTests
{
    [Theory]
    [InlineData("NextPlane", 0, 1)]
    [InlineData("PreviousPlane", 1, 0)] // back from the second plane
    [InlineData("NextPlane", 1, 2)]
    // At an end the chevron towards nothing is hidden (see ShopFeedbackTests), so there is no button left to click.
    public void An_arrow_button_clicks_and_steps_the_strip(string button, int from, int to)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.H.Click("ShopButton");
        var shop = ShopManager.instance!;
        shop.ShowPlane(from);
        g.H.Tick(30);
        var clicks = g.Clicks;

        g.H.Click(button);
        Assert.Equal(clicks + 1, g.Clicks);
        Assert.Equal(to, shop.planeIndex);
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.D)]
    [InlineData(Key.Left)]
    [InlineData(Key.A)]
    public void An_arrow_key_clicks_as_its_button_does(Key key)
    {
        using var g = new GuiGame(quietSky: true);
        g.H.Tick();
        g.H.Click("ShopButton");
        // A plane with neighbours on both sides, so both chevrons are shown.
        ShopManager.instance!.ShowPlane(1);
        g.H.Tick(30);
        var clicks = g.Clicks;
        g.H.PressKey(key);
        Assert.Equal(clicks + 1, g.Clicks);
    }
}
