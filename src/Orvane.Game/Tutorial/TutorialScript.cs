using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Tutorial;

/// <summary>
/// Runs one script function of a tutorial as a fiber of the game's VM, ticked once a frame while the component is
/// enabled, and tells its starter when the function has returned.
/// </summary>
public sealed class TutorialScript : Component, IInjectionTarget
{
    /// <summary>The script module, as in configuration records ("tutorial/intro").</summary>
    public string Module = "";

    /// <summary>The function's path inside the module.</summary>
    public string Function = "";

    [Inject]
    private IVMProvider _trelk = null!;

    private readonly ConfTRELK _conf = new();
    private VM.Fiber? _fiber;
    private Action? _onComplete;

    public bool IsRunning => _fiber is not null;

    /// <summary>Starts the function again from its beginning; a run still going is stopped first.</summary>
    public void Run(Action? onComplete)
    {
        Stop();
        _conf.module = Module;
        _conf.fn = Function;
        var vm = _trelk.VM;
        _fiber = vm.Start(_conf.ToFuncSymbol(vm), new StackList<Val>(), VM.FiberOptions.Detach);
        _onComplete = onComplete;
    }

    /// <summary>Stops the run and the fibers it started; its deferred blocks run, and the starter is told.</summary>
    public void Stop()
    {
        if (_fiber is not { } fiber)
            return;
        _fiber = null;
        fiber.Stop(true);
        fiber.Release();
        Complete();
    }

    protected override void OnUpdate()
    {
        if (_fiber is not { } fiber)
            return;
        bool running;
        try
        {
            running = fiber.Tick();
        }
        catch (Exception e)
        {
            // A failed lesson is stopped and let go, so that its clean-up runs; it is not started again by itself.
            Log.Error(string.Format("[{0}] {1}.{2} failed: {3}", Node.Path, Module, Function, e));
            _fiber = null;
            _onComplete = null;
            fiber.Stop(true);
            fiber.Release();
            return;
        }
        if (running)
            return;
        _fiber = null;
        fiber.Release();
        Complete();
    }

    protected override void OnDestroyed() => Stop();

    private void Complete()
    {
        var action = _onComplete;
        _onComplete = null;
        action?.Invoke();
    }
}
