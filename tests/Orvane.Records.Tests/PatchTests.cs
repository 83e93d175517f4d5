using System.Diagnostics;

namespace Orvane.Records.Tests;

public class PatchTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    private static byte[] ApplyBsDiff(byte[] old, byte[] patch)
    {
        var output = new MemoryStream();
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
        if (!File.Exists("/usr/bin/bsdiff"))
            return;
        var dir = Directory.CreateTempSubdirectory().FullName;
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
        negative[23] |= 0x80;
        Assert.Equal(
            "Corrupt patch.",
            Assert.Throws<InvalidOperationException>(() => ApplyBsDiff(old, negative)).Message
        );
        var shorter = (byte[])patch.Clone();
        shorter[24] = 10;
        shorter[25] = shorter[26] = 0;
        Assert.Equal(
            "Corrupt patch.",
            Assert.Throws<InvalidOperationException>(() => ApplyBsDiff(old, shorter)).Message
        );
    }

    [Theory]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0x80 }, -5)]
    [InlineData(new byte[] { 5, 0, 0, 0, 0, 0, 0, 0 }, 5)]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0x80 }, 0)]
    public void Integers_are_sign_and_magnitude(byte[] bytes, long value) =>
        Assert.Equal(value, BsDiff.ReadInt64(bytes, 0));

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
        Assert.Equal(0, Run(Delta(old, [1, 2, (byte)'a', (byte)'b'], copy, [3, 1, 0, 0, 0, (byte)'z']), out var text));
        Assert.Equal("ab234z", text);
        Assert.Equal(XDiff.TooShort, Run(new byte[7], out _));
        Assert.Equal(XDiff.WrongFingerprint, Run(Delta("other"u8.ToArray()), out _));
        var wrongSize = Delta(old);
        wrongSize[4] = 9;
        Assert.Equal(XDiff.WrongOldSize, Run(wrongSize, out _));
        Assert.Equal(XDiff.UnknownOperation, Run(Delta(old, [4]), out _));
        Assert.Equal(0, Run(Delta(old), out var nothing));
        Assert.Equal("", nothing);
        Assert.Equal(XDiff.Truncated, Run(Delta(old, [1, 200, (byte)'x']), out _));
    }
}
