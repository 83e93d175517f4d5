/*
 * Checks the reuse rules of the pooled lists, buffers and string builders. Each test takes
 * objects, gives them back and then compares references to see which one is lent next. The pools
 * outlive a single test, so the element types are chosen to keep the tests from meeting each
 * other's lists.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Collections;

public class PoolTests
{
    private sealed record Marker;

    [Fact]
    public void TempList_returns_the_last_given_back_first_and_keeps_capacity()
    {
        var a = TempList<Marker>.New();
        var b = TempList<Marker>.New();
        // Forty elements make b grow, so its capacity shows that a returned list is emptied but
        // keeps its storage.
        for (var i = 0; i < 40; i++)
            b.Add(new Marker());
        var capacity = b.Capacity;
        a.Dispose();
        b.Dispose();

        // Lists come back in reverse order of return: b, then a, and then a new one because the
        // pool has run dry.
        var first = TempList<Marker>.New();
        Assert.Same(b, first);
        Assert.Empty(first);
        Assert.Equal(capacity, first.Capacity);
        Assert.Same(a, TempList<Marker>.New());
        Assert.NotSame(a, TempList<Marker>.New());
    }

    [Fact]
    public void TempList_pools_are_per_thread()
    {
        var mine = TempList<PoolTests>.New();
        mine.Dispose();
        TempList<PoolTests>? theirs = null;
        var thread = new Thread(() => theirs = TempList<PoolTests>.New());
        thread.Start();
        // Join has to come before the comparison, as it guarantees that theirs has been assigned.
        thread.Join();
        Assert.NotSame(mine, theirs);
    }

    [Fact]
    public void TempBufferList_lends_the_first_free_list()
    {
        var first = TempBufferList<Marker>.Get();
        var second = TempBufferList<Marker>.Get();
        Assert.NotSame(first, second);
        first.Add(new Marker());
        first.Dispose();
        var again = TempBufferList<Marker>.Get();
        Assert.Same(first, again);
        Assert.Empty(again);
        again.Dispose();
        second.Dispose();
    }

    [Fact]
    public void RentedPoolData_views_only_its_count_and_gives_back_once()
    {
        var empty = RentedPoolData<int>.Clone([]);
        Assert.Equal(0, empty.Count);
        Assert.Equal(0, empty.Array.Count);

        var data = RentedPoolData<int>.Clone([1, 2, 3, 4, 5]);
        Assert.Equal([1, 2, 3, 4, 5], data.Array);
        Assert.Equal(5, data.Span.Length);
        data.Dispose();
        // A second Dispose must do no harm, and afterwards the data is gone and the count is 0.
        data.Dispose();
        Assert.Null(data.Data);
        Assert.Equal(0, data.Count);
    }

    [Fact]
    public void TempStringBuffer_alternates_two_builders()
    {
        var first = TempStringBuffer.Get();
        var second = TempStringBuffer.Get();
        first.Append("x");
        // The third call hands out the first builder again and clears it, so the "x" is lost. A
        // builder is therefore good only until the second Get after its own.
        var third = TempStringBuffer.Get();
        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.Equal(0, third.Length);
        Assert.Equal("ab", TempStringBuffer.Concat(null, "ab", null));
    }
}
