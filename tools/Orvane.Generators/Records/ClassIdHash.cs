/*
 * Turns a record name into its class id through a table-driven CRC-32, whose table is built once
 * in static initialisation.
 */
using System.Text;

namespace Orvane.Generators.Records;

/// <summary>The class-id rule: CRC-32 (ISO-HDLC) of the record name, keeping the low 28 bits.</summary>
internal static class ClassIdHash
{
    private static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Characters outside ASCII are encoded as '?', so names that differ only there share an id.
    /// For "123456789" the CRC 0xCBF43926 becomes 0x0BF43926.
    /// </summary>
    public static uint ForName(string name) => Crc32(Encoding.ASCII.GetBytes(name)) & 0x0FFFFFFF;

    public static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
