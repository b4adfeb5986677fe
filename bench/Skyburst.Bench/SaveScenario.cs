/*
 * Times the game's save against a plain flushed write of the same bytes and prints both
 * distributions with their ratios. Run starts a game, encodes its data once for the plain side,
 * runs both paths untimed, then alternates them so that a slow spell of the disk falls on both.
 * The store's own count of saves is checked before any figure is printed, and the samples must be
 * sorted before Percentile reads them.
 */
using System.Diagnostics;
using Skyburst.Game.Core;

namespace Skyburst.Bench;

/// <summary>
/// <see cref="GameManager.Save"/> of the real game, median and 99th percentile, against writing the same bytes to a
/// file with the same flush to disk (open, write, flush, close), in the same folder, the two taken in turns.
/// </summary>
internal static class SaveScenario
{
    private const int WarmUp = 200;
    private const int Saves = 3000;

    public static void Run()
    {
        using var game = BenchGame.Start(seed: 1, bot: false);
        game.Frames(2);
        var gm = GameManager.instance!;
        var store = gm.Store!;
        var bytes = SaveFileCodec.Write(gm.data!);
        var rawPath = Path.Combine(game.DataFolder, "raw.dat");
        Figures.Note("save: writing in " + game.DataFolder);

        for (var i = 0; i < WarmUp; i++)
        {
            gm.Save();
            RawWrite(rawPath, bytes);
        }
        var ours = new double[Saves];
        var raw = new double[Saves];
        // Read after the warm-up, so that the difference checked below covers the timed saves
        // alone.
        var savesBefore = store.SavesWritten;
        long allocated = 0;
        for (var i = 0; i < Saves; i++)
        {
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            gm.Save();
            var t1 = Stopwatch.GetTimestamp();
            // The counter covers this thread only: bytes a save allocates on another thread are
            // not in the figure.
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            RawWrite(rawPath, bytes);
            var t2 = Stopwatch.GetTimestamp();
            ours[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds;
            raw[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds;
        }
        // A call to Save that wrote nothing would still leave a short time in the samples, so any
        // mismatch drops all the figures.
        if (store.SavesWritten - savesBefore != Saves)
        {
            Figures.Skip("save", "only " + (store.SavesWritten - savesBefore) + " of " + Saves + " saves were written");
            return;
        }
        Array.Sort(ours);
        Array.Sort(raw);
        Figures.Print("save.medianUs", Percentile(ours, 0.5), 1);
        Figures.Print("save.p99Us", Percentile(ours, 0.99), 1);
        Figures.Print("save.rawMedianUs", Percentile(raw, 0.5), 1);
        Figures.Print("save.rawP99Us", Percentile(raw, 0.99), 1);
        Figures.Print("save.medianRatio", Percentile(ours, 0.5) / Percentile(raw, 0.5));
        Figures.Print("save.p99Ratio", Percentile(ours, 0.99) / Percentile(raw, 0.99));
        Figures.Print("save.bytesAllocatedPerSave", allocated / Saves);
    }

    /// <summary>The plain write: the file replaced in place, flushed to disk, closed.</summary>
    private static void RawWrite(string path, byte[] bytes)
    {
        using var f = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(f, bytes, 0);
        RandomAccess.FlushToDisk(f);
    }

    /// <summary>
    /// Takes one sample without interpolating: of 3000, q = 0.5 reads index 1500 and q = 0.99 index
    /// 2970. The Min keeps q = 1 on the last element; an empty array would throw.
    /// </summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
}
