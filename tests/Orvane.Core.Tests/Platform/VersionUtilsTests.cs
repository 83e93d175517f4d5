/*
 * Checks how version texts become comparable numbers.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Platform;

public class VersionUtilsTests
{
    /// <summary>
    /// The major part counts 1000000, the minor 100 and the third 1, so 1.2.3 gives 1000203. An
    /// unreadable part counts as 0, and too many parts give -1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 0, 1000203)]
    [InlineData("1.2", 0, 1000200)]
    [InlineData("2", 0, 2000000)]
    [InlineData("1.x.3", 3, 1000003)]
    [InlineData("1.2.3.4", 3, -1)]
    [InlineData("", 3, 0)]
    [InlineData("1.2", -1, 0)]
    public void Codes(string version, int places, int expected) =>
        Assert.Equal(expected, VersionUtils.GetCode(version, places));

    [Fact]
    public void Comparisons()
    {
        Assert.True(VersionUtils.Compare("1.2.10", "1.2.9") > 0);
        Assert.Equal(0, VersionUtils.Compare("", "1.0"));
        Assert.Equal(-1, VersionUtils.Compare("1.2.3.4", "1.0"));
        Assert.Equal(0, VersionUtils.CompareMajor("1.2.3.4", "1.0"));
    }
}
