using System.Numerics;
using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Assets;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Authoring;
using Skyburst.Game.Core;
using Skyburst.Game.Ui;

namespace Skyburst.Game.Tests.Shop;

/// <summary>
/// A headless game for shop tests: the game state, the screens and the shop as the game authors them (optionally the
/// whole scene), a catalogue of the test's own, a temporary data folder, and player-like input.
/// </summary>
internal sealed class ShopHarness : IDisposable
{
    public const float Dt = GameHarness.Step;

    /// <summary>The strip's point where the centred plane sits: the middle of the full-width view.</summary>
    public static readonly float SnapX = GameCanvas.Width / 2f;

    private readonly GameHarness _game;

    public ShopHarness(ManageVariables vars, bool fullScene = false, Action<GameManager, ShopManager>? beforeFirstFrame = null, int width = 300)
    {
        _game = new GameHarness(seed: 7, vars: vars, build: fullScene ? GameSceneBuilder.Build : ShopScene, folderPrefix: "skyburst-shop-");
        // The shop tests work their figures out for a 300-unit item and the plain highlight sizes.
        Shop.scrollItemWidth = width;
        Shop.itemScale = 1f;
        beforeFirstFrame?.Invoke(Gm, Shop);
        Frame();
    }

    /// <summary>The game state, the screens and the shop, without the world.</summary>
    private static void ShopScene(GameScene scene, GameContent content)
    {
        var state = scene.CreateObject("GameManager");
        state.AddComponent(new GameManager { vars = content.Vars });
        var screens = UiAuthoring.Build(scene, content);
        ShopAuthoring.Build(scene, content, screens);
    }

    public ManageVariables Vars => _game.Vars;
    public string DataDir => _game.DataFolder;
    public GameLog Log => _game.Log;
    public Runtime Runtime => _game.Runtime;
    public GameLoop Loop => _game.Loop;
    public InputState Input => Runtime.Input;

    public GameManager Gm => GameManager.instance!;
    public ShopManager Shop => ShopManager.instance!;
    public GuiManager Gui => GuiManager.instance!;
    public UiScrollView Scroll => Shop.scroll!;
    public float StripX => Scroll.ContentPosition.X;
    public int Width => Shop.scrollItemWidth;

    /// <summary>A catalogue whose plane i has the given price, health 3 + i, turning 150 + 15 i, missiles 2 + i, mines 1 + i.</summary>
    public static ManageVariables Catalogue(params int[] prices)
    {
        var v = new ManageVariables();
        for (var i = 0; i < prices.Length; i++)
        {
            v.planes.Add(new shopItemData
            {
                name = "Plane " + i,
                planeSprite = new Sprite("plane" + i + ".png", null, 64, 64),
                planePrice = prices[i],
                health = 3 + i,
                rotationAngle = 150 + 15 * i,
                missiles = 2 + i,
                mines = 1 + i,
            });
        }
        return v;
    }

    public void Frame(int count = 1) => _game.Tick(count);

    /// <summary>A key pressed in one frame and let go in the next, as a player taps it.</summary>
    public void Tap(Key key) => _game.PressKey(key);

    /// <summary>Presses and releases the pointer on the middle of the button, in two frames.</summary>
    public void Click(UiButton button)
    {
        var rect = button.gameObject.GetComponent<UiRect>()!;
        if (rect.ScreenRect.W <= 0f) Frame();
        Assert.True(button.IsActive, button.gameObject.Name + " is not shown");
        PressAt(rect.ScreenRect.Centre);
        Release();
    }

    public void PressAt(Vector2 p)
    {
        _game.MovePointer(p);
        _game.HoldMouse();
        _game.Tick();
    }

    public void Release()
    {
        _game.ReleaseMouse();
        _game.Tick();
    }

    /// <summary>Drags the strip sideways by <paramref name="dx"/> in small steps, without letting go.</summary>
    public void DragStrip(float dx, int steps = 10)
    {
        var start = new Vector2(SnapX, StripRect.ScreenRect.Centre.Y);
        PressAt(start);
        for (var i = 1; i <= steps; i++)
        {
            _game.MovePointer(start + new Vector2(dx * i / steps, 0));
            _game.Tick();
        }
    }

    /// <summary>Puts the strip at <paramref name="x"/> (as a drag would leave it) and runs a frame without a release.</summary>
    public void HoldStripAt(float x)
    {
        Scroll.ContentPosition = new Vector2(x, 0);
        Frame();
    }

    /// <summary>A tap on the strip: a press frame, then the release frame that snaps.</summary>
    public void TapStrip()
    {
        PressAt(new Vector2(SnapX, StripRect.ScreenRect.Centre.Y));
        Release();
    }

    public UiRect StripRect => Scroll.gameObject.GetComponent<UiRect>()!;

    public UiButton ShopOpenButton => Runtime.Scene.FindByName("ShopButton")!.GetComponent<UiButton>()!;
    public UiButton CloseButton => Shop.shopMenu!.Find("CloseButton")!.GetComponent<UiButton>()!;
    public UiButton ShopPlayButton => Shop.PlayBtn!.GetComponent<UiButton>()!;

    public void OpenShop()
    {
        Click(ShopOpenButton);
        Frame();
        Assert.True(Shop.shopMenu!.ActiveSelf);
    }

    /// <summary>Centres plane <paramref name="k"/> with the arrow keys, as a player would.</summary>
    public void Centre(int k)
    {
        for (var guard = 0; Shop.planeIndex != k && guard < 50; guard++) Tap(k > Shop.planeIndex ? Key.Right : Key.Left);
        Assert.Equal(k, Shop.planeIndex);
    }

    public GameObject Item(int i) => Shop.scrollContent!.GetChild(i);
    public UiImage PlaneImage(int i) => Item(i).GetChild(0).GetChild(0).GetComponent<UiImage>()!;
    public UiRect FrameRect(int i) => Item(i).GetChild(0).GetComponent<UiRect>()!;

    /// <summary>The progress as it stands in the save file.</summary>
    public GameData SavedData()
    {
        var outcome = new SaveFileStore(DataDir, new GameLog(null, echoToStderr: false)).Load(out var data);
        Assert.Equal(SaveFileStore.LoadOutcome.Loaded, outcome);
        return data!;
    }

    public int SavesWritten => Gm.Store!.SavesWritten;

    public void Dispose() => _game.Dispose();
}
