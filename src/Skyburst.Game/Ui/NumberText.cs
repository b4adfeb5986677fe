using System.Globalization;

namespace Skyburst.Game.Ui;

/// <summary>Plain decimal texts for numbers, cached for 0 to 9999 so that HUD refreshes allocate nothing.</summary>
public static class NumberText
{
    private const int Cached = 10000;

    // Made up front: any score, count or star balance of an ordinary run is shown without making a text mid-run.
    private const int MadeAtStart = 1000;

    private static readonly string?[] Cache = MakeCache();

    private static string?[] MakeCache()
    {
        var cache = new string?[Cached];
        for (var i = 0; i < MadeAtStart; i++) cache[i] = i.ToString(CultureInfo.InvariantCulture);
        return cache;
    }

    public static string Of(int value)
    {
        if (value >= 0 && value < Cached) return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Texts of a number between a fixed prefix and suffix ("Best 12", "+4", "210°/s"), cached like <see cref="Of"/>:
    /// each one is made the first time it is shown, and never again while the program runs.
    /// </summary>
    public sealed class Prefixed
    {
        private readonly string _prefix;
        private readonly string _suffix;
        private readonly string?[] _cache = new string?[Cached];

        /// <param name="madeAtStart">Texts made up front, from 0: those a frame may show without any event before it.</param>
        public Prefixed(string prefix, string suffix = "", int madeAtStart = 0)
        {
            _prefix = prefix;
            _suffix = suffix;
            for (var i = 0; i < Math.Min(madeAtStart, Cached); i++) _cache[i] = _prefix + NumberText.Of(i) + _suffix;
        }

        public string Of(int value)
        {
            if (value >= 0 && value < Cached) return _cache[value] ??= _prefix + NumberText.Of(value) + _suffix;
            return _prefix + NumberText.Of(value) + _suffix;
        }
    }
}
