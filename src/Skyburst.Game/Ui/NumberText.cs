using System.Globalization;

namespace Skyburst.Game.Ui;

/// <summary>Plain decimal texts for numbers, cached for 0 to 9999 so that HUD refreshes allocate nothing.</summary>
public static class NumberText
{
    private const int Cached = 10000;
    private static readonly string?[] Cache = new string?[Cached];

    public static string Of(int value)
    {
        if (value >= 0 && value < Cached) return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
