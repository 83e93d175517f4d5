using System.IO.Hashing;

namespace Orvane.Records;

/// <summary>
/// The check a saved record carries, so that a damaged file is told from a good one. It follows the record inside
/// the encrypted bytes, where a reader that stops after the record finds only its padding: a marker that never
/// starts a MessagePack value, the version of the check, and the 128-bit XXH3 digest of the record's bytes (it
/// guards against damage; the encryption is what keeps others out). The zero bytes that fill the last block come
/// after it.
///
/// A file written before saves carried the check holds the record and at most one block of zero bytes; it is read
/// as before. Anything else after the record (a digest that does not match, a check of an unknown version, bytes
/// that are neither a check nor the padding) makes the file unreadable.
/// </summary>
public static class SaveCheck
{
    /// <summary>A byte that MessagePack leaves unused, so no record begins or continues with it.</summary>
    public const byte Marker = 0xC1;

    public const byte Version = 1;

    private const int DigestLength = 16;

    /// <summary>The bytes the check adds after the record.</summary>
    public const int Length = 2 + DigestLength;

    // The padding of the last block; a file without the check never has more after its record.
    private const int Block = 16;

    // Written straight into the given room: a save every minute makes nothing for its check.
    private static void Digest(ReadOnlySpan<byte> record, Span<byte> into) => XxHash128.Hash(record, into);

    /// <summary>Writes the check of this record into the given room, at least <see cref="Length"/> bytes.</summary>
    public static void Write(ReadOnlySpan<byte> record, Span<byte> into)
    {
        into[0] = Marker;
        into[1] = Version;
        Digest(record, into.Slice(2, DigestLength));
    }

    /// <summary>
    /// Null when what follows the record is a matching check and padding, or only padding (a file from before the
    /// check); otherwise why the file cannot be trusted.
    /// </summary>
    public static string? Verify(ReadOnlySpan<byte> record, ReadOnlySpan<byte> rest)
    {
        if (rest.IndexOfAnyExcept((byte)0) < 0)
            return rest.Length < Block ? null : "more than one block of padding after the record";
        if (rest[0] != Marker)
            return "unexpected bytes after the record";
        if (rest.Length < Length)
            return "the check after the record is cut short";
        if (rest[1] != Version)
            return "the check after the record has unknown version " + rest[1];
        Span<byte> digest = stackalloc byte[DigestLength];
        Digest(record, digest);
        if (!digest.SequenceEqual(rest.Slice(2, DigestLength)))
            return "the record does not match its check";
        var padding = rest[Length..];
        if (padding.Length >= Block || padding.IndexOfAnyExcept((byte)0) >= 0)
            return "unexpected bytes after the check";
        return null;
    }
}
