/*
 * Plays the real game through key presses and clicks, and judges the answer from screenshots. The
 * layout gives the rectangle of each control, and the share of a hue inside that rectangle tells
 * whether the control is drawn and in which state. Each test starts its own game with a fresh data
 * folder, waits for a known screen before it acts, and marks its shots as passed only at the very
 * end, after the last assertion. The shop test also reads the save file once the game has quit.
 */
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Core;
using Skyburst.Game.Authoring;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// Controls that answer the player, in the real window: the pause card over a run with its Resume button, and the
/// shop's buy button refused for want of stars.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ControlsWindowTests
{
    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly CanvasLayout _layout = CanvasLayout.Game;

    public ControlsWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [SkippableFact]
    public void Escape_in_a_run_brings_up_the_pause_card_above_the_plane_and_its_resume_button_goes_on()
    {
        _display.Require();
        using var folder = new TempFolder("pause-card");
        using var shots = new ShotFolder("pause-card", _output);
        using var game = Start(folder.File("data"));
        var player = Player.At(_display.Display!, game, shots, _output, 540, 900);
        var menu = player.WaitFor(Screen.Menu, "menu");
        // The click works from the shot that WaitFor returned, so the menu is known to be up
        // before the button is pressed.
        player.ClickOn(menu, "MenuPanel/PlayButton");
        player.WaitFor(Screen.Run, "run");

        player.Window.Press("Escape");
        // Gives the card time to come up, since the shot that follows is taken once and not
        // retried.
        Thread.Sleep(400);
        var paused = player.Shot("paused");
        var card = _layout["PauseCanvas/PauseCard"];
        var title = _layout["PauseCanvas/PauseCard/Title"];
        var resume = _layout["PauseCanvas/PauseCard/PauseResume"];
        // Shares are fractions of the rectangle, 0 to 1. The title's letters fill only part of
        // theirs, so 5 % of gold is enough, while the solid button must be over 30 % green.
        var gold = paused.Share(title, Hue.Gold);
        var green = paused.Share(resume, Hue.Green);
        _output.WriteLine($"card {card}: title gold {gold:P0}, resume green {green:P0}");
        Assert.True(gold > 0.05, $"no \"Paused\" title on the card ({gold:P0} gold); see {paused.Path}");
        Assert.True(green > 0.3, $"no resume button on the card ({green:P0} green); see {paused.Path}");
        player.AssertDrawnAt(paused, "PauseCanvas/PauseCard/PauseResume", Hue.Green);
        // The plane flies at the middle of the view; the card stands above it.
        Assert.True(card.Bottom < GameCanvas.Height / 2 - 45, "the card reaches down to the plane: " + card);
        // The run's screen must not be recognised while the card is up, which also lets the later
        // wait for Screen.Run prove that the game was resumed.
        Assert.False(Screens.Shows(paused, Screen.Run), "the run is not veiled; see " + paused.Path);

        // Paused, the game's clock stands still; Resume brings the run back.
        Thread.Sleep(1500);
        var still = player.Shot("still-paused");
        Assert.True(still.Share(resume, Hue.Green) > 0.3, "the card went away by itself; see " + still.Path);
        player.ClickOn(still, "PauseCanvas/PauseCard/PauseResume");
        var back = player.WaitFor(Screen.Run, "resumed");
        // The same rectangle that had to be over 30 % green must now be under 10 %, as the run
        // alone is drawn there.
        Assert.True(back.Share(resume, Hue.Green) < 0.1, "the card stayed after Resume; see " + back.Path);
        player.Quit();
        shots.Passed = true;
    }

    [SkippableFact]
    public void A_plane_the_stars_do_not_reach_shows_a_grey_buy_button_that_refuses()
    {
        _display.Require();
        using var folder = new TempFolder("refused-buy");
        using var shots = new ShotFolder("refused-buy", _output);
        var data = folder.File("data");
        using var game = Start(data);
        var player = Player.At(_display.Display!, game, shots, _output, 540, 900);
        player.WaitFor(Screen.Menu, "menu");

        // A fresh player has no stars; the second plane costs some.
        player.Window.Press("Tab");
        player.WaitFor(Screen.Shop, "shop");
        // Moves the shop on from the plane the player already owns to the second one.
        player.Window.Press("Right");
        Thread.Sleep(500);
        var offer = player.Shot("offer");
        var buy = _layout["ShopMenu/ShopBuy/BuyButton"];
        var grey = offer.Share(buy, Hue.Grey);
        var green = offer.Share(buy, Hue.Green);
        var white = offer.Share(buy, Hue.White);
        _output.WriteLine($"buy button: grey {grey:P0}, green {green:P0}, white (its text) {white:P1}");
        // Both hues are checked, since a button partly grey and partly green would pass on the
        // grey alone.
        Assert.True(grey > 0.3 && green < 0.02, $"the buy button is not greyed out (grey {grey:P0}, green {green:P0}); see {offer.Path}");
        Assert.True(white > 0.02, $"the grey button says nothing ({white:P1} white); see {offer.Path}");

        // Return tries to buy the plane on offer, although its button is grey.
        player.Window.Press("Return");
        // PrintsWithin polls the collected output and returns as soon as the text is there; 10
        // seconds is only the longest wait.
        Assert.True(game.PrintsWithin("Buy Coins", TimeSpan.FromSeconds(10)), "the refusal was not logged\n" + game.AllOutput);
        Thread.Sleep(600);
        // The refusal must leave the player in the shop, with the same button still grey.
        var after = player.WaitFor(Screen.Shop, "refused");
        Assert.True(after.Share(buy, Hue.Grey) > 0.3, "the buy button is no longer grey after the refusal; see " + after.Path);
        player.AssertDrawnAt(after, "ShopMenu/ShopBuy/BuyButton", Hue.Grey);
        player.Quit();

        // Read after Quit, so that the file holds what the game saved in this session.
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(Path.Combine(data, SaveFileStore.FileName)), out var saved) && saved != null, "the save file does not decode");
        // Only the first of the six planes is unlocked: the refused purchase must not have
        // unlocked the second.
        Assert.Equal([true, false, false, false, false, false], saved!.getSkinUnlocked() ?? []);
        // With 40 stars or more the purchase would have been affordable, and the refusal above
        // would prove nothing.
        Assert.True(saved.getStars() < 40, "a fresh player has fewer stars than the second plane costs, not " + saved.getStars());
        shots.Passed = true;
    }

    /// <summary>
    /// The width and height are the same 540 by 900 that the tests pass to Player.At, so change
    /// them together.
    /// </summary>
    private GameProcess Start(string data)
    {
        var all = new List<string> { "--data-dir", data, "--seed", "7", "--width", "540", "--height", "900", "--mute" };
        _output.WriteLine("dotnet Skyburst.dll " + string.Join(' ', all));
        return GameProcess.Start(_display.Display, all);
    }
}
