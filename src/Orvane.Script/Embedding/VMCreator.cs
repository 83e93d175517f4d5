using System.Diagnostics;
using System.IO.Hashing;

namespace Orvane.Script;

/// <summary>Owns one type registry with the host's natives registered once, and makes VMs over a checked bundle.</summary>
public sealed class VMCreator : IVMCreator
{
    public VMCreator(TRELKBundle bundle)
    {
        Types = new Types();
        Bundle = bundle;
        bundle.Bindings.Register(Types);
        Fingerprint = NativeFingerprint.Of(Types);
    }

    public VMCreator(
        string bundlePath,
        Func<string, Stream> path2stream,
        IUserBindings bindings,
        Func<string, uint?>? expectedCrc = null
    )
        : this(new TRELKBundle(bundlePath, path2stream, bindings, expectedCrc)) { }

    public TRELKBundle Bundle { get; }
    public Types Types { get; }

    /// <summary>The digest of the registered natives that a bundle must have been compiled against.</summary>
    public string Fingerprint { get; }

    /// <summary>Receives the two load lines; the host points it at its log.</summary>
    public Action<string> Log { get; set; } = _ => { };

    public VM MakeVM()
    {
        var clock = Stopwatch.StartNew();
        Log("Loading TRELK from " + Bundle.Path + "...");
        byte[] bytes;
        using (var stream = Bundle.Stream)
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        VerifyChecksum(bytes);
        BundleCheck.Verify(bytes, Fingerprint);
        var vm = new VM(Types, new ModuleLoader(Types, bytes));
        Log($"Loading TRELK done in {clock.ElapsedMilliseconds} ms");
        return vm;
    }

    void VerifyChecksum(byte[] bytes)
    {
        if (Bundle.ExpectedCrc is not { } expected)
            return;
        uint? listed;
        try
        {
            listed = expected(Bundle.Path);
        }
        catch (KeyNotFoundException)
        {
            throw new InvalidDataException("The script bundle " + Bundle.Path + " is not in the content manifest");
        }
        if (listed == null)
            return;
        var actual = Crc32.HashToUInt32(bytes);
        if (actual != listed)
            throw new InvalidDataException(
                $"The script bundle {Bundle.Path} does not match the content manifest: CRC-32 {actual:x8}, listed {listed:x8}"
            );
    }
}
