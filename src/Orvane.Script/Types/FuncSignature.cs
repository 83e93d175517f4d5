/*
 * Describes a callable by its flags, return type and argument types, and derives from them a text
 * that serves as its name and hash source. Update rebuilds that text; AddArg, the constructor with
 * arguments and a reading Sync call it. Code that changes attribs, _return_type or arg_types
 * directly must call Update itself for the name to follow. Equals compares the types, not the
 * text.
 */
using System.Text;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The type of a function or function pointer: attributes, return type and argument types.</summary>
public sealed class FuncSignature : IEphemeralType, IEquatable<FuncSignature>
{
    public const uint CLASS_ID = 14;

    public string name = "";
    public ProxyType _return_type;
    public int _return_args_num = -1;
    public readonly List<ProxyType> arg_types = [];
    byte _attribs;

    public FuncSignature() { }

    public FuncSignature(FuncSignatureAttrib attribs, ProxyType return_type, params ProxyType[] args)
    {
        _attribs = (byte)attribs;
        _return_type = return_type;
        arg_types.AddRange(args);
        Update();
    }

    public ProxyType return_type => _return_type;

    public FuncSignatureAttrib attribs
    {
        get => (FuncSignatureAttrib)_attribs;
        set => _attribs = (byte)value;
    }

    public void AddArg(ProxyType t)
    {
        arg_types.Add(t);
        Update();
    }

    public int GetArgsNum() => arg_types.Count;

    /// <summary>
    /// -1 marks a count not worked out yet. Void gives 0, a tuple its item count (2 for a bool and
    /// an int), and other types 1, as does a return type for which Get yields null. The number is
    /// kept, so a later change of _return_type does not alter it.
    /// </summary>
    public int GetReturnedArgsNum()
    {
        if (_return_args_num == -1)
            _return_args_num = _return_type.Get() switch
            {
                null => 1,
                VoidSymbol => 0,
                TupleType t => t.Count,
                _ => 1,
            };
        return _return_args_num;
    }

    /// <summary>
    /// With both flags set, return type `int` and arguments `int` and `string`, the name becomes
    /// `coro func int(int,...string)`. The dots go before the last argument only.
    /// </summary>
    public void Update()
    {
        var sb = new StringBuilder();
        if ((attribs & FuncSignatureAttrib.Coro) != 0)
            sb.Append("coro ");
        sb.Append("func ").Append(_return_type.ToString()).Append('(');
        for (int i = 0; i < arg_types.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            if (i == arg_types.Count - 1 && (attribs & FuncSignatureAttrib.VariadicArgs) != 0)
                sb.Append("...");
            sb.Append(arg_types[i].ToString());
        }
        name = sb.Append(')').ToString();
    }

    public string GetName() => name;

    public override string ToString() => name;

    public uint ClassId() => CLASS_ID;

    public void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref _attribs);
        // Works the count out before it is written, so that -1 is not stored and a reader has the
        // number without resolving the return type.
        if (!ctx.is_read)
            GetReturnedArgsNum();
        Marshall.Sync(ctx, ref _return_args_num);
        Marshall.SyncTypeRef(ctx, ref _return_type);
        if (ctx.is_read)
            arg_types.Clear();
        Marshall.SyncTypeRefs(ctx, arg_types);
        // The name is not synced, so it is rebuilt once the flags and types have been read.
        if (ctx.is_read)
            Update();
    }

    public bool Equals(FuncSignature? o)
    {
        if (o == null)
            return false;
        if (ReferenceEquals(this, o))
            return true;
        // The test runs one way: a coro signature does not equal a plain one, while a plain one
        // accepts a coro one with the same types.
        if ((attribs & FuncSignatureAttrib.Coro) != 0 && (o.attribs & FuncSignatureAttrib.Coro) == 0)
            return false;
        if (!_return_type.Equals(o._return_type) || arg_types.Count != o.arg_types.Count)
            return false;
        for (int i = 0; i < arg_types.Count; i++)
            if (!arg_types[i].Equals(o.arg_types[i]))
                return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is FuncSignature s && Equals(s);

    public override int GetHashCode() => name.GetHashCode();
}
