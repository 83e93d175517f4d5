using System.Buffers.Binary;
using Orvane.Quillon;

namespace Tirra.Bench.Analytics;

/// <summary>
/// Scans damaged record files of 1 MB as the game does at start and the server does at every upload, next to the scan
/// of a whole file of the same size, and prints the time and the bytes allocated of each and the time ratio.
/// </summary>
static class DamagedScans
{
    const int Size = 1 << 20;

    public static int Run()
    {
        var whole = WholeFile();
        Console.WriteLine(
            $"{"1 MB file", -22} {"ms/scan", 9} {"MB allocated", 13} {"whole ms/scan", 14} {"time ratio", 11}"
        );
        foreach (
            var (name, file) in new[]
            {
                ("frames claiming all", Crafted()),
                ("noise", Noise()),
                ("torn every 4 KB", Torn(whole)),
            }
        )
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            RecordReader.Scan(file);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var (ours, theirs, ratio) = RatioRun.Compare(
                () => RecordReader.Scan(file),
                () => RecordReader.Scan(whole),
                3
            );
            Console.WriteLine(
                $"{name, -22} {ours, 9:F2} {allocated / 1048576.0, 13:F2} {theirs, 14:F2} {ratio, 11:F2}"
            );
        }
        return 0;
    }

    static byte[] WholeFile()
    {
        var serializer = Serializer.Create(new Config.Serializer { codec = SerializerCodec.NIMBRA });
        var file = new List<byte>(Size);
        for (var n = 0; file.Count < Size - 200; n++)
            file.AddRange(
                serializer.Serialize(
                    new Orvane.Game.Analytics.Catalogue.BuyBubble
                    {
                        items_lvl = (ushort)n,
                        items_group = "harbour_crates",
                    }
                )
            );
        return [.. file];
    }

    // Frames one after another, each claiming the rest of the file up to the CR LF at its end.
    static byte[] Crafted()
    {
        var file = new byte[Size];
        for (var at = 0; at + 12 <= Size; at += 10)
        {
            file[at] = Serializer.Marker;
            file[at + 1] = (byte)SerializerCodec.NIMBRA;
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 6), (uint)(Size - at - 12));
        }
        file[^2] = 0x0D;
        file[^1] = 0x0A;
        return file;
    }

    static byte[] Noise()
    {
        var file = new byte[Size];
        new Random(3).NextBytes(file);
        return file;
    }

    static byte[] Torn(byte[] whole)
    {
        var file = whole.ToArray();
        for (var at = 4096; at < file.Length; at += 4096)
            file[at] ^= 0x40;
        return file;
    }
}
