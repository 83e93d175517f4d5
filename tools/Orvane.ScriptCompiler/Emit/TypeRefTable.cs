using Orvane.ScriptCompiler.Semantics;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>A module's table of type references: named types by path, composed types inline.</summary>
public sealed class TypeRefTable
{
    readonly List<CType> _types = [];
    readonly Dictionary<string, int> _byKey = [];

    public int Count => _types.Count;

    /// <summary>The index of a type, adding it (and the types it is made of) when new.</summary>
    public int IndexOf(CType type)
    {
        // Enumeration values are ints at run time, and an int type needs no lookup by path.
        if (type is EnumType)
            type = CType.Int;
        var key = Key(type);
        if (_byKey.TryGetValue(key, out var found))
            return found;
        foreach (var part in Parts(type))
            IndexOf(part);
        _byKey[key] = _types.Count;
        _types.Add(type);
        return _types.Count - 1;
    }

    static string Key(CType type) => type.GetType().Name + ":" + type.Text;

    static IEnumerable<CType> Parts(CType type) =>
        type switch
        {
            ArrayType a => [a.Item],
            MapType m => [m.Key, m.Value],
            TupleType t => t.Items,
            FuncType f => [f.ReturnType, .. f.Args],
            _ => [],
        };

    /// <summary>The type-reference block and the offset of each entry in it.</summary>
    public (byte[] Block, List<int> Offsets) Write()
    {
        var block = new List<byte>();
        var offsets = new List<int>();
        foreach (var type in _types)
        {
            offsets.Add(block.Count);
            var w = new MsgPack();
            WriteEntry(w, type);
            block.AddRange(w.ToArray());
        }
        return ([.. block], offsets);
    }

    void WriteEntry(MsgPack w, CType type)
    {
        w.Begin();
        var inline = type is ArrayType or MapType or TupleType or FuncType;
        w.Bool(inline);
        w.Begin();
        if (inline)
            WriteInline(w, type);
        else
            WritePath(w, type);
        w.End();
        w.End();
    }

    static void WritePath(MsgPack w, CType type)
    {
        IReadOnlyList<string> path = type is NamedType n ? n.Path : [type.Text];
        w.Int(path.Count);
        foreach (var item in path)
            w.Str(item);
    }

    void WriteInline(MsgPack w, CType type)
    {
        switch (type)
        {
            case ArrayType a:
                w.UInt(ClassIds.GenericArray);
                w.Int(IndexOf(a.Item));
                break;
            case MapType m:
                w.UInt(ClassIds.GenericMap);
                w.Int(IndexOf(m.Key));
                w.Int(IndexOf(m.Value));
                break;
            case TupleType t:
                w.UInt(ClassIds.Tuple);
                w.Begin();
                foreach (var item in t.Items)
                    w.Int(IndexOf(item));
                w.End();
                break;
            case FuncType f:
                w.UInt(ClassIds.FuncSignature);
                WriteSignatureFields(w, f);
                break;
        }
    }

    /// <summary>The fields of a signature, as written inline and inside a function symbol.</summary>
    public void WriteSignatureFields(MsgPack w, FuncType f)
    {
        w.UInt(f.IsCoro ? 1u : 0u);
        w.Int(f.Returns.Count);
        w.Int(IndexOf(f.ReturnType));
        w.Begin();
        foreach (var arg in f.Args)
            w.Int(IndexOf(arg));
        w.End();
    }
}
