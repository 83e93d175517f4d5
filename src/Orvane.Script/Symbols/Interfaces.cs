namespace Orvane.Script;

/// <summary>Anything with a name.</summary>
public interface INamed
{
    string GetName();
}

/// <summary>A scope: member lookup by name and an enclosing scope.</summary>
public interface IScope
{
    Symbol? Resolve(string name);

    IScope? GetFallbackScope();
}

/// <summary>Resolves a dotted path to a named thing.</summary>
public interface INamedResolver
{
    INamed? ResolveNamedByPath(NamePath path);
}

/// <summary>Anything that can be a value's type.</summary>
public interface IType : INamed { }

/// <summary>A class or interface: a type with members and related types.</summary>
public interface IInstantiable : IType, IScope
{
    HashSet<IInstantiable> GetAllRelatedTypesSet();
}

/// <summary>A script type bound to a host type.</summary>
public interface INativeType
{
    System.Type? GetNativeType();

    object? GetNativeObject(Val v);
}

/// <summary>A symbol with a slot in its owner.</summary>
public interface IScopeIndexed
{
    int scope_idx { get; set; }
}

/// <summary>A symbol with a slot in its module's function table.</summary>
public interface IModuleIndexed
{
    int module_idx { set; }
}

/// <summary>A composed type that lives in no namespace and is serialised inline.</summary>
public interface IEphemeralType : IType, Marshal.IMarshallableGeneric { }
