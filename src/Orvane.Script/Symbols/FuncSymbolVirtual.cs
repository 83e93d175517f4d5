/*
 * Gathers the implementations of one virtual method, starting from the signature and arguments of
 * its base declaration. AddOverride appends to overrides and owners together, so equal positions
 * belong to one class, and GetTopOverride takes the latest entry.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The slot of a virtual method in one class's member table, with its overrides.</summary>
public sealed class FuncSymbolVirtual : FuncSymbol
{
    public readonly int default_args_num;
    public readonly List<FuncSymbol> overrides = [];
    public readonly List<ProxyType> owners = [];

    public FuncSymbolVirtual(Origin? origin, string name, FuncSignature signature, int default_args_num)
        : base(origin, name, signature) => this.default_args_num = default_args_num;

    public FuncSymbolVirtual(FuncSymbolScript proto)
        : base(proto.origin, proto.name, proto.signature)
    {
        default_args_num = proto._default_args_num;
        attribs = proto.attribs;
        // Fills the table directly and not through Add, so the shared argument symbols keep the
        // scope and slot they have.
        foreach (var a in proto.members)
        {
            members.list.Add(a);
            members.name2idx[a.name] = members.list.Count - 1;
        }
    }

    /// <summary>
    /// Throws when nothing has been added yet, since the list has no last item.
    /// </summary>
    public FuncSymbol GetTopOverride() => overrides[^1];

    public void AddOverride(ClassSymbol owner, FuncSymbol fs)
    {
        // Checked before anything changes, so a mismatch leaves fs and both lists untouched.
        if (!fs.signature.Equals(signature))
            throw new SymbolError(
                fs,
                "virtual method signatures don't match, base: '" + signature + "', override: '" + fs.signature + "'"
            );
        fs._virtual = this;
        owners.Add(new ProxyType(owner));
        overrides.Add(fs);
    }

    public override void Define(Symbol sym) => throw new NotImplementedException();

    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) => throw new NotImplementedException();
}
