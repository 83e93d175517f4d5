/*
 * Flattens a class, its super classes and its interfaces into slot-indexed tables. Define stores a
 * symbol in members and registers functions and static fields in the module's indexes. Setup then
 * checks the interfaces, merges the whole chain into _all_members, and builds _vtable from that
 * list and _itable from name lookups. Resolve and Chain work from members and _super_class alone,
 * so they are usable before Setup, while GetMember throws and enumeration yields nothing until it
 * has run. The related-type set and the tables are built once and kept, so parents, interfaces and
 * members must be settled first.
 */
using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A class: single inheritance, interfaces, virtual methods, static members and operators.</summary>
public abstract class ClassSymbol : Symbol, IInstantiable, IEnumerable<Symbol>
{
    static readonly HashSet<string> BinaryOperators = ["+", "-", "==", "!=", "*", "/", "%", ">", ">=", "<", "<="];

    public ProxyType _super_class;
    public readonly TypeSet<InterfaceSymbol> implements = new();
    public FuncSymbol?[]?[] _itable = [];
    public FuncSymbol?[]? _vtable;
    /// <summary>
    /// Cache of the first successful GetAllRelatedTypesSet; nothing here clears it, so a parent or
    /// interface added later would not show up in it.
    /// </summary>
    HashSet<IInstantiable>? related_types;
    public readonly SymbolsStorage members;
    public Symbol[]? _all_members;
    public VM.ClassCreator? creator;

    protected ClassSymbol(Origin? origin, string name)
        : base(origin, name) => members = new SymbolsStorage(this);

    public ClassSymbol? super_class => (ClassSymbol?)_super_class.Get();

    // Thread-local, so machines on other threads never see each other's walk; a cycle runs into the limit.
    [ThreadStatic]
    static int collect_depth;

    public HashSet<IInstantiable> GetAllRelatedTypesSet()
    {
        if (related_types != null)
            return related_types;
        // The cache is filled after the recursion returns, so it cannot stop a class that reaches
        // itself; the depth limit turns that endless recursion into a script error.
        if (collect_depth > RelatedTypes.MaxDepth)
            throw new SymbolError(this, "class '" + name + "' inherits from itself");
        collect_depth++;
        try
        {
            return related_types = CollectAllRelatedTypesSet();
        }
        finally
        {
            // Runs on a throw too, otherwise one failed walk would leave the thread's counter
            // raised and later walks would hit the limit early.
            collect_depth--;
        }
    }

    protected virtual HashSet<IInstantiable> CollectAllRelatedTypesSet()
    {
        var set = new HashSet<IInstantiable> { this };
        if (super_class is { } sup)
            set.UnionWith(sup.GetAllRelatedTypesSet());
        for (int i = 0; i < implements.Count; i++)
            if (!set.Contains(implements[i]))
                set.UnionWith(implements[i].GetAllRelatedTypesSet());
        return set;
    }

    /// <summary>This class and its super classes, nearest first; a cycle in a damaged module is an error.</summary>
    public List<ClassSymbol> Chain()
    {
        var chain = new List<ClassSymbol>();
        for (ClassSymbol? c = this; c != null; c = c.super_class)
        {
            if (chain.Contains(c))
                throw new SymbolError(this, "class '" + name + "' inherits from itself");
            chain.Add(c);
        }
        return chain;
    }

    /// <summary>
    /// The nearest class wins, so a member of a subclass hides one of the same name further up.
    /// </summary>
    public virtual Symbol? Resolve(string name)
    {
        foreach (var c in Chain())
            if (c.members.Find(name) is { } s)
                return s;
        return null;
    }

    public IScope? GetFallbackScope() => scope;

    public IEnumerator<Symbol> GetEnumerator() => ((IEnumerable<Symbol>)(_all_members ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Indexing comes before the add, so an operator that fails its check is not left behind in
    /// members.
    /// </summary>
    public virtual void Define(Symbol sym)
    {
        var module = ScopeExtensions.GetModule(this);
        if (sym is FuncSymbol fs)
            IndexFunction(module, fs);
        else if (sym is FieldSymbol fld && (fld._attribs & FieldAttrib.Static) != 0)
            IndexStaticField(module, fld);
        members.Add(sym);
    }

    void IndexFunction(ModuleDeclared? module, FuncSymbol fs)
    {
        if (BinaryOperators.Contains(fs.name))
            CheckOperator(fs);
        // Script functions are indexed whether static or not, native ones just when static.
        if (fs is FuncSymbolScript fss)
            module?.func_index.Index(fss);
        else if (fs is FuncSymbolNative fsn && (fs.attribs & FuncAttrib.Static) != 0)
            module?.nfunc_index.Index(fsn);
    }

    static void CheckOperator(FuncSymbol fs)
    {
        if ((fs.attribs & FuncAttrib.Static) == 0)
            throw new SymbolError(fs, "operator overload must be static");
        if (fs.signature.arg_types.Count != 2)
            throw new SymbolError(fs, "operator overload must have exactly 2 arguments");
        if (fs.signature.return_type.Get() is VoidSymbol)
            throw new SymbolError(fs, "operator overload return value can't be void");
    }

    /// <summary>
    /// A script class's static field becomes a module global. A native class's field lives behind
    /// host callbacks, so it is exposed as two generated native functions instead, the getter
    /// indexed before the setter.
    /// </summary>
    void IndexStaticField(ModuleDeclared? module, FieldSymbol fld)
    {
        if (this is ClassSymbolNative)
        {
            if (module == null)
                return;
            module.nfunc_index.Index(MakeStaticGetter(fld));
            module.nfunc_index.Index(MakeStaticSetter(fld));
        }
        else
            module?.gvar_index.Index(fld);
    }

    FuncSymbolNative MakeStaticGetter(FieldSymbol fld) =>
        new(Origin.Runtime, GetNativeStaticFieldGetFuncName(fld), FuncAttrib.None, fld.type, 0, (exec, _) =>
        {
            var res = default(Val);
            fld.getter!(null, StaticPlaceholder, ref res, fld);
            exec.stack.Push(res);
            return null;
        });

    FuncSymbolNative MakeStaticSetter(FieldSymbol fld) =>
        new(Origin.Runtime, GetNativeStaticFieldSetFuncName(fld), FuncAttrib.None, fld.type, 0, (exec, _) =>
        {
            var v = exec.stack.Pop();
            // The setter takes its object by ref, so the placeholder needs a local variable; a
            // static field has no instance to pass.
            var placeholder = StaticPlaceholder;
            fld.setter!(null, ref placeholder, v, fld);
            // The popped value is released after the setter has run, so the setter still sees it
            // alive.
            v._refc?.Release();
            return null;
        });

    static Val StaticPlaceholder => new() { type = Types.String };

    /// <summary>
    /// With a type path of Foo and a field bar this gives "$__Foo_get_bar"; the setter's name
    /// differs just in "_set_", so the two can be looked up separately.
    /// </summary>
    public string GetNativeStaticFieldGetFuncName(FieldSymbol fld) =>
        "$__" + ScopeExtensions.GetFullTypePath(this) + "_get_" + fld.name;

    public string GetNativeStaticFieldSetFuncName(FieldSymbol fld) =>
        "$__" + ScopeExtensions.GetFullTypePath(this) + "_set_" + fld.name;

    /// <summary>
    /// The order matters: the virtual table is sized and filled from _all_members, which must exist
    /// by then. Interfaces are checked first, by name through the chain, before any table is built.
    /// </summary>
    public virtual void Setup()
    {
        ValidateInterfaces();
        SetupAllMembers();
        SetupVirtTables();
    }

    void ValidateInterfaces()
    {
        for (int d = 0; d < implements.Count; d++)
        {
            var decl = implements[d];
            foreach (var related in decl.GetAllRelatedTypesSet())
            foreach (var m in ((InterfaceSymbol)related).members)
                if (!Implements((FuncSymbol)m))
                    throw new SymbolError(
                        this,
                        "class '" + name + "' doesn't implement interface '" + decl.name + "' method '" + m + "'"
                    );
        }
    }

    /// <summary>
    /// Takes the nearest member of that name, so a field or a function of another signature in a
    /// subclass hides a fitting method of the parent and the check fails.
    /// </summary>
    bool Implements(FuncSymbol m) => Resolve(m.name) is FuncSymbol f && Types.Is(f.signature, m.signature);

    void SetupAllMembers()
    {
        if (_all_members != null)
            return;
        var table = new SymbolsStorage(this);
        var chain = Chain();
        // Walks from the root class down, so a parent's members fill the same leading slots here
        // as in the parent's own table. If the parent has members a and b and the child adds c, c
        // gets slot 2, and an index computed for the parent also holds for the child.
        for (int i = chain.Count - 1; i >= 0; i--)
            DoSetupMembers(chain[i], table);
        _all_members = [.. table.list];
    }

    void DoSetupMembers(ClassSymbol curr, SymbolsStorage table)
    {
        foreach (var m in curr.members)
            SetupMember(curr, table, m);
    }

    void SetupMember(ClassSymbol curr, SymbolsStorage table, Symbol m)
    {
        if (curr is ClassSymbolNative && table.name2idx.TryGetValue(m.name, out var inherited))
        {
            OverrideNative(table, inherited, m);
            return;
        }
        // The next free position is the slot the member takes when it is added below. Setting up a
        // subclass visits the same symbol again and gives it the same number, because the classes
        // above it fill the table identically. Static members keep their old index but still
        // occupy a position.
        if (m is IScopeIndexed si && !SymbolExtensions.IsStatic(m))
            si.scope_idx = table.Count;
        if (m is FuncSymbolScript fs && (fs.attribs & FuncAttrib.Virtual) != 0)
        {
            CheckNoDefaults(fs);
            // A fresh wrapper is made for each table, so overrides gathered for one subclass do
            // not end up in the table of its sibling.
            var v = new FuncSymbolVirtual(fs);
            v.AddOverride(curr, fs);
            v.scope_idx = -1;
            table.Add(v);
        }
        else if (m is FuncSymbolScript ofs && (ofs.attribs & FuncAttrib.Override) != 0)
        {
            CheckNoDefaults(ofs);
            // An override takes no slot of its own; it joins the virtual entry already in the
            // table, which works because base classes are merged first.
            if (table.Find(ofs.name) is not FuncSymbolVirtual baseVirt)
                throw new SymbolError(ofs, "no base virtual method to override in class '" + name + "'");
            baseVirt.AddOverride(curr, ofs);
        }
        else
            table.Add(m);
    }

    // A bound class may redefine a method or field of its bound parent; it takes the parent's slot, so that code
    // compiled against the parent reaches the child's member when the value is the child.
    void OverrideNative(SymbolsStorage table, int slot, Symbol m)
    {
        var parent = table[slot];
        // Code bound to the parent's slot will reach the child's member, so both must be instance
        // members of the same kind. Functions need the same number of defaults and a matching
        // signature; fields need the identical type object.
        var compatible = (parent, m) switch
        {
            (FuncSymbolNative p, FuncSymbolNative c) => !SymbolExtensions.IsStatic(p)
                && !SymbolExtensions.IsStatic(c)
                && c.default_args_num == p.default_args_num
                && Types.Is(c.signature, p.signature),
            (FieldSymbol p, FieldSymbol c) => !SymbolExtensions.IsStatic(p)
                && !SymbolExtensions.IsStatic(c)
                && ReferenceEquals(p.type.Get(), c.type.Get()),
            _ => false,
        };
        if (!compatible)
            throw new SymbolError(
                m,
                "'" + m.name + "' of class '" + name + "' does not match the inherited member it redefines"
            );
        ((IScopeIndexed)m).scope_idx = slot;
        table.Replace(slot, m);
    }

    void CheckNoDefaults(FuncSymbolScript fs)
    {
        if (fs._default_args_num > 0)
            throw new SymbolError(
                fs,
                "virtual methods are not allowed to have default arguments in class '" + name + "'"
            );
    }

    /// <summary>
    /// The table runs parallel to _all_members, with null wherever the slot holds no virtual
    /// method, so a member's slot serves as its index here too.
    /// </summary>
    void SetupVirtTables()
    {
        if (_vtable != null)
            return;
        var all = _all_members!;
        var vtable = new FuncSymbol?[all.Length];
        for (int i = 0; i < all.Length; i++)
            if (all[i] is FuncSymbolVirtual v)
                vtable[i] = v.GetTopOverride();
        _itable = BuildInterfaceTable();
        // Assigned last because a non-null _vtable is the sign that this work is done; if building
        // the interface table throws, a later call starts again.
        _vtable = vtable;
    }

    // Every interface of the whole ancestry, so that a grandchild's interface calls find their methods.
    FuncSymbol?[]?[] BuildInterfaceTable()
    {
        var ifaces = new List<InterfaceSymbol>();
        foreach (var t in GetAllRelatedTypesSet())
            if (t is InterfaceSymbol i)
                ifaces.Add(i);
        if (ifaces.Count == 0)
            return [];
        // Rows are found directly by type_id, so interfaces with ids 2 and 5 give a table of
        // length 6 with null in the other four positions.
        var table = new FuncSymbol?[]?[ifaces.Max(i => i.type_id) + 1];
        foreach (var iface in ifaces)
            table[iface.type_id] = BuildInterfaceRow(iface);
        return table;
    }

    /// <summary>
    /// Entry k is the class's method for the interface's member k, so the order of the interface's
    /// members is the order of the row.
    /// </summary>
    FuncSymbol[] BuildInterfaceRow(InterfaceSymbol iface)
    {
        var row = new FuncSymbol[iface.members.Count];
        for (int k = 0; k < row.Length; k++)
        {
            var mname = iface.members[k].name;
            row[k] =
                Resolve(mname) as FuncSymbol
                ?? throw new InvalidOperationException("No such method '" + mname + "' in class '" + name + "'");
        }
        return row;
    }

    /// <summary>The member at a table position, failing with a script error outside the table.</summary>
    public Symbol GetMember(int idx)
    {
        var all = _all_members ?? throw new InvalidOperationException("Class '" + name + "' is not set up");
        // The cast to uint turns a negative index into a huge one, -1 into 4294967295, so a single
        // comparison rejects both ends.
        if ((uint)idx >= (uint)all.Length)
            throw new InvalidOperationException("No member " + idx + " in class '" + name + "'");
        return all[idx];
    }
}
