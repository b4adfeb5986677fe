using System.Diagnostics;
using System.Numerics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Player;
using Skyburst.Game.Ui;
using Skyburst.Game.Weapons;
using Skyburst.Game.World;

namespace Skyburst.Bench;

/// <summary>
/// The cost of one headless frame (the simulation alone: no drawing) of a run with 100, 1,000 and 10,000 active objects
/// besides the scene's own: a quarter each of enemies, enemy bullets, stars and clouds, taken from the game's pools.
/// </summary>
/// <remarks>
/// Enemies, bullets and stars are spread at a constant density over a square around the plane, outside a clear circle
/// that keeps the plane alive through the measurement, so a larger count covers a larger area rather than crowding the
/// same cells of the trigger grid. Enemies face the plane and home in on it; bullets fly outwards; clouds stay within
/// the distance at which they would go back to their pool. Enemies and stars take their edge signs as they do in play.
/// The spawn director is stopped, so that nothing else comes near the plane.
/// Each round places everything, lets five frames pass (first frames, first contacts), collects the garbage of the set-up,
/// then times sixty frames one by one and keeps the median; each size gets five rounds in a fresh game, eight times over,
/// the sizes taking turns, after two such cycles of warm-up. An empty run (no objects placed) is measured the same way.
/// </remarks>
internal static class ScaleScenario
{
    private static readonly int[] Sizes = [100, 1_000, 10_000];
    private const int WarmUpCycles = 2;
    private const int Cycles = 8;
    private const int Rounds = 5;
    private const int SettleFrames = 5;
    private const int MeasuredFrames = 60;

    /// <summary>Enemies, bullets and stars per square unit: about one per cell of the trigger grid.</summary>
    private const float Density = 0.25f;

    private const float ClearRadius = 12f;

    public static void Run()
    {
        var all = new int[Sizes.Length + 1];
        all[0] = 0;
        Sizes.CopyTo(all, 1);
        // The first cycles bring the code to its final tier (through the profiling tier in between); their figures are
        // thrown away.
        var discarded = new List<double>();
        for (var cycle = 0; cycle < WarmUpCycles; cycle++)
        {
            for (var k = 0; k < all.Length; k++) Measure(all[k], discarded);
        }
        // The sizes take turns, so that a slow moment of the machine does not fall on one size only.
        var rounds = new List<double>[all.Length];
        for (var k = 0; k < all.Length; k++) rounds[k] = new List<double>();
        for (var cycle = 0; cycle < Cycles; cycle++)
        {
            for (var k = 0; k < all.Length; k++) Measure(all[k], rounds[k]);
        }
        // A frame can only be made slower by the rest of the machine (other programs taking the cores' time and the
        // shared cache), so a size's cost is its best round; the median round is printed beside it to show the spread.
        var best = new double[all.Length];
        var median = new double[all.Length];
        for (var k = 0; k < all.Length; k++)
        {
            best[k] = rounds[k].Min();
            median[k] = Median(rounds[k]);
        }
        Figures.Print("scale.frameUs.0", best[0], 1);
        for (var k = 1; k < all.Length; k++)
        {
            Figures.Print("scale.frameUs." + all[k], best[k], 1);
            Figures.Print("scale.nsPerObject." + all[k], best[k] * 1000.0 / all[k], 1);
        }
        Figures.Print("scale.growth100to1000", best[2] / best[1]);
        Figures.Print("scale.growth1000to10000", best[3] / best[2]);
        Figures.Print("scale.growth1000to10000.medianRound", median[3] / median[2]);
    }

    /// <summary>Adds the median frame of each round, in microseconds, with <paramref name="count"/> objects.</summary>
    private static void Measure(int count, List<double> rounds)
    {
        using var game = BenchGame.Start(seed: 7, bot: false);
        game.Frames(2);
        GuiManager.instance!.playBtn!.Clicked.Invoke();
        // The director's own enemies would come in close and end the run, and its stars would be collected (saves):
        // the stress scene is only what is placed here.
        var director = Spawner.instance!;
        director.CancelCalls("SpawnEnemyPlane");
        director.maxPointInScene = 0f;
        game.Frames(2);
        var frames = new double[MeasuredFrames];
        var placed = new List<GameObject>(count);
        var rng = new Random(count);
        for (var r = 0; r < Rounds; r++)
        {
            Place(count, rng, placed);
            game.Frames(SettleFrames);
            // The frames measured allocate nothing; what building the scene and placing left behind is collected
            // first, so that no collection runs beside them.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            for (var f = 0; f < MeasuredFrames; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                game.Frame();
                frames[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            if (!GuiManager.RunInProgress) throw new InvalidOperationException("the run ended during the measurement");
            Array.Sort(frames);
            rounds.Add(frames[MeasuredFrames / 2]);
            Clear(placed);
        }
    }

    private static double Median(List<double> values)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static void Place(int count, Random rng, List<GameObject> placed)
    {
        var pool = ObjectPooling.instance!;
        var p3 = PlaneController.instance!.gameObject.Position;
        var plane = new Vector2(p3.X, p3.Y);
        var spread = count - count / 4;
        var side = MathF.Sqrt(spread / Density + MathF.PI * ClearRadius * ClearRadius);
        for (var i = 0; i < count; i++)
        {
            switch (i % 4)
            {
                case 0:
                {
                    var at = Spread(rng, plane, side);
                    var enemy = Put(pool.GetSpawnedEnemyPlane()!, at, Facing(plane - at));
                    enemy.GetComponent<EnemyController>()!.BasicSettings();
                    placed.Add(enemy);
                    break;
                }
                case 1:
                {
                    var at = Spread(rng, plane, side);
                    var bullet = Put(pool.GetBullet()!, at, Facing(at - plane));
                    bullet.GetComponent<BulletController>()!.DestroyPlayer = true;
                    bullet.GetComponent<DeactivateObject>()!.BasicSettings();
                    placed.Add(bullet);
                    break;
                }
                case 2:
                {
                    var star = Put(pool.GetPoints()!, Spread(rng, plane, side), 0f);
                    star.GetComponent<PointController>()!.BasicSettings();
                    placed.Add(star);
                    break;
                }
                default:
                {
                    var at = plane + new Vector2(Range(rng, -7f, 7f), Range(rng, -9f, 9f));
                    placed.Add(Put(pool.GetClouds()!, at, 0f));
                    break;
                }
            }
        }
    }

    private static GameObject Put(GameObject o, Vector2 at, float rotation)
    {
        o.Position = new Vector3(at.X, at.Y, 0f);
        o.Rotation = rotation;
        o.SetActive(true);
        return o;
    }

    /// <summary>Everything placed goes back to its pool, and so do the explosions of enemies that met on the way.</summary>
    private static void Clear(List<GameObject> placed)
    {
        foreach (var o in placed) o.SetActive(false);
        placed.Clear();
        foreach (var o in ObjectPooling.instance!.ExplosionList) o.SetActive(false);
    }

    private static Vector2 Spread(Random rng, Vector2 centre, float side)
    {
        while (true)
        {
            var d = new Vector2(Range(rng, -side / 2, side / 2), Range(rng, -side / 2, side / 2));
            if (d.Length() >= ClearRadius) return centre + d;
        }
    }

    /// <summary>The rotation whose nose (up) points along <paramref name="direction"/>.</summary>
    private static float Facing(Vector2 direction) => MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI);

    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);
}
