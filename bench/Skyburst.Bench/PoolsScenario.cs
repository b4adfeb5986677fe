using System.Diagnostics;
using Skyburst.Engine.Scene;
using Skyburst.Game.World;

namespace Skyburst.Bench;

/// <summary>
/// The cost of one pool request (the game's bullet getter: the lowest free index, one more instance when none is free)
/// with 10,000 instances of which 1% are free, against the same with 10 instances of which one is free.
/// </summary>
/// <remarks>
/// Each request is followed, outside the timing, by what the game does around one: the caller activates the instance
/// it was given, and some other instance, chosen at random, goes back to the pool. Only the getter is timed, call by
/// call; the cost of reading the clock twice, measured alongside, is taken off.
/// </remarks>
internal static class PoolsScenario
{
    private const int Small = 10;
    private const int Large = 10_000;
    private const int Requests = 200_000;
    private const int Rounds = 5;

    public static void Run()
    {
        using var game = BenchGame.Start(seed: 1, bot: false);
        game.Frames(2);
        var pool = ObjectPooling.instance!;
        var clock = ClockCost();
        // Both sizes are measured in turns, so that a slow moment of the machine falls on both.
        var small = new double[Rounds];
        var large = new double[Rounds];
        var smallPool = Prepare(game, pool, Small);
        for (var r = 0; r < Rounds; r++) small[r] = Measure(pool, smallPool, Requests, r) - clock;
        var largePool = Prepare(game, pool, Large);
        for (var r = 0; r < Rounds; r++) large[r] = Measure(pool, largePool, Requests, r) - clock;
        var s = Median(small);
        var l = Median(large);
        Figures.Print("pools.requestNs." + Small, s, 1);
        Figures.Print("pools.requestNs." + Large, l, 1);
        Figures.Print("pools.ratio" + Large + "to" + Small, l / s);
    }

    /// <summary>Grows the bullet pool to <paramref name="size"/> instances, all in use, then frees 1% of them (at least one).</summary>
    private static List<GameObject> Prepare(BenchGame game, ObjectPooling pool, int size)
    {
        var list = pool.SpawnBullet;
        foreach (var o in list) o.SetActive(false);
        while (list.Count < size) pool.GetBullet()!.SetActive(true);
        foreach (var o in list) o.SetActive(true);
        var rng = new Random(size);
        var free = Math.Max(1, size / 100);
        for (var n = 0; n < free;)
        {
            var o = list[rng.Next(size)];
            if (!o.ActiveInHierarchy) continue;
            o.SetActive(false);
            n++;
        }
        return list;
    }

    /// <summary>Nanoseconds per request, clock reading included.</summary>
    private static double Measure(ObjectPooling pool, List<GameObject> list, int requests, int round)
    {
        var rng = new Random(round);
        long ticks = 0;
        for (var i = 0; i < requests; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var got = pool.GetBullet();
            var t1 = Stopwatch.GetTimestamp();
            ticks += t1 - t0;
            if (got == null) throw new InvalidOperationException("the pool gave no bullet");
            got.SetActive(true);
            GameObject back;
            do back = list[rng.Next(list.Count)];
            while (back == got || !back.ActiveInHierarchy);
            back.SetActive(false);
        }
        return ticks * (1e9 / Stopwatch.Frequency) / requests;
    }

    /// <summary>Nanoseconds that two back-to-back clock readings cost.</summary>
    private static double ClockCost()
    {
        var best = double.MaxValue;
        for (var r = 0; r < Rounds; r++)
        {
            long ticks = 0;
            for (var i = 0; i < Requests; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                var t1 = Stopwatch.GetTimestamp();
                ticks += t1 - t0;
            }
            best = Math.Min(best, ticks * (1e9 / Stopwatch.Frequency) / Requests);
        }
        return best;
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
