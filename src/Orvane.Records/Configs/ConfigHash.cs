namespace Orvane.Records;

/// <summary>The string-id hash of the configuration bundle: CRC-32 over one byte per UTF-16 unit, the unit AND 0x7F.</summary>
public static class ConfigHash
{
    public static uint CRC32(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return 0;
        Span<byte> bytes = id.Length <= 256 ? stackalloc byte[id.Length] : new byte[id.Length];
        for (var i = 0; i < id.Length; i++)
            bytes[i] = (byte)(id[i] & 0x7F);
        return Crc32.Compute(bytes);
    }
}
