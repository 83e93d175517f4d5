using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A built-in scalar or marker type: no members, no stored fields.</summary>
public abstract class PlainTypeSymbol(string name, uint class_id) : Symbol(Origin.Runtime, name), IType
{
    public override uint ClassId() => class_id;

    public override void Sync(SyncContext ctx) { }
}

/// <summary>The built-in int type.</summary>
public sealed class IntSymbol() : PlainTypeSymbol("int", 1)
{
    public static implicit operator ProxyType(IntSymbol s) => new(s);
}

/// <summary>The built-in bool type.</summary>
public sealed class BoolSymbol() : PlainTypeSymbol("bool", 2)
{
    public static implicit operator ProxyType(BoolSymbol s) => new(s);
}

/// <summary>The built-in float type.</summary>
public sealed class FloatSymbol() : PlainTypeSymbol("float", 4)
{
    public static implicit operator ProxyType(FloatSymbol s) => new(s);
}

/// <summary>The built-in void type.</summary>
public sealed class VoidSymbol() : PlainTypeSymbol("void", 5)
{
    public static implicit operator ProxyType(VoidSymbol s) => new(s);
}

/// <summary>The built-in any type.</summary>
public sealed class AnySymbol() : PlainTypeSymbol("any", 6)
{
    public static implicit operator ProxyType(AnySymbol s) => new(s);
}

/// <summary>The marker of a type to be inferred; not a type itself.</summary>
public sealed class VarSymbol() : Symbol(Origin.Runtime, "var")
{
    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) { }
}

/// <summary>The built-in string type: a native class over the host string.</summary>
public sealed class StringSymbol() : ClassSymbolNative(Origin.Runtime, "string", null, typeof(string), null, null)
{
    public override uint ClassId() => 3;

    public override void Sync(SyncContext ctx) { }
}

/// <summary>The type of the null value.</summary>
public sealed class NullSymbol() : ClassSymbolScript(Origin.Runtime, "null")
{
    public override uint ClassId() => 7;
}

/// <summary>The type of function-pointer values.</summary>
public sealed class FuncPtrType : IType
{
    public string GetName() => "FuncPtrType";

    public override string ToString() => GetName();
}

/// <summary>The type of value references.</summary>
public sealed class ValRefType : IType
{
    public string GetName() => "ValRefType";

    public override string ToString() => GetName();
}
