using Skyburst.Engine;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;
using Skyburst.Platform;
using Skyburst.Engine.Assets;
using Skyburst.Engine.Scene;
using Skyburst.Game.Authoring;
using Skyburst.Game.Core;
using Skyburst.Game.Services;
using Skyburst.Game.Ui;
using Skyburst.Game.StandIns;

namespace Skyburst.Game.Tests.Services;

/// <summary>
/// A headless game for the platform services: the game state, the screens and the services as the game authors them
/// (no world: a run is started with the play button and ended by the test, as a plane's death would end it), over a
/// temporary data folder, with recording platform services and a clock the test sets.
/// </summary>
/// <remarks>
/// The scene is loaded but no frame has run when the constructor returns, so a test can set authored values (the ad
/// manager's test flag) before the first frames; <see cref="Tick"/> runs frames of 1/60 s.
/// </remarks>
internal sealed class ServicesHarness : IDisposable
{
    public const string BoardId = "board.best";
    public const string StoreLink = "https://skyburst.example/rate";

    private readonly GameHarness _game;

    public ServicesHarness(Action<ManageVariables>? configure = null, IAdsSdk? ads = null, ILeaderboardService? leaderboard = null,
        string? dataFolder = null, IScreenCapture? capture = null)
    {
        Vars = new ManageVariables
        {
            adMobBannerID = "unit.banner",
            adMobInterstitialID = "unit.interstitial",
            leaderBoardID = BoardId,
            rateButtonUrl = StoreLink,
            showInterstitialAfter = 3,
            bannerAdPoisiton = 0,
        };
        Vars.planes.Add(new shopItemData { health = 3, missiles = 1, mines = 1, rotationAngle = 150 });
        configure?.Invoke(Vars);
        var log = new GameLog(null, echoToStderr: false, keepLines: true);
        Ads = ads ?? new RecordingAdsSdk();
        Leaderboard = leaderboard ?? new RecordingLeaderboard();
        ShareSheet = new InGameShareSheet(log);
        Services = new PlatformServices
        {
            Ads = Ads,
            Leaderboard = Leaderboard,
            ShareSheet = ShareSheet,
            Clipboard = Clipboard,
            FileOpener = Opener,
            ScreenCapture = capture,
            LocalNow = () => Now,
        };
        _game = new GameHarness(seed: 5, dataFolder: dataFolder, services: Services, vars: Vars, build: Build,
            folderPrefix: "skyburst-services-", log: log);
    }

    private static void Build(GameScene scene, GameContent content)
    {
        scene.CreateObject("GameManager").AddComponent(new GameManager { vars = content.Vars });
        var screens = UiAuthoring.Build(scene, content);
        ShopAuthoring.Build(scene, content, screens);
        ServicesAuthoring.Build(scene, content, screens);
    }

    public ManageVariables Vars { get; }
    public GameLog Log => _game.Log;
    public Runtime Runtime => _game.Runtime;
    public GameLoop Loop => _game.Loop;
    public PlatformServices Services { get; }
    public IAdsSdk Ads { get; }
    public ILeaderboardService Leaderboard { get; }
    public InGameShareSheet ShareSheet { get; }
    public RecordingClipboard Clipboard { get; } = new();
    public RecordingFileOpener Opener { get; } = new();
    public string DataFolder => _game.DataFolder;
    public GameScene Scene => Runtime.Scene;

    /// <summary>The local time the services see.</summary>
    public DateTime Now { get; set; } = new(2031, 7, 4, 9, 30, 15);

    public GameManager Gm => GameManager.instance!;
    public GuiManager Gui => GuiManager.instance!;

    public void Tick(int frames = 1) => _game.Tick(frames);

    /// <summary>Presses a key for one frame and lets go in the next.</summary>
    public void PressKey(Key key) => _game.PressKey(key);

    /// <summary>Presses play on the main menu.</summary>
    public void StartRun()
    {
        Click(Gui.playBtn!);
        Tick();
    }

    /// <summary>
    /// Ends the run under way with <paramref name="score"/> as the plane's death does: a screenshot is asked for, the
    /// run is over, the game-over sequence starts; then runs until the game-over screen shows.
    /// </summary>
    public void EndRun(int score)
    {
        Gm.currentScore = score;
        ShareScreenShot.instance!.TakeScreenshot();
        Gm.isGameOver = true;
        Gui.GameOver();
        for (var i = 0; i < 60 && !Gui.gameOverMenu!.ActiveSelf; i++) Tick();
        Assert.True(Gui.gameOverMenu!.ActiveSelf, "the game-over screen did not come up");
    }

    public void Retry()
    {
        Click(Gui.restartBtn!);
        Tick(2);
    }

    public void Home()
    {
        Click(Gui.homeBtn!);
        Tick(2);
    }

    /// <summary>A click on a shown, interactable button; a button out of reach fails the test.</summary>
    public static void Click(Skyburst.Engine.Ui.UiButton b)
    {
        Assert.True(b.IsActive, b.gameObject.Name + " is not shown");
        Assert.True(b.Interactable, b.gameObject.Name + " is out of reach");
        b.SimulateClick();
    }

    public string[] Screenshots() =>
        Directory.GetFiles(DataFolder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose() => _game.Dispose();
}
