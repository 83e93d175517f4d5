/*
 * Refers to a type that may not be known yet, by a path and a resolver, and caches the type once
 * Get has found it. After resolving, the path is replaced by the type's normalized one. Being a
 * struct, it caches per copy: resolving one copy leaves the others unresolved. Sync writes
 * ephemeral types in full and other types as a path, which the reader resolves later through the
 * symbol factory's resolver.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A type reference: the type itself, or a path resolved on first use.</summary>
public struct ProxyType : IEquatable<ProxyType>, IMarshallable
{
    public IType? resolved;
    public INamedResolver? resolver;
    public NamePath path;

    public ProxyType(IType? type)
    {
        resolved = type;
        resolver = null;
        path = type == null ? default : GetNormalizedTypePath(type);
    }

    public ProxyType(INamedResolver resolver, string path)
    {
        if (string.IsNullOrEmpty(path))
            throw new ArgumentException("Type path is empty");
        // Compound specs are refused because the path is looked up as a plain name.
        if (Types.IsCompoundType(path))
            throw new ArgumentException("Type spec contains illegal characters: '" + path + "'");
        this.resolver = resolver;
        this.path = new NamePath(path);
        resolved = null;
    }

    public readonly bool IsEmpty() => path.Count == 0 && resolved == null;

    /// <summary>
    /// Stricter than IsEmpty: a reference that was cleared but still has its resolver is empty, yet
    /// not null.
    /// </summary>
    public readonly bool IsNull() => resolved == null && resolver == null && path.Count == 0;

    /// <summary>
    /// Returns null for a reference with no path, but throws for a path without a resolver. A
    /// lookup that finds no type is not cached, so the next call asks the resolver again.
    /// </summary>
    public IType? Get()
    {
        if (resolved != null)
            return resolved;
        if (path.Count == 0)
            return null;
        if (resolver == null)
            throw new InvalidOperationException("Type reference '" + path + "' has no resolver");
        resolved = resolver.ResolveNamedByPath(path) as IType;
        if (resolved != null)
            path = GetNormalizedTypePath(resolved);
        return resolved;
    }

    /// <summary>
    /// Null drops the cached type but keeps the path, so the next Get looks it up again.
    /// </summary>
    public void SetResolved(IType? t)
    {
        resolved = t;
        if (t != null)
            path = GetNormalizedTypePath(t);
    }

    public void Clear()
    {
        path = default;
        resolved = null;
    }

    public static NamePath GetNormalizedTypePath(IType t) =>
        t is Symbol s ? ScopeExtensions.GetFullTypePath(s) : new NamePath(t.GetName());

    public override string ToString()
    {
        if (path.Count == 0)
            Get();
        return path.Count == 0 ? "" : path.ToString();
    }

    /// <summary>
    /// Tries the cheap tests first: two resolved types are compared directly, and the same path
    /// under the same resolver is equal without a lookup. Otherwise both sides are resolved, which
    /// can throw if one has a path but no resolver. Two references that yield null are equal.
    /// </summary>
    public bool Equals(ProxyType b)
    {
        if (resolved != null && b.resolved != null)
            return b.resolved.Equals(resolved);
        if (resolver != null && ReferenceEquals(resolver, b.resolver) && path.Equals(b.path))
            return true;
        var ta = Get();
        var tb = b.Get();
        if (ta == null)
            return tb == null;
        return ta.Equals(tb);
    }

    public override bool Equals(object? obj) => obj is ProxyType p && Equals(p);

    public override readonly int GetHashCode() => resolved?.GetHashCode() ?? path.GetHashCode();

    public void Sync(SyncContext ctx)
    {
        // Writing resolves the type to choose the form; the flag goes first so that the reader
        // takes the same branch.
        bool ephemeral = !ctx.is_read && Get() is IEphemeralType;
        Marshall.Sync(ctx, ref ephemeral);
        if (ephemeral)
            SyncInline(ctx);
        else
            SyncPath(ctx);
    }

    void SyncInline(SyncContext ctx)
    {
        IMarshallableGeneric? t = resolved as IMarshallableGeneric;
        Marshall.SyncGeneric(ctx, ref t);
        if (!ctx.is_read)
            return;
        // Set even though the type is already here, so that a later Get after SetResolved(null)
        // can look up the path.
        resolver = FactoryResolver(ctx);
        resolved = (IType?)t;
        if (resolved != null)
            path = GetNormalizedTypePath(resolved);
    }

    void SyncPath(SyncContext ctx)
    {
        // Only the resolver and the path are set here; the lookup waits for Get, so the named type
        // need not exist yet while reading.
        if (ctx.is_read)
            resolver = FactoryResolver(ctx);
        Marshall.Sync(ctx, ref path);
    }

    static INamedResolver FactoryResolver(SyncContext ctx) =>
        ctx.factory is SymbolFactory sf
            ? sf.resolver
            : throw new MarshalError(ErrorCode.BAD_CLASS_ID, "Type references need the symbol factory");
}
