/*
 * Loads a script module and turns its symbols into the function list a scene runner selects from.
 * LoadModule walks the module's namespaces, and each script function found gets one argument entry
 * per parameter. Classify picks the value holder and native type for each script type; the holders
 * made here are those that SerializedArgs fills and TRELKEmbrace reads when it starts a run.
 */
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>A loaded script module as a scene runner sees it: its script functions, in the order the module holds them.</summary>
public sealed class TRELKModuleInfo
{
    private TRELKModuleInfo(Module module, DateTime loadedAtTime)
    {
        CM = module;
        LoadedAtTime = loadedAtTime;
    }

    public List<TRELKFuncInfo> Funcs { get; } = [];

    public DateTime LoadedAtTime { get; }

    public Module CM { get; }

    public string Name => CM.name;

    public bool IsObsolete() => false;

    /// <summary>Loads a module into the VM (reloading first when the VM already holds it) and describes it.</summary>
    public static TRELKModuleInfo LoadModule(Func<VM> getVm, string module, Action<string> reloader)
    {
        // A module the VM does not hold yet has nothing to reload, so the reloader is skipped on a
        // first load.
        if (getVm().FindModule(module) is not null)
            reloader(module);
        // The VM is asked for again because the reloader has run in between; if it put another VM
        // in place, that one must be used.
        var vm = getVm();
        if (!vm.LoadModule(module))
            throw new InvalidOperationException("Module not loaded: '" + module + "'");
        var loaded = vm.FindModule(module)!;
        var info = new TRELKModuleInfo(loaded, DateTime.Now);
        PopulateSymbols(loaded.ns.members, info, "");
        return info;
    }

    private static void PopulateSymbols(SymbolsStorage storage, TRELKModuleInfo info, string parent)
    {
        // The walk goes depth first, and its order is what a runner's SelectedFuncIndex counts in.
        // Names grow on the way down: under parent 'menu', a function 'open' in namespace 'shop'
        // becomes 'menu.shop.open'.
        foreach (var symbol in storage)
        {
            var name = parent.Length == 0 ? symbol.name : parent + "." + symbol.name;
            if (symbol is FuncSymbolScript function)
            {
                var func = new TRELKFuncInfo(name, ToNativeType(function.GetReturnType()));
                FillArgs(function, func);
                info.Funcs.Add(func);
            }
            else if (symbol is Namespace nested)
                PopulateSymbols(nested.members, info, name);
        }
    }

    private static void FillArgs(FuncSymbolScript function, TRELKFuncInfo info)
    {
        var types = function.signature.arg_types;
        for (var i = 0; i < types.Count; i++)
            info.Args.Add(MakeArgInfo(i, function.GetArg(i).name, types[i].Get()));
    }

    /// <summary>
    /// Name and position are stored in the holder's Ref, where TRELKFuncArgInfo reads its name and
    /// later lookups compare them.
    /// </summary>
    private static TRELKFuncArgInfo MakeArgInfo(int index, string name, IType? type)
    {
        var holder = ArgInstance(type);
        holder.Ref.Name = name;
        holder.Ref.PositionIndex = index;
        return new TRELKFuncArgInfo(type, holder);
    }

    /// <summary>A fresh value holder of the kind a script type maps to, with its native type set.</summary>
    public static SerializedArg ArgInstance(IType? trelkType)
    {
        var (holder, nativeType) = Classify(trelkType);
        if (nativeType is not null)
            holder.Ref.NativeType = nativeType;
        return holder;
    }

    /// <summary>The native type <see cref="ArgInstance"/> would set; used for return types.</summary>
    public static Type? ToNativeType(IType? trelkType) => Classify(trelkType).NativeType;

    /// <summary>
    /// The order of tests matters: an enum is caught before the general native case, and a native
    /// symbol without a native type falls through to the built-in checks. A script float maps to
    /// double and an int to int; a type that matches nothing gets an unsupported holder and a null
    /// native type.
    /// </summary>
    private static (SerializedArg Holder, Type? NativeType) Classify(IType? type)
    {
        if (ReferenceEquals(type, Types.String))
            return (new StringArg(), typeof(string));
        if (type is EnumSymbolNative enumeration)
            return (new EnumArg(), enumeration.native_type);
        if (type is INativeType bound && bound.GetNativeType() is { } native)
            return (IsEngineObject(native) ? new EngineObjectArg() : new SerializedUnsupportedArg(), native);
        if (type is null)
            return (new SerializedUnsupportedArg(), null);
        if (ReferenceEquals(type, Types.Int))
            return (new IntArg(), typeof(int));
        if (ReferenceEquals(type, Types.Float))
            return (new NumericArg(), typeof(double));
        if (ReferenceEquals(type, Types.Bool))
            return (new BoolArg(), typeof(bool));
        if (ReferenceEquals(type, Types.Any))
            return (new SerializedUnsupportedArg(), typeof(object));
        return (new SerializedUnsupportedArg(), null);
    }

    /// <summary>
    /// Derived classes count too, so a parameter typed as a particular component also gets an
    /// EngineObjectArg.
    /// </summary>
    private static bool IsEngineObject(Type type) =>
        typeof(Node).IsAssignableFrom(type)
        || typeof(Component).IsAssignableFrom(type)
        || typeof(IAsset).IsAssignableFrom(type);
}
