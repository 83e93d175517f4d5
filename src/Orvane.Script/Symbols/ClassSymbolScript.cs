/*
 * Creates instances as lists with one value for each entry of _all_members, in that order, so a
 * member's slot is also its index in the instance. Sync carries just the declaration, so Setup
 * must build that table before objects are created.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A class declared in a compiled module; its instances are value lists, one slot per member.</summary>
public class ClassSymbolScript : ClassSymbol
{
    public const uint CLASS_ID = 11;

    public ClassSymbolScript(Origin? origin, string name)
        : base(origin, name) => creator = CreateInstance;

    public ClassSymbolScript()
        : this(null, "") { }

    public override uint ClassId() => CLASS_ID;

    void CreateInstance(ExecState exec, ref Val v, IType type)
    {
        var lst = ValList.New(exec.vm);
        v = new Val
        {
            type = type,
            obj = lst,
            _refc = lst,
        };
        foreach (var m in _all_members ?? [])
            lst.Add(DefaultSlot(m));
    }

    /// <summary>
    /// Methods get a null filler to keep later fields at their index. Strings start as "", other
    /// variables as a value with just the type set.
    /// </summary>
    static Val DefaultSlot(Symbol m)
    {
        if (m is not VariableSymbol vs)
            return VM.Null;
        var t = vs.type.Get();
        return ReferenceEquals(t, Types.String) ? Val.NewStr("") : new Val { type = t };
    }

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        Marshall.SyncTypeRef(ctx, ref _super_class);
        Marshall.Sync(ctx, members);
        Marshall.Sync(ctx, implements);
    }
}
