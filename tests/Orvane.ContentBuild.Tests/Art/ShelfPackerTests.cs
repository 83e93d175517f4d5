/*
 * Tests ShelfPacker on random rectangle lists against rules that any valid packing must keep, and
 * on one image too big for its page. Pack returns a placement for each input, at the same index,
 * and the page count.
 */
using CsCheck;
using Orvane.ContentBuild.Art;

namespace Orvane.ContentBuild.Tests.Art;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Placed_rectangles_stay_on_their_page_and_never_touch()
    {
        const int page = 256;
        const int padding = 2;
        // A side of 120 with padding of 2 at both ends needs 124, so each rectangle fits a 256
        // page; empty lists are tried too.
        Gen.Select(Gen.Int[1, 120], Gen.Int[1, 120])
            .Array[0, 60]
            .Sample(sizes =>
            {
                var (placements, pages) = new ShelfPacker(page, padding).Pack(sizes);
                for (var i = 0; i < sizes.Length; i++)
                {
                    var a = placements[i];
                    Assert.InRange(a.Page, 0, pages - 1);
                    Assert.True(a.X >= padding && a.Y >= padding);
                    Assert.True(a.X + sizes[i].Item1 + padding <= page && a.Y + sizes[i].Item2 + padding <= page);
                    for (var j = 0; j < i; j++)
                    {
                        var b = placements[j];
                        // A full padding's gap along one axis is enough: a 10-wide rectangle at X
                        // 2 lets the next start at 14.
                        var apart =
                            a.Page != b.Page
                            || a.X + sizes[i].Item1 + padding <= b.X
                            || b.X + sizes[j].Item1 + padding <= a.X
                            || a.Y + sizes[i].Item2 + padding <= b.Y
                            || b.Y + sizes[j].Item2 + padding <= a.Y;
                        Assert.True(apart, $"rectangles {i} and {j} overlap");
                    }
                }
            });
    }

    [Fact]
    public void An_image_larger_than_a_page_is_refused() =>
        Assert.Throws<ArgumentException>(() => new ShelfPacker(64, 2).Pack([(70, 10)]));
}
