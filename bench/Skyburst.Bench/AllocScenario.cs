namespace Skyburst.Bench;

/// <summary>
/// Bytes the main thread allocates per frame in the steady state of a headless bot run, counted by the program's own
/// <see cref="FrameStats"/> (the report's allocatedBytesPerFrame), over <see cref="MeasuredFrames"/> frames after a
/// long warm-up.
/// </summary>
internal static class AllocScenario
{
    public const int Seed = 3;
    public const int MeasuredFrames = 10_000;

    /// <summary>
    /// At least this many frames and this much wall time: the tiered JIT promotes methods called often to their final
    /// code in the background, a fraction of a second after they got hot, and the bot's rarer paths (a shop visit, an
    /// ad) take a few runs to come round.
    /// </summary>
    private const int WarmUpFrames = 30_000;
    private const double WarmUpSeconds = 3.0;

    private static readonly FrameEvent[] Kinds =
        [FrameEvent.SceneBuilt, FrameEvent.RunStartedOrEnded, FrameEvent.ObjectsMade, FrameEvent.FileWritten, FrameEvent.LogLine];

    public static void Run()
    {
        using var game = BenchGame.Start(Seed, bot: true);
        var stats = new FrameStats(game.Runtime, WarmUpFrames, WarmUpSeconds);
        while (!stats.Measuring) Frame(game, stats);
        for (var i = 0; i < MeasuredFrames; i++) Frame(game, stats);

        Figures.Print("alloc.bytesPerFrame", stats.AllocatedBytesPerFrame ?? double.NaN);
        Figures.Print("alloc.steadyFrames", stats.SteadyFrames);
        Figures.Print("alloc.eventFrames", stats.EventFrames);
        Figures.Print("alloc.bytesPerFrameWithEvents", stats.AllBytesPerFrame ?? double.NaN);
        foreach (var kind in Kinds)
        {
            var (n, bytes) = stats.ByFirstEvent(kind);
            var name = "alloc.event." + char.ToLowerInvariant(kind.ToString()[0]) + kind.ToString()[1..];
            Figures.Print(name + ".frames", n);
            Figures.Print(name + ".bytesPerFrame", n == 0 ? 0 : bytes / (double)n, 0);
        }
        Figures.Print("alloc.methodsCompiledWhileMeasuring", stats.MethodsCompiledWhileMeasuring);
    }

    private static void Frame(BenchGame game, FrameStats stats)
    {
        stats.Begin();
        game.Frame();
        stats.End();
    }
}
