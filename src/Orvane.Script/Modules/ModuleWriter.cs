using System.Buffers.Binary;
using System.Text;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>Writes a compiled module blob, the format the loader reads; used by the compiler and tests.</summary>
public sealed class ModuleWriter
{
    public string name = "";
    public string file_path = "";
    public int init_func_idx = -1;
    public readonly List<string> imports = [];
    public readonly TypeRefIndex type_refs = new();
    public Namespace ns = new();
    public byte[] initcode = [];
    public byte[] bytecode = [];
    public readonly List<Const> constants = [];
    public int total_gvars_num;
    public int local_gvars_mark;
    public readonly List<(int ip, int line)> lines = [];
    public readonly List<(int func_ip, int slot, string name)> local_names = [];

    /// <summary>The signature of each function written in place, by its code address.</summary>
    public readonly List<(int ip, ProxyType signature)> lambdas = [];

    /// <summary>Adds a type reference, and first every reference an inline type refers to; returns its index.</summary>
    public int Intern(ProxyType p)
    {
        switch (p.Get())
        {
            case GenericArrayTypeSymbol a:
                Intern(a.item_type);
                break;
            case GenericMapTypeSymbol m:
                Intern(m.key_type);
                Intern(m.val_type);
                break;
            case TupleType t:
                t.items.ForEach(i => Intern(i));
                break;
            case FuncSignature s:
                InternSignature(s);
                break;
            case RefType r:
                Intern(r.subj);
                break;
        }
        for (int i = 0; i < type_refs.Count; i++)
            if (Same(type_refs.all[i], p))
                return i;
        type_refs.SetAt(type_refs.Count, p);
        return type_refs.Count - 1;
    }

    // Two references the writer cannot resolve are told apart by path, so that names bound later stay distinct.
    static bool Same(ProxyType a, ProxyType b)
    {
        var ta = a.Get();
        var tb = b.Get();
        if (ta == null && tb == null)
            return a.path.Equals(b.path);
        return ta != null && ta.Equals(tb);
    }

    void InternSignature(FuncSignature s)
    {
        Intern(s.return_type);
        s.arg_types.ForEach(a => Intern(a));
    }

    /// <summary>Interns every type reference the namespace's symbols will write.</summary>
    public void InternSymbolTypes()
    {
        Intern(default);
        ns.ForAllLocalSymbols(InternOf);
    }

    void InternOf(Symbol s)
    {
        switch (s)
        {
            case VariableSymbol v:
                Intern(v.type);
                break;
            case FuncSymbol f:
                InternSignature(f.signature);
                foreach (var a in f.members)
                    InternOf(a);
                break;
            case ClassSymbolScript c:
                Intern(c._super_class);
                c.implements.list.ForEach(i => Intern(i));
                foreach (var m in c.members)
                    InternOf(m);
                break;
            case InterfaceSymbolScript i:
                i.inherits.list.ForEach(t => Intern(t));
                foreach (var m in i.members)
                    InternOf(m);
                break;
        }
    }

    public byte[] ToArray()
    {
        InternSymbolTypes();
        var lambda_refs = lambdas.ConvertAll(l => (l.ip, type: Intern(l.signature)));
        var (offsets, typeBlock) = WriteTypeRefs();
        var symbolBlock = WriteSymbols();
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(ModuleDeclared.STREAM_VERSION);
        w.Write(name);
        w.Write(file_path);
        w.Write(init_func_idx);
        w.Write(imports.Count);
        imports.ForEach(w.Write);
        w.Write(offsets.Count);
        offsets.ForEach(w.Write);
        WriteBlock(w, typeBlock);
        WriteBlock(w, symbolBlock);
        WriteBlock(w, initcode);
        WriteBlock(w, bytecode);
        WriteBlock(w, WriteConstants());
        w.Write(total_gvars_num);
        w.Write(local_gvars_mark);
        w.Write(lines.Count);
        foreach (var (ip, line) in lines)
        {
            w.Write(ip);
            w.Write(line);
        }
        w.Write(lambda_refs.Count);
        foreach (var (ip, type) in lambda_refs)
        {
            w.Write(ip);
            w.Write(type);
        }
        WriteLocalNames(w);
        return ms.ToArray();
    }

    (List<int>, byte[]) WriteTypeRefs()
    {
        var writer = new MsgPackDataWriter();
        var ctx = SyncContext.NewWriter(writer, type_refs);
        var offsets = new List<int>();
        for (int i = 0; i < type_refs.Count; i++)
        {
            offsets.Add(writer.Length);
            var p = type_refs.Get(i);
            Marshall.Sync(ctx, ref p);
        }
        return (offsets, writer.ToArray());
    }

    byte[] WriteSymbols()
    {
        var writer = new MsgPackDataWriter();
        Marshall.Sync(SyncContext.NewWriter(writer, type_refs), ns);
        return writer.ToArray();
    }

    byte[] WriteConstants()
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(constants.Count);
        foreach (var c in constants)
        {
            w.Write((byte)c.type);
            if (c.type == ConstType.STR)
                w.Write(c.str);
            else
                w.Write(c.num);
        }
        return ms.ToArray();
    }

    void WriteLocalNames(BinaryWriter w)
    {
        if (local_names.Count == 0)
            return;
        w.Write(true);
        var byFunc = local_names.GroupBy(l => l.func_ip).ToList();
        w.Write(byFunc.Count);
        foreach (var g in byFunc)
        {
            w.Write(g.Key);
            w.Write(g.Count());
            foreach (var (_, slot, n) in g)
            {
                w.Write(slot);
                w.Write(n);
            }
        }
    }

    static void WriteBlock(BinaryWriter w, byte[] block)
    {
        w.Write(block.Length);
        w.Write(block);
    }
}

/// <summary>Writes a script bundle: the header and one entry per module.</summary>
public sealed class BundleWriter
{
    readonly List<(ModuleBinaryFormat format, string name, byte[] data)> entries = [];

    public BundleWriter Add(string name, byte[] blob, ModuleBinaryFormat format = ModuleBinaryFormat.FMT_BIN)
    {
        entries.Add((format, name, blob));
        return this;
    }

    /// <summary>An entry whose payload is an LZ4 block behind its decompressed size.</summary>
    public BundleWriter AddLz4(string name, int decompressedSize, ReadOnlySpan<byte> block)
    {
        var payload = new byte[4 + block.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(payload, (uint)decompressedSize);
        block.CopyTo(payload.AsSpan(4));
        entries.Add((ModuleBinaryFormat.FMT_LZ4, name, payload));
        return this;
    }

    public byte[] ToArray()
    {
        var w = new MsgPackDataWriter();
        w.WriteI32(2);
        w.WriteI32(1);
        w.WriteI32(entries.Count);
        foreach (var (format, name, data) in entries)
        {
            w.WriteI32((int)format);
            w.WriteString(name);
            w.WriteBin(data);
        }
        return w.ToArray();
    }
}
