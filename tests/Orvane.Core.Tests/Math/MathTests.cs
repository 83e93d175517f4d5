/*
 * Checks the numeric helpers: Simpson integration, points and length on a cubic path, ids, text
 * truncation and the recognition of a full disk. The path tests use points on the x axis, so the
 * expected positions can be worked out by hand.
 */
using System.Numerics;
using Orvane.Core;

namespace Orvane.Core.Tests.Math;

public class MathTests
{
    private static BezierCubicPathData Path(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, bool reparametrize) =>
        new()
        {
            P0Start = p0,
            P1StartDirection = p1,
            P2EndDirection = p2,
            P3End = p3,
            Reparametrize = reparametrize,
        };

    [Fact]
    public void Simpson_wants_an_even_segment_count()
    {
        // Simpson's rule takes segments in pairs, so 3 must be refused.
        var error = Assert.Throws<Exception>(() =>
            MathUtils.IntegrateSimpson(Path(default, default, default, Vector3.One, false), 0, 1, 3)
        );
        Assert.Equal("Argument 'n' (number of segments) must be even", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_straight_evenly_spaced_path_has_its_middle_at_half(bool reparametrize)
    {
        var path = Path(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), reparametrize);
        Assert.Equal(1.5f, path.PointAlongPath(0.5f).X, 3);
        Assert.Equal(3f, path.GetFullLength(), 3);
    }

    [Fact]
    public void Reparametrisation_walks_equal_distances_on_an_uneven_path()
    {
        // The inner points crowd the start. The raw curve at 0.5 gives (3 * 0.2 + 3) / 8 = 0.45,
        // while walking equal distances gives the true middle, 1.5.
        var path = Path(Vector3.Zero, Vector3.Zero, new Vector3(0.2f, 0, 0), new Vector3(3, 0, 0), true);
        Assert.Equal(0f, path.PointAlongPath(0).X, 3);
        Assert.Equal(3f, path.PointAlongPath(1).X, 2);
        Assert.Equal(1.5f, path.PointAlongPath(0.5f).X, 2);
        Assert.NotEqual(1.5f, path.PointAlongPathRaw(0.5f).X, 2);
    }

    [Fact]
    public void Ids_are_never_handed_out_twice()
    {
        var ids = new AutoIdFactory();
        Assert.Equal(1u, ids.NextId());
        // Recognising 100 moves the counter past it, and the lower 5 must not move it back.
        ids.Recognize(100);
        ids.Recognize(5);
        Assert.Equal(101u, ids.NextId());
        Parallel.For(0, 1000, _ => ids.NextId());
        // The parallel calls take 102 to 1101. A number handed out twice would leave the counter
        // short of 1102.
        Assert.Equal(1102u, ids.NextId());
    }

    /// <summary>
    /// The suffix comes on top of the three characters kept, and only when something was cut off.
    /// </summary>
    [Theory]
    [InlineData("abcdef", "abc...")]
    [InlineData("abc", "abc")]
    public void Truncate(string value, string expected) => Assert.Equal(expected, value.Truncate(3, "..."));

    [Fact]
    public void Storage_full_is_recognised_from_the_simulated_error()
    {
        var error = Assert.Throws<IOException>(ErrorHandlingExtensions.SimulateStorageFullException);
        Assert.True(error.IsStorageFullException());
        Assert.False(new IOException("other").IsStorageFullException());
    }
}
