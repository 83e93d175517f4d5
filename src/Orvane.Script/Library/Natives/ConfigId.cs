using System.IO.Hashing;

namespace Orvane.Script;

/// <summary>The numeric id of a string configuration id, as scripts compute it with <c>C("@m2/m2e")</c>.</summary>
public static class ConfigId
{
    static readonly byte[] Suffix = ".conf.js"u8.ToArray();

    const int StackLimit = 256;

    public static int Of(string? strid)
    {
        if (string.IsNullOrEmpty(strid))
            throw new ArgumentException("A configuration id cannot be empty");
        // Scripts ask for ids while they run, some of them every few seconds: a short id is hashed on the stack.
        var length = strid.Length - 1 + Suffix.Length;
        var buffer = length <= StackLimit ? stackalloc byte[length] : new byte[length];
        for (var i = 1; i < strid.Length; i++)
            buffer[i - 1] = (byte)(strid[i] & 0x7F);
        Suffix.CopyTo(buffer[(strid.Length - 1)..]);
        return (int)(Crc32.HashToUInt32(buffer) & 0x0FFFFFFF);
    }

    /// <summary>Adds the row <c>C(strid)</c> to a table.</summary>
    public static NativeTable AddTo(NativeTable table) => table.Func("C", Codecs.String.Arg("strid"), Codecs.Int, Of);
}
