/*
 * Joins a signature, a scope of arguments and other symbols, and the indexes that place a function
 * in its class and module. The signature and attribs setters keep the two shared flags equal on
 * both sides, so changes should go through them and not the fields. Argument access allows for the
 * object slot of script methods, and name lookup from a body passes through a filter that hides
 * instance members.
 */
using System.Collections;
using System.Text;

namespace Orvane.Script;

/// <summary>A function: compiled script code, a native callback or a virtual slot.</summary>
public abstract class FuncSymbol : Symbol, IScope, IScopeIndexed, IModuleIndexed, IEnumerable<Symbol>
{
    FuncSignature _signature = new();
    public readonly SymbolsStorage members;
    public FuncSymbolVirtual? _virtual;
    /// <summary>
    /// Stays -1 until an index is assigned.
    /// </summary>
    public int _module_idx = -1;
    public int _scope_idx = -1;
    protected FuncAttrib _attribs;

    protected FuncSymbol(Origin? origin, string name, FuncSignature signature)
        : base(origin, name)
    {
        members = new SymbolsStorage(this);
        this.signature = signature;
    }

    public FuncSignature signature
    {
        get => _signature;
        // The low two bits come from the signature and the rest stay. With flags 17 (Static and
        // Coro) and a signature flagged 2, the result is 16 + 2 = 18, so Static survives and Coro
        // goes.
        set
        {
            _signature = value;
            _attribs = (FuncAttrib)(((byte)_attribs & ~3) | ((byte)value.attribs & 3));
        }
    }

    public FuncAttrib attribs
    {
        get => _attribs;
        set
        {
            _attribs = value;
            _signature.attribs = (FuncSignatureAttrib)((byte)value & 3);
        }
    }

    public int scope_idx
    {
        get => _scope_idx;
        set => _scope_idx = value;
    }

    public int module_idx
    {
        get => _module_idx;
        set => _module_idx = value;
    }

    public virtual Symbol? Resolve(string name) => members.Find(name);

    /// <summary>
    /// Just script classes get the filter; a function in any other scope falls back to that scope
    /// unchanged.
    /// </summary>
    public IScope? GetFallbackScope() =>
        scope switch
        {
            null => null,
            ClassSymbolScript cs => new EnforceThisForInstanceMembersScope(cs),
            _ => scope,
        };

    public virtual void Define(Symbol sym) => members.Add(sym);

    /// <summary>
    /// In an instance method of a script class, members[0] is the object itself, so argument 0 sits
    /// at members[1]; the signature's arg_types has no such shift.
    /// </summary>
    public int GetThisArgOffset() => (attribs & FuncAttrib.Static) == 0 && scope is ClassSymbolScript ? 1 : 0;

    public FuncArgSymbol GetArg(int idx) => (FuncArgSymbol)members[idx + GetThisArgOffset()];

    public int GetTotalArgsNum() => signature.GetArgsNum();

    public int GetReturnedArgsNum() => signature.GetReturnedArgsNum();

    public IType? GetReturnType() => signature.return_type.Get();

    public override string ToString()
    {
        var sb = new StringBuilder();
        if ((signature.attribs & FuncSignatureAttrib.Coro) != 0)
            sb.Append("coro ");
        sb.Append("func ").Append(signature.return_type.ToString()).Append(' ').Append(name).Append('(');
        int n = signature.GetArgsNum();
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
                sb.Append(',');
            if (i == n - 1 && (signature.attribs & FuncSignatureAttrib.VariadicArgs) != 0)
                sb.Append("...");
            sb.Append(signature.arg_types[i].ToString()).Append(' ').Append(ArgName(i));
        }
        return sb.Append(')').ToString();
    }

    /// <summary>
    /// A signature can list arguments that have no symbols yet, so a missing one prints as an empty
    /// name and does not throw.
    /// </summary>
    string ArgName(int i)
    {
        int k = i + GetThisArgOffset();
        return k < members.Count ? members[k].name : "";
    }

    public IEnumerator<Symbol> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The scope seen from a method body: bare names never reach instance members.</summary>
    public readonly struct EnforceThisForInstanceMembersScope(ClassSymbolScript cs) : IScope
    {
        public readonly ClassSymbolScript cs = cs;

        /// <summary>
        /// Returning null for an instance member lets the search go on to the scope outside the
        /// class, so a global of the same name can be found. Static members and other symbols still
        /// resolve here.
        /// </summary>
        public Symbol? Resolve(string name)
        {
            var s = cs.Resolve(name);
            bool instanceMember =
                (s is VariableSymbol or FuncSymbol) && s.scope is ClassSymbol && !SymbolExtensions.IsStatic(s);
            return instanceMember ? null : s;
        }

        public IScope? GetFallbackScope() => cs.GetFallbackScope();
    }
}
