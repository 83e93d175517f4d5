/*
 * Serialises a namespace tree as nested arrays in which a field is known only by its place.
 * WriteTable writes a member list and WriteGeneric picks the form by kind, calling back into
 * WriteTable for inner namespaces. Types are stored as indexes into the shared table, so this runs
 * before that table is written, but after code emission, which sets the function addresses.
 */
using Orvane.ScriptCompiler.Semantics;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>Writes a module's namespace tree in the VM's stored symbol form.</summary>
public sealed class SymbolWriter(TypeRefTable types)
{
    readonly MsgPack _w = new();

    public byte[] Write(CNamespace root)
    {
        WriteNamespaceFields(root);
        return _w.ToArray();
    }

    void WriteNamespaceFields(CNamespace ns)
    {
        // The root carries no class id, unlike a namespace nested in a table.
        _w.Begin();
        _w.Str(ns.Name);
        WriteTable(ns.Members.Values.ToList());
        _w.Int(0);
        _w.End();
    }

    void WriteTable(IReadOnlyList<object> members)
    {
        // A table is an array whose single element is the array of members, hence the two Begins;
        // arguments and enum items use the same shape.
        _w.Begin();
        _w.Begin();
        // Positions start again at 0 in each namespace and count members of every kind, not just
        // functions.
        for (var i = 0; i < members.Count; i++)
            WriteGeneric(members[i], i);
        _w.End();
        _w.End();
    }

    void WriteGeneric(object member, int position)
    {
        switch (member)
        {
            case CNamespace ns:
                _w.Begin();
                _w.UInt(ClassIds.Namespace);
                _w.Str(ns.Name);
                WriteTable(ns.Members.Values.ToList());
                _w.Int(0);
                _w.End();
                break;
            case ScriptFunc f:
                WriteFunc(f, position);
                break;
            case GlobalVar g:
                _w.Begin();
                _w.UInt(ClassIds.GlobalVariable);
                _w.Str(g.Name);
                _w.Int(types.IndexOf(g.Type));
                _w.Int(g.Index);
                _w.Bool(false);
                _w.End();
                break;
            case EnumType e:
                WriteEnum(e);
                break;
        }
    }

    void WriteFunc(ScriptFunc f, int position)
    {
        _w.Begin();
        _w.UInt(ClassIds.FuncScript);
        _w.Str(f.Name);
        _w.UInt(f.Signature.IsCoro ? 1u : 0u);
        _w.Begin();
        types.WriteSignatureFields(_w, f.Signature);
        _w.End();
        _w.Int(position);
        _w.Begin();
        _w.Begin();
        // Names come from the declaration and types from the signature, so the two lists must run
        // in parallel.
        for (var i = 0; i < f.Decl.Params.Count; i++)
        {
            _w.Begin();
            _w.UInt(ClassIds.FuncArg);
            _w.Str(f.Decl.Params[i].Name);
            _w.Int(types.IndexOf(f.Signature.Args[i]));
            _w.Int(i);
            _w.Bool(false);
            _w.End();
        }
        _w.End();
        _w.End();
        _w.Int(f.Locals.Count);
        _w.Int(0);
        _w.Int(f.Ip);
        _w.End();
    }

    void WriteEnum(EnumType e)
    {
        _w.Begin();
        _w.UInt(ClassIds.EnumScript);
        // Only the last part of the path is written, as the enclosing namespaces already supply
        // the rest.
        _w.Str(e.Path[^1]);
        _w.Begin();
        _w.Begin();
        foreach (var (name, value) in e.Items)
        {
            _w.Begin();
            _w.UInt(ClassIds.EnumItem);
            _w.Str(name);
            _w.Int(value);
            _w.End();
        }
        _w.End();
        _w.End();
        _w.End();
    }
}
