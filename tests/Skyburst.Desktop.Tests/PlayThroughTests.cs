using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Rendering;
using Skyburst.Game.Authoring;
using Skyburst.Game.Core;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// The real program in its window, played through the mouse and the keyboard as a player would, with a sound server
/// up: menu, runs, game over, retry, home, the shop, quit; judged by what the window shows, then by the log, the
/// report and the save file the program leaves in its data folder.
/// </summary>
/// <remarks>
/// Each step photographs the window and asks coarse questions of it (which screen, where a colour is, whether a
/// widget's pixels changed); the shots of a failing test stay under /tmp/skyburst-e2e, named in its messages.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed partial class PlayThroughTests
{
    /// <summary>A run with nobody steering ends within seconds (an enemy rams the plane); this is far beyond that.</summary>
    /// <summary>
    /// The card once its score has counted up to the run's: a new best counts up from nothing for a moment of game
    /// time, and its first digits are thinner than the last, so the card is looked at again until the score stands.
    /// </summary>
    private static CanvasShot CardScoreShown(Player player, CanvasShot card)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var shot = card;
        while (shot.Share(player.Layout["GameOverMenu/Card/Score"], Hue.White) <= 0.02 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            shot = player.Expect(Screen.GameOver, "game-over-score");
        }
        return shot;
    }

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>How long a turn key is held before the first look: at the first plane's 150° a second, some 45°.</summary>
    private const int TurnMs = 300;

    /// <summary>The turn a held key is held for, looked at every few frames, since a busy machine runs the game's clock slower than the test's.</summary>
    private const double TurnWanted = 40;

    private static readonly TimeSpan TurnLimit = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Holds a turn key until the window shows the plane turned by <see cref="TurnWanted"/> in the key's direction
    /// (<paramref name="sign"/>: -1 counter-clockwise), or <see cref="TurnLimit"/> has passed; the last shot, taken
    /// with the key still held.
    /// </summary>
    private static CanvasShot HoldTurn(Player player, string key, int sign, double from, string name)
    {
        var deadline = DateTime.UtcNow + TurnLimit;
        player.Window.KeyDown(key);
        try
        {
            Thread.Sleep(TurnMs);
            while (true)
            {
                var shot = player.Expect(Screen.Run, name);
                if (sign * Turn(from, Heading(shot)) >= TurnWanted || DateTime.UtcNow > deadline) return shot;
                Thread.Sleep(50);
            }
        }
        finally
        {
            player.Window.KeyUp(key);
        }
    }

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _output;
    private readonly CanvasLayout _layout = CanvasLayout.Game;

    public PlayThroughTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [SkippableFact]
    public void A_player_flies_two_runs_through_the_window_and_the_best_score_is_saved()
    {
        _display.Require();
        SoundServer.Require();
        using var folder = new TempFolder("play");
        using var shots = new ShotFolder("play-through", _output);
        var data = folder.File("data");
        var reportPath = folder.File("report.json");
        using var game = Start(data, "--report", reportPath);
        var player = Player.At(_display.Display!, game, shots, _output, 540, 900);
        var window = player.Window;

        // The main menu, with its play button where the layout puts it.
        var menu = player.WaitFor(Screen.Menu, "menu");
        player.AssertDrawnAt(menu, "MenuPanel/PlayButton", Hue.Orange);

        // Play: the menu gives way to the run, the plane nose up in the middle.
        player.ClickOn(menu, "MenuPanel/PlayButton");
        var run = player.WaitFor(Screen.Run, "run", frozen: true);

        // The first enemy comes two seconds into the run and may ram the plane soon after: everything a player does
        // here is done before that, so the game is stopped while each of these shots is taken. Space held all along
        // fires; a held turn key turns the plane, Left counter-clockwise, Right back; M and N spend a missile and a mine.
        window.KeyDown("space");
        var heading0 = Heading(run);
        var left = HoldTurn(player, "Left", -1, heading0, "firing-turned-left");
        var heading1 = Heading(left);
        var right = HoldTurn(player, "Right", +1, heading1, "firing-turned-right");
        var heading2 = Heading(right);
        window.KeyDown("m");
        window.KeyDown("n");
        Thread.Sleep(120);
        window.KeyUp("m");
        window.KeyUp("n");
        window.KeyUp("space");
        Thread.Sleep(100);
        var spent = player.Expect(Screen.Run, "missile-and-mine");

        _output.WriteLine($"heading: {heading0:F0}° at the start, {heading1:F0}° after Left, {heading2:F0}° after Right");
        Assert.True(Math.Abs(heading0) < 20, $"the plane does not start nose up ({heading0:F0}°); see {run.Path}");
        var turnedLeft = Turn(heading0, heading1);
        Assert.True(turnedLeft is < -15 and > -150, $"holding Left turned the plane by {turnedLeft:F0}° (counter-clockwise is negative); see {run.Path} and {left.Path}");
        var turnedRight = Turn(heading1, heading2);
        Assert.True(turnedRight is > 15 and < 150, $"holding Right turned the plane by {turnedRight:F0}°; see {left.Path} and {right.Path}");

        var fire = _layout["GameMenu/GameUIItems/Fire"];
        var idle = run.Area(fire).MeanBrightness();
        var held = left.Area(fire).MeanBrightness();
        var released = spent.Area(fire).MeanBrightness();
        _output.WriteLine($"fire button brightness: {idle:F0} idle, {held:F0} held, {released:F0} released");
        Assert.True(held < idle * 0.95, $"the fire button does not look pressed while Space is held ({held:F0} vs {idle:F0}); see {left.Path}");
        Assert.True(released > held * 1.03, $"the fire button still looks pressed after Space was let go ({released:F0}); see {spent.Path}");
        foreach (var badge in new[] { "GameMenu/GameUIItems/Missile/MissileCount", "GameMenu/GameUIItems/Mine/MineCount" })
        {
            var changed = spent.MaskDifference(run, _layout[badge], Hue.Gold);
            Assert.True(changed >= 10, $"the {badge} count did not change after its key ({changed} pixels); see {run.Path} and {spent.Path}");
        }
        var scoreChanged = spent.MaskDifference(run, _layout["GameMenu/GameUIItems/ScoreBox/TimeText"], Hue.White);
        Assert.True(scoreChanged >= 10, $"the score on the HUD did not move in over a second ({scoreChanged} pixels); see {run.Path} and {spent.Path}");

        // Hands off: an enemy rams the plane, and the game-over card shows the run's tally.
        var over1 = player.WaitFor(Screen.GameOver, "game-over-1", RunLimit);
        var tally1 = WaitForTally(game, data, 1, over1);
        var scored = CardScoreShown(player, over1);
        Assert.True(scored.Share(_layout["GameOverMenu/Card/Score"], Hue.White) > 0.02, "no score on the game-over card; see " + scored.Path);

        // Retry: the next run starts at once, the menu never in between.
        player.ClickOn(over1, "GameOverMenu/Card/RetryButton");
        var run2 = player.WaitFor(Screen.Run, "run-2", TimeSpan.FromSeconds(3), notOnTheWay: Screen.Menu);
        Assert.True(run2.Share(_layout["GameMenu/GameUIItems/HealthBar"], Hue.Green) > 0.3, "the new run does not start at full health; see " + run2.Path);

        var over2 = player.WaitFor(Screen.GameOver, "game-over-2", RunLimit);
        var tally2 = WaitForTally(game, data, 2, over2);

        // Home, then quit by closing the window.
        player.ClickOn(over2, "GameOverMenu/Buttons/HomeButton");
        player.WaitFor(Screen.Menu, "menu-again", notOnTheWay: Screen.Run);
        player.Quit();
        Assert.DoesNotContain(" error ", File.ReadAllText(Path.Combine(data, "skyburst.log")), StringComparison.Ordinal);

        // The report has the two runs the screens showed, and what the keys did in the first.
        using var report = JsonDocument.Parse(File.ReadAllBytes(reportPath));
        var r = report.RootElement;
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        var runs = r.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(2, runs.Count);
        Assert.Equal(tally1.Score, runs[0].GetProperty("score").GetInt32());
        Assert.Equal(tally2.Score, runs[1].GetProperty("score").GetInt32());
        Assert.True(runs[0].GetProperty("bullets").GetInt32() > 0, "holding Space fired no bullet");
        Assert.Equal(1, runs[0].GetProperty("missiles").GetInt32());
        Assert.Equal(1, runs[0].GetProperty("mines").GetInt32());
        Assert.Equal(3, r.GetProperty("sceneLoads").GetInt32());

        // The save file holds the best score the last game-over card showed (raised to that run's score if it beat it).
        var best = Math.Max(tally2.Best, tally2.Score);
        Assert.True(best >= Math.Max(tally1.Best, tally1.Score), "the second card's best is below the first run's");
        var bytes = File.ReadAllBytes(Path.Combine(data, SaveFileStore.FileName));
        Assert.True(SaveFileCodec.TryRead(bytes, out var saved) && saved != null, "the save file does not decode");
        _output.WriteLine($"runs: {tally1}, {tally2}; saved best {saved!.getHiScore()}");
        Assert.Equal(best, saved.getHiScore());
        Assert.Equal(best, r.GetProperty("progress").GetProperty("hiScore").GetInt32());
        shots.Passed = true;
    }

    [SkippableFact]
    public void The_shop_strip_follows_a_drag_snaps_onto_a_plane_and_the_shop_closes_to_the_menu()
    {
        _display.Require();
        SoundServer.Require();
        using var folder = new TempFolder("shop");
        using var shots = new ShotFolder("shop-strip", _output);
        var data = folder.File("data");
        using var game = Start(data);
        var player = Player.At(_display.Display!, game, shots, _output, 540, 900);
        var menu = player.WaitFor(Screen.Menu, "menu");

        player.ClickOn(menu, "MenuPanel/ShopButton");
        var shop = player.WaitFor(Screen.Shop, "shop");
        var snap = _layout["ShopMenu/ShopScroll"].Centre;
        AssertCentred(shop, snap.X, "the first plane on opening");
        AssertOffer(shop, fly: true);

        // More than half a plane to the left: the strip follows the pointer, and the release snaps the next plane in.
        var (during, after) = Drag(player, snap, -150, "next-plane");
        AssertCentred(during, snap.X - 150 + ShopAuthoring.ItemWidth, "the next plane while dragged");
        AssertCentred(after, snap.X, "the next plane after the release");
        AssertOffer(after, fly: false);
        var name = _layout["ShopMenu/PlaneName"];
        Assert.True(after.MaskDifference(shop, name, Hue.White) >= 30, "the plane's name did not change; see " + shop.Path + " and " + after.Path);

        // Less than half a plane back: it springs back to the same plane.
        (during, after) = Drag(player, snap, 60, "spring-back");
        AssertCentred(during, snap.X + 60, "the plane dragged a little");
        AssertCentred(after, snap.X, "the plane let go after a little drag");
        AssertOffer(after, fly: false);

        // Back to the first plane, which is owned: flying is offered again.
        (_, after) = Drag(player, snap, 150, "first-plane");
        AssertCentred(after, snap.X, "the first plane again");
        AssertOffer(after, fly: true);
        Assert.True(after.MaskDifference(shop, name, Hue.White) < 30, "the first plane's name is not back; see " + shop.Path + " and " + after.Path);

        player.ClickOn(after, "ShopMenu/CloseButton");
        player.WaitFor(Screen.Menu, "menu-again");
        player.Quit();

        // Browsing bought nothing.
        Assert.True(SaveFileCodec.TryRead(File.ReadAllBytes(Path.Combine(data, SaveFileStore.FileName)), out var saved) && saved != null, "the save file does not decode");
        Assert.Equal(0, saved!.getSelectedSkin());
        Assert.Equal([true, false, false, false, false, false], saved.getSkinUnlocked() ?? []);
        shots.Passed = true;
    }

    /// <summary>
    /// Drags the shop's strip sideways by <paramref name="dx"/> canvas units from <paramref name="from"/> in small
    /// steps; photographs it before the release and once it has settled after.
    /// </summary>
    private static (CanvasShot During, CanvasShot After) Drag(Player player, Vector2 from, float dx, string name)
    {
        var window = player.Window;
        var box = Letterbox.Fit(540, 900, GameCanvas.Size);
        var start = box.ToWindow(from);
        window.MoveMouse((int)start.X, (int)start.Y);
        Thread.Sleep(100);
        window.MouseDown();
        Thread.Sleep(100);
        const int steps = 10;
        for (var i = 1; i <= steps; i++)
        {
            var p = box.ToWindow(from + new Vector2(dx * i / steps, 0));
            window.MoveMouse((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            Thread.Sleep(40);
        }
        Thread.Sleep(150);
        var during = player.Shot(name + "-held");
        window.MouseUp();
        Thread.Sleep(300);
        var after = player.WaitFor(Screen.Shop, name + "-released");
        return (during, after);
    }

    /// <summary>Fails unless the large frame of the centred plane stands at canvas x <paramref name="x"/>.</summary>
    private void AssertCentred(CanvasShot shot, float x, string what)
    {
        // A band across the top of the large frame, above the small frames beside it.
        var view = _layout["ShopMenu/ShopScroll"];
        var big = 100 * ShopAuthoring.ItemScale;
        var band = new RectF(0, view.Centre.Y - big / 2 + 4, GameCanvas.Width, 20);
        var (at, count) = shot.Centroid(band, Hue.Light);
        _output.WriteLine($"{what}: large frame at x {at.X:F0} ({count} pixels), expected {x:F0}");
        Assert.True(count > 100 && Math.Abs(at.X - x) < 8, $"{what}: the large frame is at x {at.X:F0} ({count} pixels), not {x:F0}; see {shot.Path}");
    }

    /// <summary>
    /// Fails unless the shop offers to fly the centred plane (owned) or to buy it (locked; a fresh player's stars fall
    /// short of every price, so the buy button is the grey one), and not both.
    /// </summary>
    private void AssertOffer(CanvasShot shot, bool fly)
    {
        var flyShare = shot.Share(_layout["ShopMenu/ShopPlayButton"], Hue.Blue);
        var buyShare = shot.Share(_layout["ShopMenu/ShopBuy/BuyButton"], Hue.Grey);
        _output.WriteLine($"fly button blue {flyShare:P0}, buy button grey {buyShare:P0}");
        var message = (fly ? "flying" : "buying") + $" should be offered: fly blue {flyShare:P0}, buy grey {buyShare:P0}; see {shot.Path}";
        Assert.True(fly ? flyShare > 0.3 && buyShare < 0.1 : buyShare > 0.3 && flyShare < 0.1, message);
    }

    private GameProcess Start(string data, params string[] args)
    {
        var all = new List<string> { "--data-dir", data, "--seed", "7", "--width", "540", "--height", "900" };
        all.AddRange(args);
        _output.WriteLine("dotnet Skyburst.dll " + string.Join(' ', all));
        return GameProcess.Start(_display.Display, all);
    }

    /// <summary>
    /// The plane's heading on screen in degrees, 0 nose up, negative to the left: from the middle of the canvas (the
    /// camera keeps the plane there) to the plane's red nose.
    /// </summary>
    private static double Heading(CanvasShot shot)
    {
        var middle = new Vector2(GameCanvas.Width / 2, GameCanvas.Height / 2);
        var (nose, count) = shot.Centroid(new RectF(middle.X - 65, middle.Y - 65, 130, 130), Hue.Red);
        Assert.True(count >= 3, "no red nose near the middle of the canvas; see " + shot.Path);
        var d = nose - middle;
        Assert.True(d.Length() > 15, $"the red near the middle is not ahead of the plane's centre ({d}); see {shot.Path}");
        return Math.Atan2(d.X, -d.Y) * 180 / Math.PI;
    }

    private static double Turn(double from, double to)
    {
        var d = to - from;
        while (d > 180) d -= 360;
        while (d <= -180) d += 360;
        return d;
    }

    private readonly record struct Tally(int Score, int Best, int Time, int Stars, int Kills)
    {
        public override string ToString() => $"score {Score} (best {Best}, time +{Time}, stars +{Stars}, kills +{Kills})";
    }

    /// <summary>Waits for the log's line of the <paramref name="n"/>th game over (written as the card is filled in) and reads it.</summary>
    private Tally WaitForTally(GameProcess game, string data, int n, CanvasShot over)
    {
        var log = Path.Combine(data, "skyburst.log");
        var deadline = DateTime.UtcNow.AddSeconds(5);
        List<Match> found;
        while (true)
        {
            found = File.Exists(log) ? GameOverLine().Matches(ReadShared(log)).ToList() : [];
            if (found.Count >= n || DateTime.UtcNow > deadline) break;
            Thread.Sleep(100);
        }
        Assert.True(found.Count == n, $"{found.Count} game-over lines in the log while the card of run {n} is up; see {over.Path}\n{game.AllOutput}");
        var m = found[n - 1];
        int Num(string g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var t = new Tally(Num("score"), Num("best"), Num("time"), Num("stars"), Num("kills"));
        _output.WriteLine("game over " + n + ": " + t);
        Assert.True(t.Score == t.Time + t.Stars + t.Kills, $"the tally of run {n} does not add up: {t}");
        Assert.True(t.Stars == 2 * Num("starCount") && t.Kills == Num("killPoints"), $"the counts of run {n} do not match their points: {m.Value}");
        Assert.True(t.Time >= 1, $"run {n} lasted under a second: {t}");
        return t;
    }

    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(f);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"game over: score (?<score>\d+), best (?<best>\d+), time \+(?<time>\d+), stars (?<starCount>\d+) \(\+(?<stars>\d+)\), kills (?<kills>\d+) \(\+(?<killPoints>\d+)\)")]
    private static partial Regex GameOverLine();
}
