using Skyburst.Engine;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;

namespace Skyburst.Bot;

/// <summary>
/// The autopilot's shopping: on the main menu, when the stars pay for the next plane not yet owned, it opens the shop,
/// steps the strip to that plane, buys it and flies it, through the keys and the pointer a player uses.
/// </summary>
/// <remarks>
/// <see cref="Step"/> runs before each frame, after the input has begun the frame. Every key press and every click
/// takes two frames (down, then up), because the UI reacts to changes between frames, never within one.
/// </remarks>
internal sealed class ShopBot
{
    /// <summary>More frames than any purchase needs: past this the bot closes the shop and leaves this scene alone.</summary>
    private const int PatienceFrames = 900;

    private Key _keyToRelease = Key.None;
    private bool _pointerToRelease;
    private System.Numerics.Vector2 _clickAt;
    private int _busyFrames;
    private int _settleFrames;
    private int _gaveUpOnLoad = -1;

    /// <summary>Writes this frame's input for the shop; true while the bot is busy there (the caller then does nothing else).</summary>
    public bool Step(Runtime rt)
    {
        var input = rt.Input;
        if (_keyToRelease != Key.None)
        {
            input.SetKey(_keyToRelease, false);
            _keyToRelease = Key.None;
            return true;
        }
        if (_pointerToRelease)
        {
            // Let go where it pressed: in the window the frame's input starts from the real mouse, elsewhere.
            input.SetPointer(_clickAt);
            input.SetMouseButton(0, false);
            _pointerToRelease = false;
            return true;
        }

        var gm = GameManager.instance;
        var gui = GuiManager.instance;
        var shop = ShopManager.instance;
        if (!Component.IsAlive(gm) || !Component.IsAlive(gui) || !Component.IsAlive(shop) || shop!.vars == null) return Idle();
        var shopScreen = shop.shopMenu;
        var inShop = shopScreen != null && shopScreen.ActiveInHierarchy;
        var onMenu = gui!.menuPanel != null && gui.menuPanel.ActiveInHierarchy;
        if (gui.GameStarted || (!inShop && !onMenu)) return Idle();
        if (rt.Scene.LoadCount == _gaveUpOnLoad) return false;

        var target = NextToBuy(gm!, shop);
        if (!inShop)
        {
            if (target < 0) return Idle();
            // Tab presses the main menu's shop button.
            PressKey(input, Key.Tab);
            _settleFrames = 2;
            return true;
        }

        if (++_busyFrames > PatienceFrames)
        {
            rt.Log.Warn("bot: could not finish in the shop; closing it");
            _gaveUpOnLoad = rt.Scene.LoadCount;
            PressKey(input, Key.Backspace);
            return true;
        }
        if (_settleFrames > 0)
        {
            _settleFrames--;
            return true;
        }

        if (target >= 0)
        {
            if (shop.planeIndex != target) return StepToward(input, shop.planeIndex, target);
            if (Click(input, shop.shopSelectButton)) _settleFrames = 2;
            return true;
        }
        // Nothing more to buy: fly the plane the purchase selected.
        if (shop.planeIndex != gm!.selectedSkin) return StepToward(input, shop.planeIndex, gm.selectedSkin);
        Click(input, shop.PlayBtn?.GetComponent<UiButton>());
        return true;
    }

    private bool Idle()
    {
        _busyFrames = 0;
        _settleFrames = 0;
        return false;
    }

    /// <summary>The first plane not owned, if the stars pay for it; −1 otherwise.</summary>
    private static int NextToBuy(GameManager gm, ShopManager shop)
    {
        var planes = shop.vars!.planes;
        for (var i = 1; i < planes.Count; i++)
        {
            if (i < gm.skinUnlocked.Length && gm.skinUnlocked[i]) continue;
            return gm.stars >= planes[i].planePrice ? i : -1;
        }
        return -1;
    }

    private bool StepToward(InputState input, int from, int to)
    {
        PressKey(input, to > from ? Key.Right : Key.Left);
        return true;
    }

    private void PressKey(InputState input, Key key)
    {
        if (input.IsDown(key))
        {
            // Held from elsewhere: let it go first, or the press would not be a change.
            input.SetKey(key, false);
            return;
        }
        input.SetKey(key, true);
        _keyToRelease = key;
    }

    /// <summary>Presses the pointer on the middle of a shown button (released next frame); false if it cannot yet.</summary>
    private bool Click(InputState input, UiButton? button)
    {
        if (button == null || !button.IsActive || !button.Interactable) return false;
        var rect = button.gameObject.GetComponent<UiRect>();
        // A button shown in the last frame is laid out only by the next frame's UI pass.
        if (rect == null || rect.ScreenRect.W <= 0f) return false;
        if (input.PointerHeld)
        {
            input.SetMouseButton(0, false);
            return false;
        }
        _clickAt = rect.ScreenRect.Centre;
        input.SetPointer(_clickAt);
        input.SetMouseButton(0, true);
        _pointerToRelease = true;
        return true;
    }
}
