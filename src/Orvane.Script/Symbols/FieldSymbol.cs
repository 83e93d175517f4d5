/*
 * Describes a field by its type, its flags and the callbacks that read, write or reference it. A
 * native field gets its callbacks from the binding, whereas a script field installs its own pair,
 * which index the instance's value list by scope_idx.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A field, read and written through the callbacks it carries.</summary>
public class FieldSymbol : VariableSymbol
{
    public delegate void FieldGetter(ExecState? exec, Val v, ref Val res, FieldSymbol fld);

    public delegate void FieldSetter(ExecState? exec, ref Val v, Val nv, FieldSymbol fld);

    public delegate ValRef FieldRef(ExecState? exec, Val v, FieldSymbol fld);

    /// <summary>
    /// May be null in the base class, so a binding can leave out an accessor; callers must allow
    /// for that.
    /// </summary>
    public FieldGetter? getter;
    public FieldSetter? setter;
    public FieldRef? getref;
    public FieldAttrib _attribs;

    public FieldSymbol(
        Origin? origin,
        string name,
        ProxyType type,
        FieldGetter? getter,
        FieldSetter? setter,
        FieldRef? getref = null
    )
        : this(origin, name, FieldAttrib.None, type, getter, setter, getref) { }

    public FieldSymbol(
        Origin? origin,
        string name,
        FieldAttrib attribs,
        ProxyType type,
        FieldGetter? getter,
        FieldSetter? setter,
        FieldRef? getref = null
    )
        : base(origin, name, type)
    {
        _attribs = attribs;
        this.getter = getter;
        this.setter = setter;
        this.getref = getref;
    }

    protected FieldSymbol() { }

    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) => throw new NotImplementedException();
}

/// <summary>A field of a script class: a slot of the instance's value list.</summary>
public sealed class FieldSymbolScript : FieldSymbol
{
    public new const uint CLASS_ID = 9;

    public FieldSymbolScript(Origin? origin, string name, ProxyType type)
        : base(origin, name, type, null, null) => InstallAccessors();

    /// <summary>
    /// Sync does not carry delegates, so the constructor used for loading must install them too.
    /// </summary>
    public FieldSymbolScript() => InstallAccessors();

    void InstallAccessors()
    {
        getter = Get;
        setter = Set;
    }

    /// <summary>
    /// With scope_idx 2 this reads the third value of the list. The index must be the one the class
    /// setup assigned, and v must hold a ValList, or the cast fails.
    /// </summary>
    static void Get(ExecState? exec, Val v, ref Val res, FieldSymbol fld) => res = ((ValList)v.obj!)[fld.scope_idx];

    /// <summary>
    /// Changes the list that v refers to and leaves v itself untouched, so other holders of the
    /// same instance see the new value.
    /// </summary>
    static void Set(ExecState? exec, ref Val v, Val nv, FieldSymbol fld) =>
        ((ValList)v.obj!).ReplaceAt(fld.scope_idx, nv);

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        Marshall.SyncTypeRef(ctx, ref type);
        // Sync works through a ref, so the index and the flags pass through locals and are stored
        // back afterwards.
        var idx = scope_idx;
        Marshall.Sync(ctx, ref idx);
        scope_idx = idx;
        var a = (byte)_attribs;
        Marshall.Sync(ctx, ref a);
        _attribs = (FieldAttrib)a;
    }
}
