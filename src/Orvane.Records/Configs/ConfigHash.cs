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

    /// <summary>
    /// The numeric id that a string id gets unless the code fixes another: the CRC-32 of the id without its "@",
    /// each unit AND 0x7F, followed by ".conf.js", keeping the low 28 bits. Scripts compute ids the same way.
    /// </summary>
    public static uint NumericId(string strid)
    {
        var text = (strid.StartsWith('@') ? strid[1..] : strid) + ".conf.js";
        var bytes = new byte[text.Length];
        for (var i = 0; i < text.Length; i++)
            bytes[i] = (byte)(text[i] & 0x7F);
        return Crc32.Compute(bytes) & 0x0FFFFFFF;
    }
}
