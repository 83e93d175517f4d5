/*
 * Plays scripted frames to HeapAtRest through a made-up allocation counter and a callback that
 * counts collections, so the outcome does not depend on the real heap.
 */
using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public class HeapAtRestTests
{
    const long Mb = 1 << 20;

    // Each step is a frame's allocation in megabytes (0 for a quiet frame), repeated; the collections it comes to.
    [Theory]
    [InlineData("launch of 20 MB, then two seconds at rest", new[] { 20, 0 }, new[] { 1, 120 }, 1)]
    [InlineData("at rest a second short of two", new[] { 20, 0 }, new[] { 1, 119 }, 0)]
    [InlineData("long at rest: collected once, not again", new[] { 20, 0 }, new[] { 1, 1000 }, 1)]
    [InlineData("too little garbage to be worth the pause", new[] { 7, 0 }, new[] { 1, 500 }, 0)]
    [InlineData("a frame that allocates starts the rest again", new[] { 20, 0, 1, 0 }, new[] { 1, 100, 1, 100 }, 0)]
    [InlineData("a screen opened after the first rest", new[] { 20, 0, 9, 0 }, new[] { 1, 120, 1, 120 }, 2)]
    [InlineData("the second burst too small", new[] { 20, 0, 3, 0 }, new[] { 1, 120, 1, 120 }, 1)]
    public void The_heap_is_collected_once_the_game_rests_after_a_burst_of_work(
        string _,
        int[] megabytes,
        int[] frames,
        int collections
    )
    {
        // A running total that does not drop after a collection. In the case of 20 MB and later 3
        // MB, the total reaches 23 MB, yet only the 3 MB since the first collection count, so no
        // second one follows.
        long allocated = 0;
        var collected = 0;
        var heap = new HeapAtRest(() => allocated, () => collected++);
        // Step i plays frames[i] frames of megabytes[i] each: { 20, 0 } with { 1, 120 } is one
        // frame of 20 MB and then 120 quiet ones.
        for (var step = 0; step < megabytes.Length; step++)
        for (var frame = 0; frame < frames[step]; frame++)
        {
            allocated += megabytes[step] * Mb;
            heap.Frame();
        }
        Assert.Equal(collections, collected);
        Assert.Equal(collections, heap.Collections);
    }
}
