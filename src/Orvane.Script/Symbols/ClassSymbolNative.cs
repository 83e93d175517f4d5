/*
 * Adds to a class the host type, object getter and comparer it is bound with, and delays linking
 * its parents. The constructors store the super class and interfaces as unresolved references, so
 * bindings may be created before the types they name can be found. Setup resolves those references
 * into _super_class and implements, and then runs the common setup, which reads both.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A class bound to a host type by the native bindings.</summary>
public class ClassSymbolNative : ClassSymbol, INativeType
{
    /// <summary>
    /// Pending parent; emptied once resolved, which marks this half of the work as done.
    /// </summary>
    public ProxyType tmp_super_class;
    public List<ProxyType>? tmp_implements;
    public readonly System.Type? native_type;
    public readonly Func<Val, object?>? native_object_getter;
    public readonly IEqualityComparer<Val>? native_comparer;

    public ClassSymbolNative(
        Origin? origin,
        string name,
        VM.ClassCreator? creator,
        System.Type? native_type,
        Func<Val, object?>? native_object_getter,
        IEqualityComparer<Val>? native_comparer
    )
        : this(origin, name, default, null, creator, native_type, native_object_getter, native_comparer) { }

    public ClassSymbolNative(
        Origin? origin,
        string name,
        IList<ProxyType>? implements,
        VM.ClassCreator? creator,
        System.Type? native_type,
        Func<Val, object?>? native_object_getter,
        IEqualityComparer<Val>? native_comparer
    )
        : this(origin, name, default, implements, creator, native_type, native_object_getter, native_comparer) { }

    public ClassSymbolNative(
        Origin? origin,
        string name,
        ProxyType super_class,
        IList<ProxyType>? implements,
        VM.ClassCreator? creator,
        System.Type? native_type,
        Func<Val, object?>? native_object_getter,
        IEqualityComparer<Val>? native_comparer
    )
        : base(origin, name)
    {
        tmp_super_class = super_class;
        tmp_implements = implements == null ? null : [.. implements];
        this.creator = creator;
        this.native_type = native_type;
        this.native_object_getter = native_object_getter;
        this.native_comparer = native_comparer;
    }

    public static implicit operator ProxyType(ClassSymbolNative s) => new(s);

    public override string ToString() => "[native] " + name;

    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) => throw new NotImplementedException();

    public System.Type? GetNativeType() => native_type;

    /// <summary>
    /// Falls back to the value's own obj when there is no getter, and also when the getter returns
    /// null.
    /// </summary>
    public object? GetNativeObject(Val v) => native_object_getter?.Invoke(v) ?? v.obj;

    public IEqualityComparer<Val>? GetNativeComparer() => native_comparer;

    public override void Setup()
    {
        ResolvePending();
        base.Setup();
    }

    /// <summary>
    /// Can be called repeatedly: once both pending references are cleared it returns at once,
    /// whether the first call came from this class's Setup or from a subclass.
    /// </summary>
    void ResolvePending()
    {
        if (tmp_super_class.IsEmpty() && tmp_implements == null)
            return;
        ClassSymbol? sup = null;
        if (!tmp_super_class.IsEmpty())
        {
            sup =
                tmp_super_class.Get() as ClassSymbol
                ?? throw new InvalidOperationException("Parent class is not found: " + tmp_super_class);
            // Cleared before the call to the parent below, so classes that name each other as
            // parents end the recursion here; the loop is then reported when the chain is walked.
            tmp_super_class.Clear();
        }
        var ifaces = ResolvePendingInterfaces();
        // The parent may not have had its own Setup yet, and without its links this class's chain
        // and interface set would stop short. The cast demands that a native class's parent is
        // native as well.
        if (sup != null)
        {
            ((ClassSymbolNative)sup).ResolvePending();
            _super_class = new ProxyType(sup);
        }
        // An empty list leaves implements as it was.
        if (ifaces is { Count: > 0 })
        {
            implements.Clear();
            foreach (var i in ifaces)
                implements.Add(i);
        }
    }

    List<InterfaceSymbol>? ResolvePendingInterfaces()
    {
        if (tmp_implements == null)
            return null;
        var result = new List<InterfaceSymbol>();
        foreach (var p in tmp_implements)
            result.Add(
                p.Get() as InterfaceSymbol
                    ?? throw new InvalidOperationException("Implemented interface not found: " + p)
            );
        tmp_implements = null;
        return result;
    }
}
