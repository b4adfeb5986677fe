using System.Numerics;

namespace Skyburst.Game.World;

/// <summary>
/// The indices of one pool list that may be free, as a two-level bit set: the lowest marked index is found in a few
/// word reads however long the list is.
/// </summary>
/// <remarks>
/// The pool keeps every free index marked (an instance is marked when it is made and whenever it stops being active)
/// and unmarks an index only when it finds that instance in use, so the marked set always holds the free ones and the
/// lowest free one is the first marked index that proves free. Allocates only when the list grows past a multiple of 64.
/// <para>
/// Two levels, because a busy pool's free instances gather at the top of its list: every request takes the lowest
/// free one, while instances come back anywhere, so the low indices are always in use. One bit an index alone would
/// read a word for every 64 instances in use below the first free one (measured: a request with 10,000 instances cost
/// 7 times one with 10; with the summary, 3 times).
/// </para>
/// </remarks>
internal sealed class FreeSlots
{
    private ulong[] _words = new ulong[1];
    private ulong[] _summary = new ulong[1];

    /// <summary>How many indices are tracked: the length of the list as the pool last knew it.</summary>
    public int Count { get; private set; }

    /// <summary>Tracks one more index, at the end, marked.</summary>
    public void Append()
    {
        var i = Count;
        var words = (i >> 6) + 1;
        if (words > _words.Length)
        {
            Array.Resize(ref _words, Math.Max(words, _words.Length * 2));
            Array.Resize(ref _summary, (_words.Length + 63) >> 6);
        }
        Count = i + 1;
        Mark(i);
    }

    /// <summary>Tracks <paramref name="count"/> indices, every one marked.</summary>
    public void MarkAll(int count)
    {
        Array.Clear(_words);
        Array.Clear(_summary);
        Count = 0;
        for (var i = 0; i < count; i++) Append();
    }

    public void Mark(int i)
    {
        if ((uint)i >= (uint)Count) return;
        var w = i >> 6;
        _words[w] |= 1UL << (i & 63);
        _summary[w >> 6] |= 1UL << (w & 63);
    }

    public void Unmark(int i)
    {
        if ((uint)i >= (uint)Count) return;
        var w = i >> 6;
        _words[w] &= ~(1UL << (i & 63));
        if (_words[w] == 0) _summary[w >> 6] &= ~(1UL << (w & 63));
    }

    public bool IsMarked(int i) => (uint)i < (uint)Count && (_words[i >> 6] & (1UL << (i & 63))) != 0;

    /// <summary>The lowest marked index above <paramref name="after"/> (−1 for the lowest of all), or −1 when there is none.</summary>
    public int NextAfter(int after)
    {
        var start = after + 1;
        if (start >= Count) return -1;
        var w = start >> 6;
        var bits = _words[w] & (~0UL << (start & 63));
        if (bits != 0) return (w << 6) + BitOperations.TrailingZeroCount(bits);
        // The next word with a marked index, through the summary.
        var next = w + 1;
        for (var s = next >> 6; s < _summary.Length; s++)
        {
            var summary = _summary[s];
            if (s == next >> 6) summary &= ~0UL << (next & 63);
            if (summary == 0) continue;
            var word = (s << 6) + BitOperations.TrailingZeroCount(summary);
            return (word << 6) + BitOperations.TrailingZeroCount(_words[word]);
        }
        return -1;
    }
}
