using System.Diagnostics;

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

    public VMCreator(string bundlePath, Func<string, Stream> path2stream, IUserBindings bindings)
        : this(new TRELKBundle(bundlePath, path2stream, bindings)) { }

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
        BundleCheck.Verify(bytes, Fingerprint);
        var vm = new VM(Types, new ModuleLoader(Types, bytes));
        Log($"Loading TRELK done in {clock.ElapsedMilliseconds} ms");
        return vm;
    }
}
