namespace Orvane.Script;

/// <summary>A condition without arguments, consulted by the waiting nodes.</summary>
public delegate bool CondCb();

/// <summary>Succeeds at once; its condition is only dropped, never consulted.</summary>
public class Check(CondCb cb) : BehaviorTreeTerminalNode
{
    protected CondCb? cb = cb;

    public override void Deinit() => cb = null;
}

/// <summary>Runs while its condition holds.</summary>
public sealed class WaitWhile(CondCb cb) : Check(cb)
{
    public override ExecStatus Execute() => cb!() ? ExecStatus.RUNNING : ExecStatus.SUCCESS;
}

/// <summary>Runs until its condition holds.</summary>
public sealed class WaitUntil(CondCb cb) : Check(cb)
{
    public override ExecStatus Execute() => cb!() ? ExecStatus.SUCCESS : ExecStatus.RUNNING;
}

/// <summary>Calls its action once and succeeds in the same tick.</summary>
public class ExecOnce : BehaviorTreeTerminalNode
{
    protected Action? cb;

    public ExecOnce() { }

    public ExecOnce(Action cb) => this.cb = cb;

    /// <summary>Gives the node a new action, so that it can run again.</summary>
    public void Init(Action action) => cb = action;

    public override void Init() => cb?.Invoke();

    public override void Deinit() => cb = null;
}

/// <summary>Runs a start action at once and a clean-up action, at most once, when its composite defers it.</summary>
public sealed class Guard : ExecOnce
{
    Action? _defer_action;

    public Guard(Action init_action, Action defer_action)
        : base(init_action) => _defer_action = defer_action;

    public void Init(Action init_action, Action defer_action)
    {
        Init(init_action);
        _defer_action = defer_action;
    }

    public override void Defer()
    {
        var action = _defer_action;
        _defer_action = null;
        action?.Invoke();
    }
}

/// <summary>Runs while an asynchronous operation of the host is not finished.</summary>
public sealed class PerformRoutineTask(Func<Task> start) : BehaviorTreeTerminalNode
{
    Task? _task;

    public override void Init() => _task = start();

    public override ExecStatus Execute() =>
        _task is { IsCompleted: false } ? ExecStatus.RUNNING
        : _task is { IsFaulted: true } ? throw _task.Exception!.GetBaseException()
        : ExecStatus.SUCCESS;
}

/// <summary>Builds composite nodes from their children, in order.</summary>
public static class NodeFactory
{
    public static SequentialNode Seq(params IBehaviorTreeNode[] nodes) => Fill(new SequentialNode(), nodes);

    public static ParallelNode Paral(params IBehaviorTreeNode[] nodes) => Fill(new ParallelNode(), nodes);

    public static ParallelAllNode ParalAll(params IBehaviorTreeNode[] nodes) => Fill(new ParallelAllNode(), nodes);

    static T Fill<T>(T node, IBehaviorTreeNode[] children)
        where T : BehaviorTreeInternalNode
    {
        foreach (var child in children)
            node.AddChild(child);
        return node;
    }
}
