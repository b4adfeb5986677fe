namespace Skyburst.Game.Core;

/// <summary>The game's counters (stars, score, kills) stop at the largest value instead of wrapping round to negative.</summary>
/// <remarks>A wrapped star balance would be saved, and a player's whole wealth gone with the next star.</remarks>
public static class Counter
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held within the range of an int.</summary>
    public static int Plus(int value, int amount)
    {
        var sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
