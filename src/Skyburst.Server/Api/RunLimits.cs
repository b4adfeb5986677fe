namespace Skyburst.Server.Api;

/// <summary>What one run of the game can reach, so that a forged result is refused before it is stored.</summary>
/// <remarks>
/// The game sends an enemy plane 2 s into a run and one every 4 s after that, and keeps three stars on the field at
/// a time, each a flight away from the plane. The bounds below allow several times that, so that a real run (and a
/// later version of the game with somewhat busier skies) is never refused, while a made-up score of millions is.
/// </remarks>
public static class RunLimits
{
    /// <summary>A day: no run lasts longer, and it keeps every count below overflow.</summary>
    public const double MaxSeconds = 86_400;

    public const int MaxNameLength = 24;
    public const int MaxPlaneLength = 24;
    public const int MaxVersionLength = 32;

    /// <summary>The largest body a submission may have; a real one is about 300 bytes.</summary>
    public const int MaxBodyBytes = 4096;

    public static long MaxStars(double seconds) => 3 + (long)Math.Floor(seconds);

    public static long MaxKills(double seconds) => 5 + (long)Math.Floor(seconds / 2);
}
