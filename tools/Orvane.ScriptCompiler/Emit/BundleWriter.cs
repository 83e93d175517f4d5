namespace Orvane.ScriptCompiler.Emit;

/// <summary>Writes the script bundle: a header, then one entry per module with its blob.</summary>
public static class BundleWriter
{
    public const int Format = 2;
    public const int Version = 1;
    public const int PlainEntry = 0;

    /// <summary>The entry that holds the fingerprint of the natives the bundle was compiled against.</summary>
    public const string FingerprintEntry = "$natives";

    public static byte[] Write(IReadOnlyList<(string Name, byte[] Blob)> modules, string fingerprint)
    {
        var w = new MsgPack();
        w.Int(Format);
        w.Int(Version);
        w.Int(modules.Count + 1);
        foreach (var (name, blob) in modules)
        {
            w.Int(PlainEntry);
            w.Str(name);
            w.Bin(blob);
        }
        w.Int(PlainEntry);
        w.Str(FingerprintEntry);
        w.Bin(System.Text.Encoding.UTF8.GetBytes(fingerprint));
        return w.ToArray();
    }
}
