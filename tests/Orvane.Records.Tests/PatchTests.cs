/*
 * Covers two ways of rebuilding a new file from an old one: BsDiff, which throws on a corrupt
 * patch, and XDiff, which returns a code. Real patches come from fixtures and, where installed,
 * from the bsdiff tool. Others are assembled by helpers here that write headers and runs directly,
 * so they can hold values a proper tool would not produce.
 */
using System.Diagnostics;

namespace Orvane.Records.Tests;

public class PatchTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    private static byte[] ApplyBsDiff(byte[] old, byte[] patch)
    {
        var output = new MemoryStream();
        // The patch is passed as a factory giving a new stream at position zero on each call, so
        // its control, diff and extra blocks can be read independently.
        BsDiff.Apply(new MemoryStream(old), () => new MemoryStream(patch), output);
        return output.ToArray();
    }

    [Fact]
    public void A_patch_made_by_bsdiff_rebuilds_the_new_file()
    {
        var rebuilt = ApplyBsDiff(
            File.ReadAllBytes(Fixture("patch-old.bin")),
            File.ReadAllBytes(Fixture("patch.bsdiff"))
        );
        Assert.Equal(File.ReadAllBytes(Fixture("patch-new.bin")), rebuilt);
    }

    [Fact]
    public void Patches_made_now_by_bsdiff_rebuild_random_files_when_the_tool_is_there()
    {
        // Without the tool the test passes having checked nothing.
        if (!File.Exists("/usr/bin/bsdiff"))
            return;
        var dir = Directory.CreateTempSubdirectory().FullName;
        // The fixed seed gives the same files on each run, so a failure can be repeated.
        var random = new Random(11);
        for (var round = 0; round < 5; round++)
        {
            var old = new byte[random.Next(0, 20_000)];
            random.NextBytes(old);
            var changed = old.Concat(Enumerable.Range(0, random.Next(0, 3000)).Select(i => (byte)(i * 7))).ToArray();
            for (var i = 0; i < changed.Length / 50; i++)
                changed[random.Next(changed.Length)] ^= 0x5A;
            File.WriteAllBytes(Path.Combine(dir, "old"), old);
            File.WriteAllBytes(Path.Combine(dir, "new"), changed);
            using (
                var tool = Process.Start(
                    "/usr/bin/bsdiff",
                    [Path.Combine(dir, "old"), Path.Combine(dir, "new"), Path.Combine(dir, "p")]
                )
            )
                tool.WaitForExit();
            Assert.Equal(changed, ApplyBsDiff(old, File.ReadAllBytes(Path.Combine(dir, "p"))));
        }
    }

    [Fact]
    public void Corrupt_headers_and_runs_past_the_new_size_fail()
    {
        var patch = File.ReadAllBytes(Fixture("patch.bsdiff"));
        var old = File.ReadAllBytes(Fixture("patch-old.bin"));
        var badMagic = (byte[])patch.Clone();
        badMagic[0] = (byte)'X';
        Assert.Equal(
            "Corrupt patch.",
            Assert.Throws<InvalidOperationException>(() => ApplyBsDiff(old, badMagic)).Message
        );
        var negative = (byte[])patch.Clone();
        // Byte 23 is the top byte of the diff length, which fills bytes 16 to 23, and its high bit
        // is the sign, so the length turns negative.
        negative[23] |= 0x80;
        Assert.Equal(
            "Corrupt patch.",
            Assert.Throws<InvalidOperationException>(() => ApplyBsDiff(old, negative)).Message
        );
        var shorter = (byte[])patch.Clone();
        // The new size starts at byte 24. Lowering it to 10 leaves the runs unchanged, so they now
        // produce more than the header allows.
        shorter[24] = 10;
        shorter[25] = shorter[26] = 0;
        Assert.Equal(
            "Corrupt patch.",
            Assert.Throws<InvalidOperationException>(() => ApplyBsDiff(old, shorter)).Message
        );
    }

    /// <summary>
    /// The lowest byte comes first and the sign sits in the top bit of the last: -3 becomes 03, six
    /// zero bytes, then 80. This differs from two's complement, where -3 would start with FD.
    /// </summary>
    private static byte[] SignMagnitude(long value)
    {
        var bytes = BitConverter.GetBytes(Math.Abs(value));
        if (value < 0)
            bytes[7] |= 0x80;
        return bytes;
    }

    private static byte[] Compressed(byte[] data)
    {
        var buffer = new MemoryStream();
        // Disposing the compressor writes the end of its data, so this must happen before the
        // buffer is read.
        using (var bz = new ICSharpCode.SharpZipLib.BZip2.BZip2OutputStream(buffer) { IsStreamOwner = false })
            bz.Write(data);
        return buffer.ToArray();
    }

    /// <summary>A BSDIFF40 patch of the given runs (add, copy, seek), with zero diff bytes and 'x' extra bytes.</summary>
    private static byte[] Hostile(long newSize, params (long Add, long Copy, long Seek)[] runs)
    {
        var control = Compressed([
            .. runs.SelectMany(r => SignMagnitude(r.Add).Concat(SignMagnitude(r.Copy)).Concat(SignMagnitude(r.Seek))),
        ]);
        // Run lengths are held between 0 and 64 here, so a negative or huge one in the control
        // block doesn't decide how much the test allocates.
        var diff = Compressed(new byte[runs.Sum(r => Math.Max(0, Math.Min(r.Add, 64)))]);
        var extra = Compressed([
            .. Enumerable.Repeat((byte)'x', (int)runs.Sum(r => Math.Max(0, Math.Min(r.Copy, 64)))),
        ]);
        return
        [
            .. "BSDIFF40"u8,
            .. SignMagnitude(control.Length),
            .. SignMagnitude(diff.Length),
            .. SignMagnitude(newSize),
            .. control,
            .. diff,
            .. extra,
        ];
    }

    /// <summary>
    /// An add run moves the old position on by its length, then the seek is added. In the second
    /// case that gives 2 - 6 = -4, and in the last 2 + long.MaxValue no longer fits a long.
    /// </summary>
    public static TheoryData<string, byte[]> HostileRuns =>
        new()
        {
            // Reads the old file from before its start, at once or after a first run.
            { "seek before the start", Hostile(4, (0, 0, -3), (4, 0, 0)) },
            { "seek back past the start", Hostile(8, (2, 2, -6), (4, 0, 0)) },
            { "negative add", Hostile(4, (-2, 4, 0)) },
            { "negative copy", Hostile(4, (4, -1, 0)) },
            { "seek that overflows", Hostile(8, (2, 0, long.MaxValue), (2, 0, long.MaxValue), (4, 0, 0)) },
        };

    [Theory]
    [MemberData(nameof(HostileRuns))]
    public void A_patch_whose_runs_leave_the_old_file_or_run_backwards_is_corrupt(string why, byte[] patch)
    {
        var error = Assert.Throws<InvalidOperationException>(() => ApplyBsDiff("0123456789"u8.ToArray(), patch));
        Assert.True(error.Message == "Corrupt patch.", why + ": " + error.Message);
    }

    [Fact]
    public void Runs_that_seek_about_inside_the_old_file_or_past_its_end_rebuild_the_new_file()
    {
        // Back to the start after reading, then past the end, where the old file adds nothing to the diff bytes.
        var patch = Hostile(10, (2, 1, -2), (3, 0, 100), (2, 2, 0));
        // Traced: add "01", copy x, and 2 - 2 returns to 0; add "012", and 3 + 100 goes to 103;
        // two zero bytes from past the end, then "xx".
        Assert.Equal("01x012\0\0xx"u8.ToArray(), ApplyBsDiff("0123456789"u8.ToArray(), patch));
    }

    [Theory]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0x80 }, -5)]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0 }, 5)]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0x80 }, 0)]
    public void Integers_are_sign_and_magnitude(byte[] bytes, long value) =>
        Assert.Equal(value, BsDiff.ReadInt64(bytes, 0));

    /// <summary>
    /// The header is the old data's checksum and its length, four bytes apiece, with the operations
    /// straight after.
    /// </summary>
    private static byte[] Delta(byte[] old, params byte[][] operations)
    {
        var fingerprint = (int)Adler32.Compute(0, new MemoryStream(old));
        return
        [
            .. BitConverter.GetBytes(fingerprint),
            .. BitConverter.GetBytes(old.Length),
            .. operations.SelectMany(o => o),
        ];
    }

    [Fact]
    public void Deltas_check_the_old_data_and_report_bad_operations()
    {
        var old = "0123456789"u8.ToArray();
        int Run(byte[] delta, out string result)
        {
            var output = new MemoryStream();
            var code = XDiff.Bpatch(new MemoryStream(old), new MemoryStream(delta), output);
            result = System.Text.Encoding.ASCII.GetString(output.ToArray());
            return code;
        }
        byte[] copy = [2, .. BitConverter.GetBytes(2), .. BitConverter.GetBytes(3)];
        // Operation 1 inserts bytes after a one-byte length, 2 copies from the old data by offset
        // and length, and 3 inserts after a four-byte length. Offset 2 and length 3 give "234".
        Assert.Equal(0, Run(Delta(old, [1, 2, (byte)'a', (byte)'b'], copy, [3, 1, 0, 0, 0, (byte)'z']), out var text));
        Assert.Equal("ab234z", text);
        Assert.Equal(XDiff.TooShort, Run(new byte[7], out _));
        Assert.Equal(XDiff.WrongFingerprint, Run(Delta("other"u8.ToArray()), out _));
        var wrongSize = Delta(old);
        // Byte 4 is the low byte of the stored length, so 10 becomes 9 while the checksum still
        // matches, which isolates the size check.
        wrongSize[4] = 9;
        Assert.Equal(XDiff.WrongOldSize, Run(wrongSize, out _));
        Assert.Equal(XDiff.UnknownOperation, Run(Delta(old, [4]), out _));
        Assert.Equal(0, Run(Delta(old), out var nothing));
        Assert.Equal("", nothing);
        // The insert promises 200 bytes but only one follows.
        Assert.Equal(XDiff.Truncated, Run(Delta(old, [1, 200, (byte)'x']), out _));
    }
}
