using System.Globalization;
using System.Text.RegularExpressions;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Rendering;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// The fight as the window draws it, with the autopilot flying: a hit taken reddens the screen's edges, a blast has
/// a white-hot core and throws dark debris.
/// </summary>
/// <remarks>
/// The game logs each hit ("hit taken") and each blast in view ("blast at X,Y on the canvas") in the frame's update,
/// before that frame is drawn; the test lets the window show a frame or two more, then stops the game (SIGSTOP) and
/// photographs it, so the moment shot is close to the one logged, however slow the machine is to take the picture.
/// A flash fades in 0.4 s of game time and a core in 0.3 s, and the few frames the game may draw
/// between the line and the stop can land on a fading one: so several moments are tried, and one clear picture of
/// each is asked for.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed partial class CombatFeedbackWindowTests
{
    private const int Tries = 8;

    /// <summary>Time for the logged frame to reach the window.</summary>
    private const int DrawnWithin = 50;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _output;

    public CombatFeedbackWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [SkippableFact]
    public void A_hit_reddens_the_edges_and_a_blast_shows_a_white_core_and_debris()
    {
        _display.Require();
        using var folder = new TempFolder("combat-feedback");
        using var shots = new ShotFolder("combat-feedback", _output);
        var args = new List<string> { "--data-dir", Path.Combine(folder.Path, "data"), "--seed", "7", "--mute", "--bot", "--seconds", "150" };
        using var game = GameProcess.Start(_display.Display, args);
        var player = Player.At(_display.Display!, game, shots, _output, 540, 900);
        var calm = player.Shot("calm");
        // The middle of the left and right edges, clear of the HUD: where the red of a hit shows.
        RectF[] edges = [new(0, 300, 24, 300), new(516, 300, 24, 300)];
        var calmRed = edges.Average(e => calm.Area(e).Mean().R);

        var hits = 0;
        var blasts = 0;
        double bestEdge = double.NegativeInfinity;
        int bestCore = 0, bestDebris = 0;
        var seenHits = 0;
        var seenBlasts = 0;
        var deadline = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < deadline && !game.HasExited && (bestEdge < EdgeRise || bestCore < 300 || bestDebris < 12) && (hits < Tries || blasts < Tries))
        {
            var log = game.StandardError;
            var hitLines = Regex.Count(log, "hit taken");
            var blastLines = BlastLine().Matches(log);
            if (hitLines > seenHits && hits < Tries && bestEdge < EdgeRise)
            {
                seenHits = hitLines;
                hits++;
                Thread.Sleep(DrawnWithin);
                var shot = player.Shot("hit-" + hits);
                var red = edges.Average(e => shot.Area(e).Mean().R);
                _output.WriteLine($"hit {hits}: red of the edges {red:F0} (calm {calmRed:F0})");
                bestEdge = Math.Max(bestEdge, red - calmRed);
            }
            else if (blastLines.Count > seenBlasts && blasts < Tries && (bestCore < 300 || bestDebris < 12))
            {
                var m = blastLines[blastLines.Count - 1];
                seenBlasts = blastLines.Count;
                if (m.Groups["player"].Success) continue;
                blasts++;
                var x = int.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture);
                var y = int.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture);
                Thread.Sleep(DrawnWithin);
                var core = player.Shot("blast-" + blasts);
                var box = Around(x, y, 60);
                var white = Count(core.Area(box), WhiteHot);
                // The debris flies out and tumbles for a second: a moment later it is clear of the flash, and the
                // core has burnt out (what stays white there, a plane's wing or a cloud, is not the blast's).
                Thread.Sleep(250);
                var later = player.Shot("blast-" + blasts + "-later");
                var whiteLater = Count(later.Area(box), WhiteHot);
                var dark = Count(later.Area(Around(x, y, 170)), (r, g, b) => r + g + b < 3 * 95);
                _output.WriteLine($"blast {blasts} at {x},{y}: {white} white-hot pixels ({whiteLater} a moment later), then {dark} dark pixels of debris");
                bestCore = Math.Max(bestCore, white - whiteLater);
                bestDebris = Math.Max(bestDebris, dark);
            }
            else
            {
                Thread.Sleep(5);
            }
        }
        Assert.True(hits > 0, "the autopilot was never hit\n" + game.AllOutput);
        Assert.True(blasts > 0, "no blast in view was logged\n" + game.AllOutput);
        Assert.True(bestEdge >= EdgeRise, $"no hit reddened the edges: their red rose by {bestEdge:F0} at most over the calm {calmRed:F0}; see {shots.Path}");
        Assert.True(bestCore >= 300, $"no blast showed a white-hot core: at most {bestCore} pixels; see {shots.Path}");
        Assert.True(bestDebris >= 12, $"no blast threw debris: at most {bestDebris} dark pixels; see {shots.Path}");
        game.AssertNoRaylibFailures();
        shots.Passed = true;
    }

    /// <summary>How much the red of the edges must rise over the calm sky's (0 to 255).</summary>
    private const double EdgeRise = 35;

    /// <summary>White, or the faintest yellow of white heat: nothing of the sky, the fireball's orange or the smoke.</summary>
    private static bool WhiteHot(byte r, byte g, byte b) => r >= 245 && g >= 225 && b >= 185;

    private static RectF Around(int x, int y, int half)
    {
        var left = Math.Clamp(x - half, 0, (int)SceneRenderer.CanvasWidth - 1);
        var top = Math.Clamp(y - half, 0, (int)SceneRenderer.CanvasHeight - 1);
        var right = Math.Clamp(x + half, left + 1, (int)SceneRenderer.CanvasWidth);
        var bottom = Math.Clamp(y + half, top + 1, (int)SceneRenderer.CanvasHeight);
        return new RectF(left, top, right - left, bottom - top);
    }

    private static int Count(PngImage image, Func<byte, byte, byte, bool> matches)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                if (matches(r, g, b)) n++;
            }
        }
        return n;
    }

    [GeneratedRegex(@"blast at (?<x>\d+),(?<y>\d+) on the canvas(?<player> \(the player's\))?")]
    private static partial Regex BlastLine();
}
