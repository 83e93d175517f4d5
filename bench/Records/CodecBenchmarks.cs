using BenchmarkDotNet.Attributes;
using K4os.Compression.LZ4;
using Orvane.Records;

namespace Tirra.Bench.Records;

/// <summary>CRC-32 against System.IO.Hashing, and LZ4 block decoding against K4os.</summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private byte[] _data = null!;
    private byte[] _block = null!;
    private readonly byte[] _output = new byte[1 << 20];
    private readonly byte[] _read = new byte[8192];
    private readonly Lz4DecoderStream _decoder = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        _data = new byte[1 << 20];
        for (var i = 0; i < _data.Length; i++)
            _data[i] = i > 1000 && random.Next(3) != 0 ? _data[i - random.Next(1, 1000)] : (byte)random.Next(64);
        var block = new byte[LZ4Codec.MaximumOutputSize(_data.Length)];
        _block = block[..LZ4Codec.Encode(_data, block)];
    }

    [Benchmark]
    public uint Crc32Ours() => Crc32.Compute(_data);

    [Benchmark]
    public uint Crc32Library() => System.IO.Hashing.Crc32.HashToUInt32(_data);

    /// <summary>As the configuration chunks are read: straight into a buffer of the decoded size.</summary>
    [Benchmark]
    public int Lz4OursWhole()
    {
        _decoder.Reset(new MemoryStream(_block, 0, _block.Length, false, true), long.MaxValue);
        int total = 0,
            read;
        while ((read = _decoder.Read(_output, total, _output.Length - total)) > 0)
            total += read;
        return total;
    }

    /// <summary>As a stream drained in small pieces: every piece is also kept as history.</summary>
    [Benchmark]
    public int Lz4Ours()
    {
        // As the game's loaders do: a visible buffer, read in place.
        _decoder.Reset(new MemoryStream(_block, 0, _block.Length, false, true), long.MaxValue);
        int total = 0,
            read;
        while ((read = _decoder.Read(_read, 0, _read.Length)) > 0)
            total += read;
        return total;
    }

    [Benchmark]
    public int Lz4Library() => LZ4Codec.Decode(_block, _output);
}
