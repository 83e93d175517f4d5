using System.Diagnostics;
using System.Globalization;

namespace Orvane.Testing;

/// <summary>
/// Damaged copies of a good input, drawn from a seed: flipped bits, bytes set to edge values, runs cut out, repeated or
/// zeroed, the input cut short or grown, and splices with a second input. Each fuzz test runs for a couple of seconds;
/// FUZZ_SECONDS runs it longer and FUZZ_SEED replays another draw. The seed is in the message of every failure.
/// </summary>
public static class Mutations
{
    public static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED"), CultureInfo.InvariantCulture, out var seed)
            ? seed
            : 20261230;

    public static TimeSpan Budget =>
        double.TryParse(
            Environment.GetEnvironmentVariable("FUZZ_SECONDS"),
            CultureInfo.InvariantCulture,
            out var seconds
        )
            ? TimeSpan.FromSeconds(seconds)
            : TimeSpan.FromSeconds(2);

    /// <summary>Damaged copies until the time is spent, and at least a few hundred; each with its number.</summary>
    public static IEnumerable<(int Index, byte[] Input)> Of(byte[] good, byte[]? other = null, int atLeast = 300)
    {
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < atLeast || clock.Elapsed < Budget; i++)
            yield return (i, Mutate(random, good, other));
    }

    /// <summary>Names the draw of a failure, so that it can be replayed.</summary>
    public static string Case(int index) => "seed " + Seed + ", case " + index;

    private static readonly byte[] Edges =
    [
        0x00,
        0xFF,
        0x7F,
        0x80,
        0xC0,
        0xC1,
        0xCC,
        0xCD,
        0xCE,
        0xCF,
        0xD9,
        0xDA,
        0xDB,
        0xDC,
        0xDD,
        0xDE,
        0xDF,
        0x90,
        0x9F,
        0x8F,
    ];

    public static byte[] Mutate(Random random, byte[] good, byte[]? other)
    {
        var bytes = new List<byte>(good);
        var steps = 1 + random.Next(random.Next(4) == 0 ? 8 : 2);
        for (var step = 0; step < steps; step++)
        {
            if (bytes.Count == 0)
            {
                bytes.Add((byte)random.Next(256));
                continue;
            }
            var at = random.Next(bytes.Count);
            var run = Math.Min(bytes.Count - at, 1 + random.Next(random.Next(3) == 0 ? 64 : 4));
            switch (random.Next(9))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = Edges[random.Next(Edges.Length)];
                    break;
                case 2:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 3:
                    bytes.RemoveRange(at, run);
                    break;
                case 4:
                    bytes.InsertRange(at, bytes.GetRange(at, run));
                    break;
                case 5:
                    for (var i = at; i < at + run; i++)
                        bytes[i] = 0;
                    break;
                case 6:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 7:
                    var junk = new byte[1 + random.Next(32)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    break;
                default:
                    if (other is { Length: > 0 })
                    {
                        // The head of one input on the tail of the other, at the same offset.
                        var cut = 1 + random.Next(Math.Max(1, Math.Min(bytes.Count, other.Length) - 1));
                        bytes.RemoveRange(cut, bytes.Count - cut);
                        bytes.AddRange(other.AsSpan(cut).ToArray());
                    }
                    else
                        bytes[at] = (byte)~bytes[at];
                    break;
            }
        }
        return [.. bytes];
    }
}
