/*
 * Runs trees of nodes one frame at a time. Run calls Init on entry, Execute every frame and Deinit
 * when the status stops being RUNNING, while Defer waits until the node is stopped or its parent
 * leaves. The status carries this protocol: NONE is untouched or reset, RUNNING is entered, and
 * other values are finished but not yet deferred. Scope nodes clean up their children in Deinit,
 * deferring the last child first, and BehaviorTreeNode lets a tree's root act as a task through
 * Tick and Stop.
 */
namespace Orvane.Script;

/// <summary>A node executed once per frame that reports a status.</summary>
public interface IBehaviorTreeNode
{
    ExecStatus last_status { get; set; }

    void Init();

    void Deinit();

    ExecStatus Execute();

    void Defer();
}

/// <summary>The only way nodes are run and reset.</summary>
public static class NodeExtensions
{
    public static ExecStatus Run(this IBehaviorTreeNode node)
    {
        if (node.last_status != ExecStatus.RUNNING)
            node.Init();
        // Execute still sees the previous status, which yield depends on; it is replaced only
        // after the call returns.
        node.last_status = node.Execute();
        if (node.last_status != ExecStatus.RUNNING)
            node.Deinit();
        return node.last_status;
    }

    public static void Stop(this IBehaviorTreeNode node)
    {
        // A running node gets Deinit and then Defer, a finished one only Defer, and one at NONE
        // neither.
        if (node.last_status == ExecStatus.RUNNING)
            node.Deinit();
        if (node.last_status != ExecStatus.NONE)
            node.Defer();
        node.last_status = ExecStatus.NONE;
    }
}

/// <summary>The base of behaviour-tree nodes; as a task it runs until it stops reporting `RUNNING`.</summary>
public abstract class BehaviorTreeNode : IBehaviorTreeNode, ITask
{
    ExecStatus _last_status;

    public ExecStatus last_status
    {
        get => _last_status;
        set => _last_status = value;
    }

    public abstract void Init();

    public abstract void Deinit();

    public abstract ExecStatus Execute();

    public abstract void Defer();

    /// <summary>
    /// True means the node wants another frame. Finishing does not run the node's own Defer, which
    /// is left to Stop.
    /// </summary>
    public bool Tick() => this.Run() == ExecStatus.RUNNING;

    public void Stop() => NodeExtensions.Stop(this);

    public void Release() { }
}

/// <summary>A leaf node base that succeeds at once.</summary>
public class BehaviorTreeTerminalNode : BehaviorTreeNode
{
    public override void Init() { }

    public override void Deinit() { }

    public override ExecStatus Execute() => ExecStatus.SUCCESS;

    public override void Defer() { }
}

/// <summary>A node with children.</summary>
public abstract class BehaviorTreeInternalNode : BehaviorTreeNode
{
    public readonly List<IBehaviorTreeNode> children = [];

    public virtual BehaviorTreeInternalNode AddChild(IBehaviorTreeNode child)
    {
        children.Add(child);
        return this;
    }

    /// <summary>
    /// De-initialises running children in the given range, then defers those that have a status, in
    /// reverse. With A finished, B running and C untouched, a call with (1, 1) de-initialises B,
    /// then defers B and A.
    /// </summary>
    public void DeinitAndDeferChildren(int start, int len)
    {
        if (start >= 0)
            for (int i = start; i < start + len && i < children.Count; i++)
                if (children[i].last_status == ExecStatus.RUNNING)
                {
                    children[i].Deinit();
                    // No longer RUNNING, but not NONE either, so the loop below still defers it.
                    children[i].last_status = ExecStatus.SUCCESS;
                }
        for (int i = children.Count - 1; i >= 0; i--)
            if (children[i].last_status != ExecStatus.NONE)
            {
                children[i].Defer();
                children[i].last_status = ExecStatus.NONE;
            }
    }

    public void DeferChildren(int start)
    {
        // start is an upper bound that is not itself visited: 3 covers children 2, 1 and 0.
        for (int i = start - 1; i >= 0; i--)
        {
            var c = children[i];
            if (c.last_status == ExecStatus.NONE)
                continue;
            if (c.last_status == ExecStatus.RUNNING)
                throw new InvalidOperationException("Node is RUNNING during defer");
            c.Defer();
            c.last_status = ExecStatus.NONE;
        }
    }
}

/// <summary>A node whose leaving de-initialises and defers its children.</summary>
public abstract class ScopeNode : BehaviorTreeInternalNode
{
    public override void Init() { }

    public override void Deinit() => DeinitAndDeferChildren(0, children.Count);

    public override void Defer() { }
}

// The node names are the script model's own, lower case like the statements they mirror.
#pragma warning disable CS8981

/// <summary>Never finishes by itself.</summary>
public sealed class suspend : BehaviorTreeNode
{
    public override void Init() { }

    public override void Deinit() { }

    public override ExecStatus Execute() => ExecStatus.RUNNING;

    public override void Defer() { }
}

/// <summary>Runs for one frame, then succeeds.</summary>
public sealed class yield : BehaviorTreeNode
{
    public override void Init() { }

    public override void Deinit() { }

    /// <summary>
    /// The first frame finds NONE and waits, the next finds RUNNING and succeeds. Only a reset to
    /// NONE makes it wait again.
    /// </summary>
    public override ExecStatus Execute() => last_status == ExecStatus.NONE ? ExecStatus.RUNNING : ExecStatus.SUCCESS;

    public override void Defer() { }
}

#pragma warning restore CS8981

/// <summary>Runs its children one after another.</summary>
public sealed class SequentialNode : ScopeNode
{
    public int curr_pos;

    public override void Init() => curr_pos = 0;

    /// <summary>
    /// Only the child at curr_pos can be running. After the last one succeeds curr_pos equals the
    /// child count, so nothing is de-initialised and the children are just deferred.
    /// </summary>
    public override void Deinit() => DeinitAndDeferChildren(curr_pos, 1);

    public override ExecStatus Execute()
    {
        // curr_pos survives between frames, so a running child is resumed and those before it are
        // not run again; no children means SUCCESS.
        for (; curr_pos < children.Count; curr_pos++)
        {
            var st = children[curr_pos].Run();
            if (st != ExecStatus.SUCCESS)
                return st;
        }
        return ExecStatus.SUCCESS;
    }
}

/// <summary>Runs its children side by side until the first one finishes.</summary>
public sealed class ParallelNode : ScopeNode
{
    public override ExecStatus Execute()
    {
        foreach (var c in children)
        {
            if (c.last_status is not (ExecStatus.NONE or ExecStatus.RUNNING))
                continue;
            var st = c.Run();
            // The first finished child decides the result, and later siblings are not run in this
            // frame; Deinit then cleans up those still running.
            if (st != ExecStatus.RUNNING)
                return st;
        }
        return ExecStatus.RUNNING;
    }

    public override BehaviorTreeInternalNode AddChild(IBehaviorTreeNode child)
    {
        // RUNNING keeps the defer node from ending the parallel, and gives it a status that lets
        // its Defer run on cleanup.
        if (child is DeferNode d)
            d.result = ExecStatus.RUNNING;
        return base.AddChild(child);
    }
}

/// <summary>Runs its children side by side until every one has finished.</summary>
public sealed class ParallelAllNode : ScopeNode
{
    public override ExecStatus Execute()
    {
        bool running = false;
        foreach (var c in children)
        {
            // A finished child keeps its status and is passed over, since Run would start it
            // afresh.
            if (c.last_status is not (ExecStatus.NONE or ExecStatus.RUNNING))
                continue;
            var st = c.Run();
            if (st == ExecStatus.FAILURE)
                return st;
            running |= st == ExecStatus.RUNNING;
        }
        return running ? ExecStatus.RUNNING : ExecStatus.SUCCESS;
    }
}

/// <summary>Runs its children when it is deferred.</summary>
public sealed class DeferNode : BehaviorTreeInternalNode
{
    public ExecStatus result = ExecStatus.NONE;

    public override void Init() { }

    public override void Deinit() { }

    public override ExecStatus Execute() => result;

    public override void Defer()
    {
        // Children get a single Run each, so they must finish in that call: DeferChildren throws
        // on one still RUNNING.
        foreach (var c in children)
            c.Run();
        DeferChildren(children.Count);
    }
}
