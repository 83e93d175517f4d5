using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.Game.Scripting.Embedding;

/// <summary>
/// Runs one script function of a module as a fiber it ticks itself once a frame, with argument values kept as scene
/// data. A runner started from another runner's script is that runner's child and stops when it stops.
/// </summary>
public class TRELKEmbrace : Component
{
    private const string Label = "TRELKEmbrace";

    // The runner starting or ticking its fiber is on top, so that a runner started from its script knows its parent.
    private static readonly Stack<TRELKEmbrace> _tickOwnership = new();

    public string Alias = "";

    /// <summary>The script module; empty means the runner has no script.</summary>
    public string TRELKModule = "";

    public int SelectedFuncIndex;

    /// <summary>The dotted name of the function; when set it wins over the index.</summary>
    public string SelectedFuncName = "";

    public SerializedArgs? SerializedArgs;

    [NotCopied]
    private TRELKModuleInfo? _module;

    [NotCopied]
    private Action? _pendingCompleteAction;

    [NotCopied]
    private VM.Fiber? _activeFiber;

    [NotCopied]
    private List<TRELKEmbrace> _children = [];

    public bool IsRunning => _activeFiber is not null;

    public override string ToString() =>
        Alias.Length == 0 ? base.ToString() ?? GetType().Name : GetType().Name + ", alias: '" + Alias + "'";

    public virtual VM GetVM() => TRELKIntegration.VM;

    /// <summary>Reloads the compiled scripts when their file changed; the module name is not needed for that.</summary>
    public virtual void ReloadModule(string module) => TRELKIntegration.TryHotReload();

    public virtual bool ShouldHotReload => true;

    /// <summary>Starts (or restarts) the selected function; <paramref name="onComplete"/> runs once when the run ends.</summary>
    public void TRELKRun(Action? onComplete)
    {
        try
        {
            TRELKStop();
            if (ShouldLoadModule())
                LoadModule();
            var args = BuildArgs();
            _pendingCompleteAction = onComplete;
            Owned(() => Spawn(SelectedFuncRaw()!.Name, args), adopt: true);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException(
                ">>> Exception in func: '"
                    + SelectedFuncName
                    + "', module: "
                    + TRELKModule
                    + ", at "
                    + ToString()
                    + " on '"
                    + Node.Name
                    + "'",
                e
            );
        }
    }

    /// <summary>Stops the run and every runner started from it, and completes it.</summary>
    public void TRELKStop()
    {
        foreach (var child in _children.ToArray())
            child.TRELKStop();
        if (_activeFiber is { } fiber)
        {
            _activeFiber = null;
            fiber.Stop(false);
            fiber.StopChildren();
            fiber.Release();
        }
        CompleteCurrentRun();
    }

    public TRELKFuncInfo? SelectedFuncRaw()
    {
        if (_module is null)
            return null;
        if (SelectedFuncName.Length > 0)
        {
            var index = _module.Funcs.FindIndex(f => f.Name == SelectedFuncName);
            if (index < 0)
                return null;
            SelectedFuncIndex = index;
            return _module.Funcs[index];
        }
        if (SelectedFuncIndex < 0)
            throw new InvalidOperationException($"{Label} function index {SelectedFuncIndex} is negative");
        return SelectedFuncIndex < _module.Funcs.Count ? _module.Funcs[SelectedFuncIndex] : null;
    }

    public string? SelectedFuncId => SelectedFuncRaw()?.Name;

    public void RefreshModule(bool strict)
    {
        if (ShouldLoadModule())
            LoadModule();
    }

    public void RefreshModuleOnDevice() => RefreshModule(false);

    /// <summary>Loads the module when needed and builds the argument list, failing as a run would.</summary>
    public void Validate()
    {
        RefreshModule(false);
        var args = BuildArgs();
        for (var i = 0; i < args.Count; i++)
            args[i].ReleaseData();
    }

    /// <summary>The holder of the selected function's argument of that name, as a holder of kind T.</summary>
    public T Arg<T>(string argName)
        where T : SerializedArg
    {
        RefreshModule(false);
        var path = Node.GetFullPath();
        var func = SelectedFuncRaw();
        Error.Assert(
            func is not null,
            "Missing {0} func at {1} (module: {2}, index: {3}, name: '{4}')",
            Label,
            path,
            TRELKModule,
            SelectedFuncIndex,
            SelectedFuncName
        );
        var arg = func!.Args.FirstOrDefault(a => a.Name == argName);
        Error.Assert(
            arg is not null,
            "{0} func '{1}' has no argument named '{2}' (module: {3}, index: {4}, name: '{5}', at {6})",
            Label,
            func,
            argName,
            TRELKModule,
            SelectedFuncIndex,
            SelectedFuncName,
            path
        );
        Error.Assert(
            arg!.AssignedArg is T,
            "{0} func '{1}' argument '{2}' is '{3}', not '{4}' (module: {5}, index: {6}, name: '{7}', at {8})",
            Label,
            func,
            argName,
            arg.AssignedArg.KindName,
            typeof(T).Name,
            TRELKModule,
            SelectedFuncIndex,
            SelectedFuncName,
            path
        );
        return (T)arg.AssignedArg;
    }

    /// <summary>The per-frame tick; the engine calls it while the component is enabled.</summary>
    public virtual void Update()
    {
        var before = _activeFiber;
        try
        {
            Owned(_tickFiber ??= TickFiber, adopt: false);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            // The fiber failed mid-run: it and its children are stopped and released so their clean-up runs,
            // and the run completes, so nobody waits for its callback for ever.
            AbandonFailedRun();
            return;
        }
        if (before is not null && _activeFiber is null)
            CompleteCurrentRun();
    }

    protected override void OnUpdate() => Update();

    protected override void OnDestroyed() => TRELKStop();

    // Made once: a method group turned into a delegate every frame would be a fresh allocation each time.
    private Action? _tickFiber;

    private void TickFiber()
    {
        if (_activeFiber is { } fiber && !fiber.Tick())
        {
            _activeFiber = null;
            fiber.Release();
        }
    }

    private void AbandonFailedRun()
    {
        foreach (var child in _children.ToArray())
            child.TRELKStop();
        if (_activeFiber is { } fiber)
        {
            _activeFiber = null;
            try
            {
                fiber.Stop(true);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
            finally
            {
                fiber.Release();
            }
        }
        CompleteCurrentRun();
    }

    private bool ShouldLoadModule() => TRELKModule.Length > 0 && (_module is null || _module.Name != TRELKModule);

    private void LoadModule()
    {
        _module = TRELKModuleInfo.LoadModule(GetVM, TRELKModule, ReloadModule);
        if (SelectedFuncRaw() is { } func && SerializedArgs is not null)
            SerializedArgs.ApplyTo(func);
    }

    private StackList<Val> BuildArgs()
    {
        var func = SelectedFuncRaw()
            ?? throw new InvalidOperationException("Function '" + SelectedFuncName + "' is missing");
        var args = new StackList<Val>();
        foreach (var arg in func.Args)
            args.Add(arg.AssignedArg.ToTRELKVal(arg.TRELKType));
        return args;
    }

    private void Spawn(string name, StackList<Val> args)
    {
        var vm = GetVM();
        var found = vm.TryLoadModuleSymbol(new VM.SymbolSpec(TRELKModule, new NamePath(name)), out var symbol, true);
        if (found != VM.LoadModuleSymbolError.Ok || symbol.symbol is not FuncSymbolScript function)
            throw new InvalidOperationException("Could not find module '" + TRELKModule + "' function '" + name + "'");
        var expected = function.GetTotalArgsNum();
        if (expected != args.Count)
            throw new InvalidOperationException(
                string.Format("Arguments amount doesn't match func signature, got: {0}, ", args.Count)
                    + string.Format("expected: {0} in {1}({2})", expected, name, TRELKModule)
            );
        _activeFiber = vm.Start(function, args, VM.FiberOptions.Detach);
    }

    private void Owned(Action step, bool adopt)
    {
        if (adopt && _tickOwnership.TryPeek(out var owner) && owner != this && !owner._children.Contains(this))
            owner._children.Add(this);
        _tickOwnership.Push(this);
        try
        {
            step();
        }
        finally
        {
            _tickOwnership.Pop();
        }
    }

    private void CompleteCurrentRun()
    {
        _children.Clear();
        var action = _pendingCompleteAction;
        _pendingCompleteAction = null;
        action?.Invoke();
    }
}
