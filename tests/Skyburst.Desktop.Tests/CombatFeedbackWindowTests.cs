using System.Globalization;
using System.Text.RegularExpressions;
using Skyburst.Desktop.Tests.Fixture;
using Skyburst.Engine.Rendering;

namespace Skyburst.Desktop.Tests;

/// <summary>
/// The fight as the window draws it, with the autopilot flying: a hit taken reddens the screen's edges; the plane's
/// own blast, where it went down, has a white-hot core with dark shrapnel flying across it.
/// </summary>
/// <remarks>
/// The game logs each hit ("hit taken") and the plane's end ("shot down", or "rammed: …") in the frame's update, before
/// that frame is drawn; the test lets the window show a frame or two more, then stops the game (SIGSTOP) and
/// photographs it, so the moment shot is close to the one logged, however slow the machine is to take the picture.
/// A flash fades in 0.4 s of game time and the core of the plane's blast in half a second, and the frames the game
/// may draw between the line and the stop can land on a fading one: so several moments are tried, and one clear
/// picture of each is asked for. The plane goes down about where the camera looks, near the middle of the canvas.
/// </remarks>
[Collection(WindowCollection.Name)]
public sealed class CombatFeedbackWindowTests
{
    private const int Tries = 6;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    /// <summary>Time for the logged frame to reach the window.</summary>
    private const int DrawnWithin = 50;

    /// <summary>How much the red of the edges must rise over the calm sky's (0 to 255).</summary>
    private const double EdgeRise = 35;

    private const int CoreSize = 300;
    private const int DebrisSize = 12;

    /// <summary>Where the plane's blast is looked for: the middle of the canvas, clear of the HUD.</summary>
    private static readonly RectF Middle = new(70, 230, 400, 440);

    private readonly VirtualDisplay _display;
    private readonly ITestOutputHelper _output;

    public CombatFeedbackWindowTests(VirtualDisplay display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
    }

    [SkippableFact]
    public void A_hit_reddens_the_edges_and_the_planes_blast_shows_a_white_core_and_shrapnel()
    {
        _display.Require();
        using var folder = new TempFolder("combat-feedback");
        using var shots = new ShotFolder("combat-feedback", _output);
        var args = new List<string> { "--data-dir", Path.Combine(folder.Path, "data"), "--seed", "7", "--mute", "--bot", "--seconds", "200" };
        using var game = GameProcess.Start(_display.Display, args);
        var player = Player.At(_display.Display!, game, shots, _output, 540, 900);
        var calm = player.Shot("calm");
        // The middle of the left and right edges, clear of the HUD: where the red of a hit shows.
        RectF[] edges = [new(0, 300, 24, 300), new(516, 300, 24, 300)];
        var calmRed = edges.Average(e => calm.Area(e).Mean().R);

        int hits = 0, ends = 0, seenHits = 0, seenEnds = 0;
        double bestEdge = double.NegativeInfinity;
        int bestCore = 0, bestDebris = 0;
        var deadline = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < deadline && !game.HasExited && (bestEdge < EdgeRise || bestCore < CoreSize || bestDebris < DebrisSize)
               && (hits < Tries || ends < Tries))
        {
            var log = game.StandardError;
            var hitLines = Regex.Count(log, "hit taken");
            var endLines = Regex.Count(log, "shot down|rammed: ");
            if (endLines > seenEnds)
            {
                seenEnds = endLines;
                // The last hit of a run is the end's: its red edge is not what is looked at here.
                seenHits = hitLines;
                if (ends >= Tries || (bestCore >= CoreSize && bestDebris >= DebrisSize)) continue;
                ends++;
                Thread.Sleep(DrawnWithin);
                var shot = player.Shot("down-" + ends);
                var area = shot.Area(Middle);
                var white = Count(area, WhiteHot);
                var dark = Count(area, (r, g, b) => r + g + b < 3 * 70);
                _output.WriteLine($"plane down {ends}: {white} white-hot pixels, {dark} dark pixels of shrapnel around the middle");
                bestCore = Math.Max(bestCore, white);
                if (white >= CoreSize) bestDebris = Math.Max(bestDebris, dark);
            }
            else if (hitLines > seenHits)
            {
                seenHits = hitLines;
                if (hits >= Tries || bestEdge >= EdgeRise) continue;
                hits++;
                Thread.Sleep(DrawnWithin);
                var shot = player.Shot("hit-" + hits);
                var red = edges.Average(e => shot.Area(e).Mean().R);
                _output.WriteLine($"hit {hits}: red of the edges {red:F0} (calm {calmRed:F0})");
                bestEdge = Math.Max(bestEdge, red - calmRed);
            }
            else
            {
                Thread.Sleep(5);
            }
        }
        Assert.True(hits > 0, "the autopilot was never hit\n" + game.AllOutput);
        Assert.True(ends > 0, "the autopilot's plane never went down\n" + game.AllOutput);
        Assert.True(bestEdge >= EdgeRise, $"no hit reddened the edges: their red rose by {bestEdge:F0} at most over the calm {calmRed:F0}; see {shots.Path}");
        Assert.True(bestCore >= CoreSize, $"no blast of the plane showed a white-hot core: at most {bestCore} pixels; see {shots.Path}");
        Assert.True(bestDebris >= DebrisSize, $"no blast of the plane threw shrapnel: at most {bestDebris} dark pixels; see {shots.Path}");
        game.AssertNoRaylibFailures();
        shots.Passed = true;
    }

    /// <summary>
    /// White, or the faintest yellow of white heat: nothing of the sky, the fireball's orange, the smoke, nor the cool
    /// white of a wing or a cloud.
    /// </summary>
    private static bool WhiteHot(byte r, byte g, byte b) => r >= 245 && g >= 225 && b >= 185 && b <= g + 4;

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
}
