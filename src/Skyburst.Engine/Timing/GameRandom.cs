using System.Numerics;

namespace Skyburst.Engine.Timing;

/// <summary>The game's one seeded random source (xorshift128+, so a seed gives the same run on every machine).</summary>
public sealed class GameRandom
{
    private ulong _s0;
    private ulong _s1;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix64 spreads a small seed over the whole state.
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        if (_s0 == 0 && _s1 == 0) _s1 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A float uniformly in [a, b], both ends possible.</summary>
    public float Between(float a, float b)
    {
        // 24 random bits over 2^24 - 1 steps reach both 0 and 1 exactly.
        var u = (Next() >> 40) / (float)((1 << 24) - 1);
        var v = a + (b - a) * u;
        if (u >= 1f) return b;
        return v;
    }

    /// <summary>
    /// A float in [centre − reach, centre + reach] at least <paramref name="gap"/> away from the centre: drawn with
    /// <see cref="Between(float, float)"/> until it is.
    /// </summary>
    public float AwayFrom(float centre, float reach, float gap)
    {
        float v;
        do v = Between(centre - reach, centre + reach);
        while (MathF.Abs(v - centre) < gap);
        return v;
    }

    /// <summary>An integer uniformly in [a, b), the top excluded; a when b &lt;= a.</summary>
    public int Between(int a, int b)
    {
        if (b <= a) return a;
        var span = (ulong)((long)b - a);
        return (int)(a + (long)(Next() % span));
    }

    /// <summary>A point uniformly in the unit disc.</summary>
    public Vector2 InUnitDisc()
    {
        while (true)
        {
            var x = Between(-1f, 1f);
            var y = Between(-1f, 1f);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }

    /// <summary>A float uniformly in [0, 1).</summary>
    public float Value01() => (Next() >> 40) / (float)(1 << 24);
}
