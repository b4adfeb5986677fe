using Skyburst.Platform;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Skyburst.Engine.Ui;
using Skyburst.Game.Core;
using Skyburst.Game.Player;
using Skyburst.Game.Tests.Combat;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Ui;

/// <summary>A URL opener that only notes what it was asked to open.</summary>
internal sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Called as each link is opened (a test notes what had happened by then).</summary>
    public Action? OnOpen { get; set; }

    public bool Open(string url)
    {
        OnOpen?.Invoke();
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// The real scene for the screen-flow tests (<see cref="GameHarness"/>), with an audio backend that counts the clicks
/// and the master volume, a URL opener that notes links, links of the test's own, and optionally a drawing recorder.
/// </summary>
internal sealed class GuiGame : IDisposable
{
    public const string FacebookPage = "skyburst.test.page";
    public const string TwitterLink = "https://twitter.example/skyburst-test";
    public const string StoreLink = "https://store.example/skyburst-test";

    /// <param name="quietSky">No enemies and no stars (in every scene load): the run's score is its time alone.</param>
    public GuiGame(int seed = 1, string? dataFolder = null, bool draw = false, bool urlOpener = true, bool quietSky = false,
        ILeaderboardService? leaderboard = null, IGlobalBoard? globalBoard = null)
    {
        Renderer = draw ? new RecordingRenderBackend() : null;
        H = new GameHarness(seed, dataFolder, c =>
        {
            c.Vars.facebookBtnUrl = FacebookPage;
            c.Vars.twitterBtnUrl = TwitterLink;
            c.Vars.rateButtonUrl = StoreLink;
        }, services: new PlatformServices { UrlOpener = urlOpener ? Urls : null, Leaderboard = leaderboard, GlobalBoard = globalBoard }, audio: Audio, renderer: Renderer);
        if (!quietSky) return;
        QuietSky();
        H.Scene.SceneLoaded += _ => QuietSky();
    }

    // Authored values of the spawn director, changed before its first frame in each scene.
    private static void QuietSky()
    {
        var spawner = Spawner.instance!;
        spawner.maxPointInScene = 0f;
        spawner.firstEnemyPlaneTime = 1e6f;
    }

    public GameHarness H { get; }
    public RecordingAudio Audio { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public RecordingRenderBackend? Renderer { get; }

    public GameManager Gm => GameManager.instance!;
    public GuiManager Gui => GuiManager.instance!;
    /// <summary>The player plane of this game's scene (the static field may still hold another test's).</summary>
    public PlaneController? Plane =>
        PlaneController.instance is { } p && Component.IsAlive(p) && p.gameObject.Scene == H.Scene ? p : null;
    public SaveFileStore Store => Gm.Store!;

    /// <summary>Button clicks heard so far (the click sound is played once per request, at any volume).</summary>
    public int Clicks => Audio.OneShots.Count(n => n == H.Vars.buttonSound!.Name);

    public bool Shown(GameObject? screen) => screen != null && screen.ActiveInHierarchy;

    /// <summary>One frame that lasts <paramref name="dt"/> seconds (a slow machine's frame), input held as it is.</summary>
    public void Frame(float dt)
    {
        H.Input.BeginFrame();
        H.Loop.Tick(dt);
    }

    public void StartRun()
    {
        H.StartRun();
        Assert.True(Gui.GameStarted, "the run did not start");
    }

    /// <summary>The plane loses all its hit points at once, as the last enemy bullet leaves it; then the game-over screen comes up.</summary>
    public void EndRunByDamage()
    {
        var plane = Plane ?? throw new InvalidOperationException("no plane in flight");
        plane.ReduceHealth(plane.currentHealth);
        WaitForGameOverScreen();
    }

    public void WaitForGameOverScreen()
    {
        Assert.True(H.TickUntil(() => Shown(Gui.gameOverMenu), 120), "the game-over screen did not come up");
    }

    /// <summary>The progress in the save file, as the next program start would read it.</summary>
    public GameData SavedData()
    {
        var store = new SaveFileStore(H.DataFolder, new Engine.Diagnostics.GameLog(null, echoToStderr: false));
        Assert.Equal(SaveFileStore.LoadOutcome.Loaded, store.Load(out var data));
        return data!;
    }

    public UiText TextOf(string objectName) =>
        H.Object(objectName).GetComponent<UiText>() ?? throw new InvalidOperationException(objectName + " has no text");

    public void Dispose() => H.Dispose();
}
