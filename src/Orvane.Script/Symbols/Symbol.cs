/*
 * Gives declared things a name, an origin and an owning scope; the constructor leaves scope null,
 * and SymbolsStorage fills it in when the symbol is added or read back.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The base of every declared name: namespaces, types, functions, variables.</summary>
public abstract class Symbol : INamed, IMarshallableGeneric
{
    public string name;
    public IScope? scope;
    public Origin? origin;

    protected Symbol(Origin? origin, string name)
    {
        this.origin = origin;
        this.name = name;
    }

    public override string ToString() => name;

    public virtual string GetName() => name;

    public abstract uint ClassId();

    public abstract void Sync(SyncContext ctx);
}
