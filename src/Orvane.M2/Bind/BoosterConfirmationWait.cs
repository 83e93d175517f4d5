using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>
/// Waits for the booster confirmation window's answer. The wait is pooled, so each use gets its own number and an
/// answer that arrives after its use has ended is ignored rather than settling a later, unrelated wait.
/// </summary>
public sealed class BoosterConfirmationWait : Coroutine, INativeWait
{
    /// <summary>The board codecs of the bindings that registered this wait.</summary>
    internal static TRELK_M2_AutoBindings? Bindings;

    private int _use;
    private EnumStatusConfirmation? _answer;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var bindings = Bindings ?? throw new InvalidOperationException("The board bindings are not registered");
        var to = BindRows.Pop(exec, bindings.Pos);
        var item = BindRows.Pop(exec, bindings.Item);
        var board = BindRows.Pop(exec, bindings.Board);
        var use = ++_use;
        _answer = null;
        var booster = item is null ? null : M2Extensions.GetComponent<IM2Booster>(item);
        var module = board?.ModuleManager.Find<M2BoosterModule>();
        if (board is null || booster is null || module is null)
        {
            _answer = EnumStatusConfirmation.Canceled;
            return;
        }
        module.GetConfirmation(booster, to, status =>
        {
            if (use == _use)
                _answer = status;
        });
    }

    public override void Tick(ExecState exec)
    {
        if (_answer is not { } answer)
        {
            exec.status = ExecStatus.RUNNING;
            return;
        }
        exec.stack.Push(Val.NewInt((int)answer));
    }

    public override void Destruct(ExecState exec)
    {
        _use++;
        _answer = null;
    }
}
