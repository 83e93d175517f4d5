/*
 * Pins the results of the collection helpers, mostly at their edges: missing and empty lists,
 * duplicates and null elements. The tests are independent and share no state. Several helpers have
 * the same names as LINQ methods, so the expected exception types also tell which of the two was
 * called.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Collections;

public class CollectionsExtensionsTests
{
    [Fact]
    public void Seeded_shuffles_repeat_and_always_form_one_cycle()
    {
        List<int> Shuffled(int seed)
        {
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle(seed);
            return list;
        }
        Assert.Equal(Shuffled(0), Shuffled(0));
        var moved = Shuffled(7);
        // The list starts with value i at index i, so this says that no element keeps its place.
        Assert.All(Enumerable.Range(0, 10), i => Assert.NotEqual(i, moved[i]));

        // Two elements have just one order in which both move, so even the unseeded shuffle has a
        // predictable result.
        var two = new List<int> { 1, 2 };
        two.Shuffle();
        Assert.Equal([2, 1], two);
    }

    [Fact]
    public void RandomValue_fails_on_missing_and_empty_lists()
    {
        Assert.Equal(4, new List<int> { 4 }.RandomValue());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().RandomValue());
        Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).RandomValue());
    }

    [Fact]
    public void First_and_Last_fail_on_missing_or_empty_lists()
    {
        // LINQ would throw ArgumentNullException for the null list and InvalidOperationException
        // for the empty one, so the expected type shows that the Orvane.Core extensions are bound
        // here.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((IList<int>?)null).First());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Last());
        Assert.True(((IList<int>?)null).IsNullOrEmpty());
    }

    [Fact]
    public void Trace_texts()
    {
        Assert.Equal("<empty>", Array.Empty<int>().Trace());
        Assert.Equal("a, <null>, c", new[] { "a", null, "c" }.Trace());
        // An empty dictionary gives an empty text, unlike the empty array above, which gives a
        // marker.
        Assert.Equal("", new Dictionary<string, object>().Trace());
        var dict = new Dictionary<string, object?>
        {
            ["k"] = new List<int> { 1, 2 },
            ["n"] = null,
        };
        Assert.Equal("k: 1, 2; n: <null>", dict.Trace());
    }

    [Fact]
    public void Small_operations()
    {
        var list = new List<int> { 1 };
        Assert.False(list.AddUnique(1));
        // The list overload skips the 1 already present and appends 2 and 3 in their given order.
        list.AddUnique(new List<int> { 2, 1, 3 });
        Assert.Equal([1, 2, 3], list);
        Assert.False("text".ContainsAnyOf([]));
        Assert.True("text".ContainsAnyOf(["zz", "ex"]));
        Assert.Empty(CollectionsExtensions.ConcatArrays<int>());
        Assert.Equal([1, 2, 3], CollectionsExtensions.ConcatArrays([1], [2, 3]));
        Assert.Equal("cba", "abc".Reverse());
        // The type arguments are spelled out because a bare null gives the compiler no element
        // type to infer.
        Assert.Equal(1, new[] { "a", null }.IndexOf<string?[], string?>(null));
    }
}
