namespace Skyburst.Bench;

/// <summary>
/// The benchmarks: <c>dotnet run -c Release --project bench/Skyburst.Bench -- SCENARIO</c> prints one line per figure,
/// each a count or a ratio against a baseline measured in the same run. See bench/README.md.
/// </summary>
internal static class Program
{
    private static readonly (string Name, Action Run)[] Scenarios =
    [
        ("alloc", AllocScenario.Run),
        ("scale", ScaleScenario.Run),
        ("draw", DrawScenario.Run),
        ("save", SaveScenario.Run),
        ("startup", StartupScenario.Run),
        ("pools", PoolsScenario.Run),
        ("server", ServerScenario.Run),
        ("hitches", HitchesScenario.Run),
    ];

    private static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == ChildProcess.Flag) return ChildProcess.Run(args[1..]);
        if (args.Length >= 1 && args[0] == WindowChild.Flag) return WindowChild.Run(args[1..]);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Skyburst.Bench SCENARIO, where SCENARIO is one of: " + Names() + ", all");
            return 2;
        }
        var name = args[0];
        if (name == "all")
        {
            foreach (var (_, run) in Scenarios) run();
            return Figures.Failed ? 1 : 0;
        }
        foreach (var (n, run) in Scenarios)
        {
            if (n != name) continue;
            run();
            return Figures.Failed ? 1 : 0;
        }
        Console.Error.WriteLine("Skyburst.Bench: unknown scenario \"" + name + "\"; one of: " + Names() + ", all");
        return 2;
    }

    private static string Names() => string.Join(", ", Scenarios.Select(s => s.Name));
}
