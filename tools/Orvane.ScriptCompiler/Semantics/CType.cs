namespace Orvane.ScriptCompiler.Semantics;

/// <summary>A type as the checker sees it; named types are written to modules by path, composed ones inline.</summary>
public abstract class CType
{
    public static readonly BuiltinType Int = new("int", isNumber: true);
    public static readonly BuiltinType Float = new("float", isNumber: true);
    public static readonly BuiltinType Bool = new("bool", isNumber: true);
    public static readonly BuiltinType String = new("string", isNumber: false);
    public static readonly BuiltinType Any = new("any", isNumber: false);
    public static readonly BuiltinType Void = new("void", isNumber: false);
    public static readonly BuiltinType Null = new("null", isNumber: false);

    /// <summary>The text the VM prints for the type and the one by which it finds named types.</summary>
    public abstract string Text { get; }

    public bool IsNumeric => this is BuiltinType { IsNumber: true } or EnumType;

    /// <summary>True when values of the type may hold an object, so copies must keep their handles.</summary>
    public bool HoldsObject => !IsNumeric;

    public override string ToString() => Text;

    public virtual bool SameAs(CType other) => ReferenceEquals(this, other);
}

/// <summary>One of the VM's built-in types, found by its name in the registry's namespace.</summary>
public sealed class BuiltinType(string name, bool isNumber) : CType
{
    public string Name { get; } = name;
    public bool IsNumber { get; } = isNumber;
    public override string Text => Name;
}

/// <summary>A type declared in some namespace, found by its dotted path.</summary>
public abstract class NamedType(IReadOnlyList<string> path) : CType
{
    public IReadOnlyList<string> Path { get; } = path;
    public override string Text => string.Join('.', Path);
}

/// <summary><c>[]T</c>.</summary>
public sealed class ArrayType(CType item) : CType
{
    public CType Item { get; } = item;
    public override string Text => "[]" + Item.Text;

    public override bool SameAs(CType other) => other is ArrayType a && a.Item.SameAs(Item);
}

/// <summary><c>[K]V</c>.</summary>
public sealed class MapType(CType key, CType value) : CType
{
    public CType Key { get; } = key;
    public CType Value { get; } = value;
    public override string Text => "[" + Key.Text + "]" + Value.Text;

    public override bool SameAs(CType other) => other is MapType m && m.Key.SameAs(Key) && m.Value.SameAs(Value);
}

/// <summary>The several results of a function.</summary>
public sealed class TupleType(IReadOnlyList<CType> items) : CType
{
    public IReadOnlyList<CType> Items { get; } = items;
    public override string Text => string.Join(",", Items.Select(i => i.Text));

    public override bool SameAs(CType other) =>
        other is TupleType t && t.Items.Count == Items.Count && t.Items.Zip(Items).All(p => p.First.SameAs(p.Second));
}

/// <summary>The signature of a function or function pointer.</summary>
public sealed class FuncType(bool isCoro, IReadOnlyList<CType> returns, IReadOnlyList<CType> args) : CType
{
    public bool IsCoro { get; } = isCoro;
    public IReadOnlyList<CType> Returns { get; } = returns;
    public IReadOnlyList<CType> Args { get; } = args;

    /// <summary>The single return type the VM records: void, the one result, or a tuple.</summary>
    public CType ReturnType =>
        Returns.Count switch
        {
            0 => Void,
            1 => Returns[0],
            _ => new TupleType(Returns),
        };

    public override string Text =>
        (IsCoro ? "coro " : "") + "func " + ReturnType.Text + "(" + string.Join(",", Args.Select(a => a.Text)) + ")";

    public override bool SameAs(CType other) =>
        other is FuncType f
        && f.IsCoro == IsCoro
        && f.Returns.Count == Returns.Count
        && f.Args.Count == Args.Count
        && f.Returns.Zip(Returns).All(p => p.First.SameAs(p.Second))
        && f.Args.Zip(Args).All(p => p.First.SameAs(p.Second));
}

/// <summary>An enumeration: its items are integers.</summary>
public sealed class EnumType(IReadOnlyList<string> path, IReadOnlyDictionary<string, long> items) : NamedType(path)
{
    public IReadOnlyDictionary<string, long> Items { get; } = items;
}

/// <summary>A class bound by the host: its members are reached by their position in the class's member table.</summary>
public sealed class NativeClassType(IReadOnlyList<string> path) : NamedType(path)
{
    public NativeClassType? Parent { get; set; }
    public bool HasConstructor { get; set; }

    /// <summary>Members by name; a name that several members share keeps the first.</summary>
    public Dictionary<string, NativeMember> Members { get; } = [];

    /// <summary>Static methods, which the VM calls by their position among the module's natives.</summary>
    public Dictionary<string, NativeFunc> Statics { get; } = [];

    /// <summary>Native list types hold host lists but index like arrays.</summary>
    public CType? ListItem { get; set; }

    /// <summary>The interfaces the class declares; its parents' count too.</summary>
    public List<NativeInterfaceType> Interfaces { get; } = [];

    public bool Implements(NativeInterfaceType iface)
    {
        for (var c = this; c != null; c = c.Parent)
            if (c.Interfaces.Any(i => i.Extends(iface)))
                return true;
        return false;
    }

    public bool DerivesFrom(NativeClassType other)
    {
        for (var c = this; c != null; c = c.Parent)
            if (ReferenceEquals(c, other))
                return true;
        return false;
    }
}

/// <summary>An interface bound by the host.</summary>
public sealed class NativeInterfaceType(IReadOnlyList<string> path) : NamedType(path)
{
    public Dictionary<string, NativeMember> Members { get; } = [];
    public List<NativeInterfaceType> Inherits { get; } = [];

    public bool Extends(NativeInterfaceType other) =>
        ReferenceEquals(this, other) || Inherits.Any(i => i.Extends(other));
}

/// <summary>A type the VM knows by name that scripts hold but do not look into, such as <c>Type</c> or <c>FiberRef</c>.</summary>
public sealed class OpaqueType(IReadOnlyList<string> path) : NamedType(path);
