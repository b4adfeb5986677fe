/*
 * Reloads the scene again and again through retry and home, and checks which objects stay the same
 * and which are replaced. Survivors are held by reference from before the first reload and
 * compared after each loop; scene singletons are compared with those of the loop before. Live
 * counts the living components of a type, which catches duplicates that a static instance would
 * hide. At the end the leaderboard reports, the run log and the record are compared with the
 * scores noted on the way.
 */
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.Player;
using Skyburst.Game.Services;
using Skyburst.Game.Tests.Services;
using Skyburst.Game.Ui;
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.Ui;

/// <summary>What outlives a scene reload (once, with its state) and what every reload brings anew (once).</summary>
public class SurvivorTests
{
    /// <summary>
    /// Counts loops, not loads: loops 1 and 3 retry and then go home, which takes two loads, while
    /// 2 and 4 take one, so six reloads happen in all.
    /// </summary>
    private const int Reloads = 4;

    private static readonly string[] SurvivorNames =
        ["GameManager", "AdsManager", "GooglePlayManager", "LeaderboardiOSManager", "HouseAds", "ServicesTally"];

    /// <summary>
    /// Skips destroyed objects and dead components and gives an empty list when nothing is left, so
    /// Assert.Single on the result fails both for a missing component and for a double one.
    /// </summary>
    private static List<T> Live<T>(GameScene scene) where T : Component
    {
        var found = new List<T>();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
                if (c is T t && Component.IsAlive(t)) found.Add(t);
        }
        return found;
    }

    /// <summary>
    /// The order must stay fixed, since the reload loop compares two of these arrays index by
    /// index.
    /// </summary>
    private static Component[] SceneSingletons() =>
    [
        GuiManager.instance!, ShopManager.instance!, UIObjects.instance!, Spawner.instance!, PlaneSpawner.instance!,
        ObjectPooling.instance!, CameraFollow.instance!, CameraShake.instance!, ShareScreenShot.instance!, VideoAds.instance!,
    ];

    private static void AssertOneOfEachSceneSingleton(GameScene scene)
    {
        Assert.Single(Live<GuiManager>(scene));
        Assert.Single(Live<ShopManager>(scene));
        Assert.Single(Live<UIObjects>(scene));
        Assert.Single(Live<Spawner>(scene));
        Assert.Single(Live<PlaneSpawner>(scene));
        Assert.Single(Live<ObjectPooling>(scene));
        Assert.Single(Live<ShareScreenShot>(scene));
        Assert.Single(Live<VideoAds>(scene));
        // A static instance may still point to a destroyed component, so being alive is checked
        // apart from the counts. For CameraFollow and CameraShake this is the one check made here.
        foreach (var c in SceneSingletons()) Assert.True(Component.IsAlive(c), c.GetType().Name + " is not live");
    }

    [Fact]
    public void Survivors_outlive_every_reload_once_each_with_their_state_and_the_rest_of_the_scene_is_new()
    {
        var board = new RecordingLeaderboard();
        using var g = new GuiGame(quietSky: true, leaderboard: board);
        g.H.Tick();
        var survivors = SurvivorNames.Select(n => g.H.Object(n)).ToArray();
        var gm = GameManager.instance;
        var ads = AdsManager.instance;
        var play = GooglePlayManager.singleton;
        var ios = LeaderboardiOSManager.instance;
        var log = RunLog.instance;
        var before = SceneSingletons();
        AssertOneOfEachSceneSingleton(g.H.Scene);

        var scores = new List<long>();
        for (var reload = 1; reload <= Reloads; reload++)
        {
            g.StartRun();
            // Flights of 1.5, 2.5, 3.5 and 4.5 seconds give every loop a different score, and the
            // half second keeps the reading away from the moment a point is added.
            g.H.Seconds(reload + 0.5);
            scores.Add(g.Gm.currentScore);
            g.EndRunByDamage();
            g.H.Click(reload % 2 == 0 ? "HomeButton" : "RetryButton");
            g.H.Tick(2);
            if (g.Gui.GameStarted) g.EndRunByDamage();
            if (g.Shown(g.Gui.gameOverMenu))
            {
                // A retry's run is ended at once and left by home, so every loop starts on the menu.
                g.H.Click("HomeButton");
                g.H.Tick(2);
            }

            foreach (var (name, o) in SurvivorNames.Zip(survivors))
            {
                // The reference shows that the original object lives on; the search by name shows
                // that the reload did not add a second one beside it.
                Assert.True(GameObject.IsAlive(o), name + " did not survive");
                Assert.Single(g.H.Scene.Objects, x => !x.IsDestroyed && x.Name == name);
            }
            Assert.Same(gm, GameManager.instance);
            Assert.Same(ads, AdsManager.instance);
            Assert.Same(play, GooglePlayManager.singleton);
            Assert.Same(ios, LeaderboardiOSManager.instance);
            Assert.Same(log, RunLog.instance);
            Assert.Single(Live<GameManager>(g.H.Scene));
            Assert.Single(Live<AdsManager>(g.H.Scene));
            Assert.Single(Live<GooglePlayManager>(g.H.Scene));
            Assert.Single(Live<LeaderboardiOSManager>(g.H.Scene));
            AssertOneOfEachSceneSingleton(g.H.Scene);
            var now = SceneSingletons();
            for (var i = 0; i < now.Length; i++) Assert.NotSame(before[i], now[i]);
            // Moves the baseline on, so the next loop is compared with this scene and not with the
            // first.
            before = now;
        }

        // One subscription each: told once per load, and each run reported once (a retry's run of 0 is not a run).
        Assert.Equal(g.H.Scene.LoadCount, ios!.LoadsSeen);
        // Compares order as well as values, so a doubled, missing or extra report fails.
        Assert.Equal(scores, board.Reports.Select(r => r.Score));
        Assert.Equal(scores.Max(), g.Gm.hiScore);
        Assert.Equal(Reloads, RunLog.instance!.Runs.Count(r => r.timePoints > 0));
        Assert.Equal(0, g.H.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_progress_and_the_restart_request_cross_the_reload_in_the_game_state()
    {
        using var g = new GuiGame(quietSky: true);
        g.StartRun();
        g.H.Seconds(2.5);
        g.EndRunByDamage();
        var stars = g.Gm.stars;
        var record = g.Gm.hiScore;
        g.H.Click("RetryButton");
        g.H.Tick();
        // Two and a half seconds hold two whole ones, so the record is known to be 2 and not
        // merely unchanged at zero.
        Assert.Equal(2, record);
        Assert.Equal(stars, g.Gm.stars);
        Assert.Equal(record, g.Gm.hiScore);
        Assert.True(g.Gui.GameStarted);
        Assert.False(g.Gm.restart);
    }
}
