using System.Numerics;
using Skyburst.Engine;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.Ui;
using Skyburst.Game.StandIns;

namespace Skyburst.Bot;

/// <summary>
/// Plays the game through the same controls a player uses: it writes this frame's input before the frame runs.
/// </summary>
/// <remarks>
/// On the main menu it lets the shop bot buy what the stars pay for, then clicks play; during a run the pilot flies;
/// a second after each game over it clicks retry, or home when the stars pay for the next plane, so the shop bot gets
/// its turn; a full-screen ad it closes after a look. A click is the pointer pressed on the button's middle for one frame and released there the next (a
/// button clicks on release). Allocation-free per frame.
/// </remarks>
internal sealed class Autopilot
{
    private const int MenuSettleFrames = 10;
    private const int RetryDelayFrames = 60;
    private const int AdLookFrames = 45;

    /// <summary>If a click did not take (the screen changed under it), try again after this many frames.</summary>
    private const int RetryAgainFrames = 120;

    private readonly ShopBot _shop = new();
    private readonly Pilot _pilot = new();
    private bool _pointerToRelease;
    private Vector2 _clickAt;
    private bool _flying;
    private int _overFrames;
    private int _menuFrames;
    private int _load = -1;
    private int _adFrames;

    public void Drive(Runtime runtime)
    {
        var input = runtime.Input;
        if (_pointerToRelease)
        {
            input.SetPointer(_clickAt);
            input.SetMouseButton(0, false);
            _pointerToRelease = false;
            return;
        }
        if (runtime.Scene.LoadCount != _load)
        {
            _load = runtime.Scene.LoadCount;
            _overFrames = 0;
            _menuFrames = 0;
        }

        var ads = HouseAdsView.instance;
        if (Component.IsAlive(ads) && ads!.InterstitialOnScreen)
        {
            // A full-screen ad covers the game: look at it for a moment, then close it as a player would.
            Land(input);
            if (++_adFrames >= AdLookFrames && Click(input, ads.CloseButton)) _adFrames = AdLookFrames - RetryAgainFrames;
            return;
        }
        _adFrames = 0;

        var gm = GameManager.instance;
        var gui = GuiManager.instance;
        if (!Component.IsAlive(gm) || !Component.IsAlive(gui))
        {
            Land(input);
            return;
        }
        if (gui!.GameStarted && !gm!.isGameOver)
        {
            _flying = true;
            _overFrames = 0;
            _pilot.Fly(runtime, input);
            return;
        }
        Land(input);
        if (gm!.isGameOver)
        {
            AfterGameOver(input, gm, gui);
            return;
        }
        if (_shop.Step(runtime)) return;
        var menu = gui.menuPanel;
        if (menu == null || !menu.ActiveInHierarchy || gui.GameStarted) return;
        if (++_menuFrames < MenuSettleFrames) return;
        if (Click(input, gui.playBtn)) _menuFrames = MenuSettleFrames - RetryAgainFrames;
    }

    private void AfterGameOver(InputState input, GameManager gm, GuiManager gui)
    {
        if (++_overFrames < RetryDelayFrames) return;
        var screen = gui.gameOverMenu;
        if (screen == null || !screen.ActiveInHierarchy) return;
        var button = CanBuyNextPlane(gm, gui) ? gui.homeBtn : gui.restartBtn;
        if (Click(input, button)) _overFrames = RetryDelayFrames - RetryAgainFrames;
    }

    /// <summary>Whether the stars pay for the first plane not yet owned.</summary>
    private static bool CanBuyNextPlane(GameManager gm, GuiManager gui)
    {
        var planes = gui.vars?.planes;
        if (planes == null) return false;
        for (var i = 1; i < planes.Count; i++)
        {
            if (i < gm.skinUnlocked.Length && gm.skinUnlocked[i]) continue;
            return gm.stars >= planes[i].planePrice;
        }
        return false;
    }

    // Once, when a run ends or the bot is not flying: let go of the flight keys so nothing stays held.
    private void Land(InputState input)
    {
        if (!_flying) return;
        _flying = false;
        _pilot.Release(input);
    }

    private bool Click(InputState input, UiButton? button)
    {
        if (button == null || !button.IsActive || !button.Interactable) return false;
        var rect = button.gameObject.GetComponent<UiRect>();
        // A button shown in the last frame is laid out only by this frame's UI pass.
        if (rect == null || rect.ScreenRect.W <= 0f) return false;
        _clickAt = rect.ScreenRect.Centre;
        input.SetPointer(_clickAt);
        input.SetMouseButton(0, true);
        _pointerToRelease = true;
        return true;
    }
}
