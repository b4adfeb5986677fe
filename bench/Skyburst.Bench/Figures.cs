using System.Globalization;

namespace Skyburst.Bench;

/// <summary>Prints the figures, one "name value" line each, and notes on standard error.</summary>
internal static class Figures
{
    /// <summary>True once a scenario could not measure what it should (it printed why on standard error).</summary>
    public static bool Failed { get; private set; }

    public static void Print(string name, double value, int decimals = 2)
    {
        var text = Math.Round(value, decimals).ToString("0." + new string('#', Math.Max(decimals, 0)), CultureInfo.InvariantCulture);
        Console.WriteLine(name + " " + text);
    }

    public static void Print(string name, long value) => Console.WriteLine(name + " " + value.ToString(CultureInfo.InvariantCulture));

    public static void Note(string text) => Console.Error.WriteLine("bench: " + text);

    /// <summary>Reports that a scenario could not run here; the figure is left out and the run ends non-zero.</summary>
    public static void Skip(string scenario, string why)
    {
        Failed = true;
        Console.Error.WriteLine("bench: " + scenario + ": not measured: " + why);
    }
}
