/*
 * Checks the CRC32 and CRC28 of short strings against known values, and the file check with a
 * match, a mismatch and a file that cannot be read.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Hashing;

[Collection(SharedStateCollection.Name)]
public class HashTests
{
    [Theory]
    [InlineData(null, 0u)]
    [InlineData("", 0u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("é", 0x6464C2B0u)] // non-ASCII counts as '?'
    public void Crc32_of_strings(string? text, uint expected) => Assert.Equal(expected, Hash.CRC32(text));

    [Fact]
    public void Crc28_clears_the_top_four_bits() => Assert.Equal(0x0BF43926u, Hash.CRC28("123456789"));

    [Fact]
    public void File_check_logs_a_match_a_mismatch_and_returns_a_read_error()
    {
        using var log = new CapturedLog();
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "123456789");
            Assert.True(Hash.CheckFileCRC32(path, 0xCBF43926u));
            Assert.False(Hash.CheckFileCRC32(path, 1));
            // The log shows the sums in decimal: 3421780262 is 0xCBF43926.
            Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains($"File CRC32 error: {path} 3421780262 VS 1"));
        }
        finally
        {
            File.Delete(path);
        }

        // The mismatch above left a line. With the list emptied and the file deleted, the last
        // assertion proves that the verbose check hands back the read error without logging it.
        log.Console.Lines.Clear();
        Assert.False(Hash.CheckFileCRC32Verbose(path, 1, out var fcrc, out var error));
        Assert.Equal(0u, fcrc);
        Assert.IsType<FileNotFoundException>(error);
        Assert.Empty(log.Console.Lines);
    }
}
