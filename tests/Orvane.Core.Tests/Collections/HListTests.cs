/*
 * Checks HList, a list that holds up to 16 elements inline and moves them to the heap when a
 * seventeenth arrives. The counts in the tests sit on both sides of that limit, since each storage
 * has its own path for reads, inserts and errors. Of fills a list with 0 to count - 1, so each
 * value equals its index and a wrong shift shows at once.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Collections;

public class HListTests
{
    private static HList<int> Of(int count)
    {
        var list = new HList<int>();
        for (var i = 0; i < count; i++)
            list.Add(i);
        return list;
    }

    [Fact]
    public void The_seventeenth_element_moves_everything_to_the_heap_for_good()
    {
        var list = Of(17);
        Assert.Equal(Enumerable.Range(0, 17), list);
        list.Clear();
        Assert.Empty(list);
        list.Add(5);
        Assert.Equal(5, list[0]);
        // The exception type reveals the storage: inline reads out of range throw
        // IndexOutOfRangeException, so this one shows that Clear did not bring the list back
        // inline.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
    }

    /// <summary>
    /// With 16 elements the list is still inline, and index 16 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(16, 16, "Index 16 is out of bounds. Total elements: 16")]
    [InlineData(0, -1, "Index -1 is out of bounds. Total elements: 0")]
    public void Inline_reads_outside_the_count_fail(int count, int index, string message)
    {
        var list = Of(count);
        Assert.Equal(message, Assert.Throws<IndexOutOfRangeException>(() => list[index]).Message);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(-1)]
    public void Array16_refuses_indexes_outside_its_slots(int index) =>
        Assert.Equal("Too large idx: " + index, Assert.Throws<Exception>(() => new Array16<int>()[index]).Message);

    [Fact]
    public void Remove_takes_the_first_occurrence_and_RemoveAt_shifts_down()
    {
        var list = new HList<string> { "a", "b", "a" };
        Assert.True(list.Remove("a"));
        Assert.False(list.Remove("z"));
        Assert.Equal(["b", "a"], list);
        list.RemoveAt(0);
        Assert.Equal(["a"], list);
    }

    [Fact]
    public void CopyTo_starts_at_a_list_position()
    {
        var list = Of(5);
        var three = new int[3];
        // The second argument is the position in the list to start from, not an offset into the
        // array: from 2, a list of five copies its last three elements.
        list.CopyTo(three, 2);
        Assert.Equal([2, 3, 4], three);
        // Three elements remain from position 2, so an array of two is refused.
        var error = Assert.Throws<ArgumentException>(() => list.CopyTo(new int[2], 2));
        Assert.Equal("Array size 2 less target size 3", error.Message);
    }

    [Fact]
    public void An_enumerator_sees_the_list_as_it_was_when_made()
    {
        var list = Of(2);
        var enumerator = list.GetEnumerator();
        // Adding during the enumeration neither shows up nor throws, where a List<T> enumerator
        // would fail on its next MoveNext.
        list.Add(9);
        var seen = new List<int>();
        while (enumerator.MoveNext())
            seen.Add(enumerator.Current);
        Assert.Equal([0, 1], seen);
        Assert.False(new HList<int>().GetEnumerator().MoveNext());
    }

    // Inline and moved to the heap alike: an insert lands in its place, and the untyped members answer as the typed.
    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(20)]
    public void An_insert_and_the_untyped_members_keep_the_order(int count)
    {
        var list = Of(count);
        // With 16 elements this insert is also the one that leaves inline storage, so the move and
        // the shift happen together. A count of 3 stays inline throughout, and 20 starts on the
        // heap.
        list.Insert(1, 99);
        list.Insert(list.Count, 98);
        Assert.Equal([0, 99, .. Enumerable.Range(1, count - 1), 98], list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(list.Count + 1, 0));

        System.Collections.IList untyped = list;
        var added = untyped.Add(97);
        Assert.Equal(untyped.Count - 1, added);
        Assert.True(untyped.Contains(99));
        // A value of the wrong type is simply not found; the untyped lookup must not throw on it.
        Assert.False(untyped.Contains("99"));
        Assert.Equal(1, untyped.IndexOf(99));
        untyped.Remove(99);
        untyped.Insert(0, 96);
        // Here the index is an offset into the target array, unlike in the typed CopyTo, so the
        // extra first slot stays null.
        var copy = new object?[untyped.Count + 1];
        untyped.CopyTo(copy, 1);
        Assert.Equal([null, 96, .. Enumerable.Range(0, count).Cast<object?>(), 98, 97], copy);
        Assert.Equal(untyped.Count, untyped.Cast<int>().Count());
    }
}
