using System.Text;
using MessagePack;

namespace Orvane.Script;

/// <summary>Checks a script bundle before any of it runs: its shape, no file references, and the natives it expects.</summary>
public static class BundleCheck
{
    /// <summary>The entry our compiler writes with the fingerprint of the natives it linked against.</summary>
    public const string FingerprintEntry = "$natives";

    const int FileReference = 2;

    public static void Verify(byte[] bundle, string fingerprint)
    {
        string? found;
        try
        {
            found = ReadFingerprint(bundle);
        }
        catch (Exception e)
            when (e
                    is MessagePackSerializationException
                        or EndOfStreamException
                        or InvalidOperationException
                        or OverflowException
                        or DecoderFallbackException
            )
        {
            throw new InvalidDataException("The script bundle is damaged: " + e.Message, e);
        }
        if (found == null)
            throw new InvalidDataException("The script bundle does not say which natives it was compiled against");
        if (found != fingerprint)
            throw new InvalidDataException("The script bundle was compiled against other natives; rebuild the scripts");
    }

    static string? ReadFingerprint(byte[] bundle)
    {
        var reader = new MessagePackReader(bundle);
        if (reader.ReadInt32() != 2)
            throw new InvalidDataException("Bad file format");
        if (reader.ReadInt32() != 1)
            throw new InvalidDataException("Bad file version");
        var count = reader.ReadInt32();
        string? fingerprint = null;
        for (var i = 0; i < count; i++)
        {
            var format = reader.ReadInt32();
            var name = ReadText(ref reader);
            // A downloaded bundle must carry its code; a path inside it could name any file to run.
            if (format == FileReference)
                throw new InvalidDataException("The script bundle refers to a file for module '" + name + "'; refused");
            if (name == FingerprintEntry)
                fingerprint = ReadText(ref reader);
            else
                reader.Skip();
        }
        return fingerprint;
    }

    static string ReadText(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType == MessagePackType.Binary)
        {
            var bytes = reader.ReadBytes() ?? throw new InvalidDataException("missing bytes");
            return Encoding.UTF8.GetString(System.Buffers.BuffersExtensions.ToArray(bytes));
        }
        return reader.ReadString() ?? "";
    }
}
