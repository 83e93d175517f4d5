/*
 * Computes CRC-32 checksums and compares a file's sum with an expected one, reading the file as a
 * stream.
 */
using System.IO.Hashing;
using System.Text;

namespace Orvane.Core;

/// <summary>CRC-32 of strings, streams and files, as content manifests and id buckets use it.</summary>
public static class Hash
{
    public static uint CRC32(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return 0;
        // ASCII encoding turns characters outside it into '?', so "é" and "ü" give the same sum.
        return Crc32.HashToUInt32(Encoding.ASCII.GetBytes(id));
    }

    public static uint CRC32(Stream s)
    {
        var crc = new Crc32();
        crc.Append(s);
        return crc.GetCurrentHashAsUInt32();
    }

    public static uint CRC32File(string path)
    {
        using var file = File.OpenRead(path);
        return CRC32(file);
    }

    /// <summary>
    /// Keeps the low 28 bits, so the result runs from 0 to 268435455.
    /// </summary>
    public static uint CRC28(string? id) => CRC32(id) & 0x0FFFFFFF;

    public static bool CheckFileCRC32(string path, uint crc) => CheckFileCRC32Verbose(path, crc, out _, out _);

    /// <summary>
    /// False comes in two forms: e set and fcrc 0 when the file could not be read, or e null and
    /// fcrc the actual sum when it differs.
    /// </summary>
    public static bool CheckFileCRC32Verbose(string path, uint crc, out uint fcrc, out Exception? e)
    {
        fcrc = 0;
        e = null;
        try
        {
            fcrc = CRC32File(path);
        }
        catch (Exception error)
        {
            e = error;
            return false;
        }
        if (fcrc == crc)
        {
            Log.Debug("File CRC32 OK: " + path);
            return true;
        }
        Log.Error("File CRC32 error: " + path + " " + fcrc + " VS " + crc);
        return false;
    }
}
