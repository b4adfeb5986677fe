/*
 * Checks the index set behind the pools by marking and unmarking indices and reading them back
 * through Walk.
 */
using Skyburst.Game.World;

namespace Skyburst.Game.Tests.World;

/// <summary>The pool's marked indices: the next marked one is found across word and summary boundaries.</summary>
[Collection("free slots, beside the scenes")]
public sealed class FreeSlotsTests
{
    /// <summary>
    /// The indices lie on both sides of multiples of 64 and of 4096 (64 × 64), and at the very
    /// first and last slot, where a search by groups can go wrong.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0])]
    [InlineData(10, new[] { 0, 9 })]
    [InlineData(200, new[] { 63, 64, 127, 128, 199 })]
    [InlineData(10_000, new[] { 5, 4095, 4096, 4097, 8191, 8192, 9999 })]
    [InlineData(10_000, new[] { 9999 })]
    public void The_marked_indices_come_out_lowest_first_and_unmarked_ones_are_skipped(int count, int[] marked)
    {
        var slots = new FreeSlots();
        for (var i = 0; i < count; i++)
        {
            slots.Append();
            // Unmarked explicitly, so the start is empty whatever state Append leaves.
            slots.Unmark(i);
        }
        foreach (var i in marked) slots.Mark(i);
        Assert.Equal(marked, Walk(slots));

        // Unmarking the lowest each time, as the pool does with instances found in use.
        var rest = marked.ToList();
        while (rest.Count > 0)
        {
            Assert.Equal(rest[0], slots.NextAfter(-1));
            slots.Unmark(rest[0]);
            rest.RemoveAt(0);
            Assert.Equal(rest, Walk(slots));
        }
        Assert.Equal(-1, slots.NextAfter(-1));
    }

    [Fact]
    public void Marking_all_marks_every_tracked_index_and_nothing_beyond()
    {
        var slots = new FreeSlots();
        // 130 is 2 × 64 + 2, so the last group is only partly filled.
        slots.MarkAll(130);
        Assert.Equal(Enumerable.Range(0, 130), Walk(slots));
        // An index past the end is ignored, neither tracked nor refused with an exception.
        slots.Mark(130);
        Assert.False(slots.IsMarked(130));
        Assert.Equal(-1, slots.NextAfter(129));
    }

    /// <summary>
    /// NextAfter looks strictly beyond its argument, so -1 starts at index 0; a negative result
    /// ends the walk.
    /// </summary>
    private static List<int> Walk(FreeSlots slots)
    {
        var found = new List<int>();
        for (var i = slots.NextAfter(-1); i >= 0; i = slots.NextAfter(i)) found.Add(i);
        return found;
    }
}
