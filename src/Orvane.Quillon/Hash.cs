namespace Orvane.Quillon;

/// <summary>The hash a record carries over its payload.</summary>
public enum HashType
{
    FNV1a32 = 0,
    FNV1a64 = 1,
}

/// <summary>A hash over bytes; the result is little-endian, four bytes for 32 bits and eight for 64.</summary>
public interface IHashFunction
{
    byte[] Calc(byte[] data);
}

/// <summary>The parameters of one FNV-1a width.</summary>
public interface IFNV1aConfig
{
    Type GetConfigType();
}

public sealed class FNV1a32Config : IFNV1aConfig
{
    public uint Prime { get; set; } = 0x01000193;

    public uint Offset { get; set; } = 0x811C9DC5;

    public Type GetConfigType() => typeof(uint);
}

public sealed class FNV1a64Config : IFNV1aConfig
{
    public ulong Prime { get; set; } = 0x100000001B3;

    public ulong Offset { get; set; } = 0xCBF29CE484222325;

    public Type GetConfigType() => typeof(ulong);
}

/// <summary>FNV-1a: each byte is XORed into the value, which is then multiplied by the prime.</summary>
public sealed class FNV1a(IFNV1aConfig config) : IHashFunction
{
    public IFNV1aConfig config { get; } = config;

    public static FNV1a Bit32() => new(new FNV1a32Config());

    public static FNV1a Bit64() => new(new FNV1a64Config());

    public byte[] Calc(byte[] data)
    {
        var bytes =
            config.GetConfigType() == typeof(ulong)
                ? BitConverter.GetBytes(Calc64(data))
                : BitConverter.GetBytes(Calc32(data));
        if (!BitConverter.IsLittleEndian)
            Array.Reverse(bytes);
        return bytes;
    }

    public uint Calc32(byte[] data) => Calc32(data.AsSpan());

    public uint Calc32(ReadOnlySpan<byte> data)
    {
        var c = config as FNV1a32Config ?? new FNV1a32Config();
        var (value, prime) = (c.Offset, c.Prime);
        foreach (var b in data)
            value = unchecked((value ^ b) * prime);
        return value;
    }

    public ulong Calc64(byte[] data) => Calc64(data.AsSpan());

    public ulong Calc64(ReadOnlySpan<byte> data)
    {
        var c = config as FNV1a64Config ?? new FNV1a64Config();
        var (value, prime) = (c.Offset, c.Prime);
        foreach (var b in data)
            value = unchecked((value ^ b) * prime);
        return value;
    }
}

/// <summary>The pipeline's hash holder: a 32-bit value, the low half when the function is 64-bit.</summary>
public sealed class Hash(IHashFunction func)
{
    public IHashFunction func { get; } = func;

    public static Hash Create(HashType hash_type) => new(hash_type == HashType.FNV1a64 ? FNV1a.Bit64() : FNV1a.Bit32());

    public uint Calc(byte[] data) => Calc(data.AsSpan());

    public uint Calc(ReadOnlySpan<byte> data)
    {
        if (func is FNV1a { config: FNV1a32Config } fnv)
            return fnv.Calc32(data);
        if (func is FNV1a { config: FNV1a64Config } wide)
            return (uint)wide.Calc64(data);
        var bytes = func.Calc(data.ToArray());
        return (uint)(bytes[0] | bytes[1] << 8 | bytes[2] << 16 | bytes[3] << 24);
    }
}
