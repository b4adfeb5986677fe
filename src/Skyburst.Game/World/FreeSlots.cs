using System.Numerics;

namespace Skyburst.Game.World;

/// <summary>The indices of one pool list that may be free, one bit an index: the lowest marked one is found 64 at a time.</summary>
/// <remarks>
/// The pool keeps every free index marked (an instance is marked when it is made and whenever it stops being active)
/// and unmarks an index only when it finds that instance in use, so the marked set always holds the free ones and the
/// lowest free one is the first marked index that proves free. Allocates only when the list grows past a multiple of 64.
/// </remarks>
internal sealed class FreeSlots
{
    private ulong[] _words = new ulong[1];

    /// <summary>How many indices are tracked: the length of the list as the pool last knew it.</summary>
    public int Count { get; private set; }

    /// <summary>Tracks one more index, at the end, marked.</summary>
    public void Append()
    {
        var i = Count;
        if ((i >> 6) >= _words.Length) Array.Resize(ref _words, _words.Length * 2);
        Count = i + 1;
        Mark(i);
    }

    /// <summary>Tracks <paramref name="count"/> indices, every one marked.</summary>
    public void MarkAll(int count)
    {
        Array.Clear(_words);
        Count = 0;
        for (var i = 0; i < count; i++) Append();
    }

    public void Mark(int i)
    {
        if ((uint)i < (uint)Count) _words[i >> 6] |= 1UL << (i & 63);
    }

    public void Unmark(int i)
    {
        if ((uint)i < (uint)Count) _words[i >> 6] &= ~(1UL << (i & 63));
    }

    public bool IsMarked(int i) => (uint)i < (uint)Count && (_words[i >> 6] & (1UL << (i & 63))) != 0;

    /// <summary>The lowest marked index above <paramref name="after"/> (−1 for the lowest of all), or −1 when there is none.</summary>
    public int NextAfter(int after)
    {
        var start = after + 1;
        if (start >= Count) return -1;
        var w = start >> 6;
        var bits = _words[w] & (~0UL << (start & 63));
        var last = (Count - 1) >> 6;
        while (bits == 0)
        {
            if (++w > last) return -1;
            bits = _words[w];
        }
        return (w << 6) + BitOperations.TrailingZeroCount(bits);
    }
}
