/*
 * Ticks a list of branch coroutines in turn on the executor that runs the block; a branch reports
 * back through that executor's status and ip. Init sets the ip range and empties the lists, Tick
 * starts again from min_ip and the first branch on every call, and Destruct deletes the branches
 * left over before the block's own defers run.
 */
namespace Orvane.Script;

/// <summary>The branch list and own deferred code shared by both kinds of parallel block.</summary>
public abstract class ParalBlockBase : Coroutine
{
    public int min_ip;
    public int max_ip;
    public int i;
    public readonly List<Coroutine> branches = [];
    public readonly DeferSupport defers = new();

    public void Init(int min_ip, int max_ip)
    {
        this.min_ip = min_ip;
        this.max_ip = max_ip;
        i = 0;
        branches.Clear();
        defers.count = 0;
    }

    protected void DelBranch(ExecState exec, int idx)
    {
        var b = branches[idx];
        branches.RemoveAt(idx);
        CoroutinePool.Del(exec, b);
    }

    protected void SkipBody(ExecState exec)
    {
        // Moves past the block only from strictly inside it: with min_ip 10 and max_ip 50, ip 21
        // becomes 51, while 10, 50 or a jump target such as 80 stays.
        if (exec.ip > min_ip && exec.ip < max_ip)
            exec.ip = max_ip + 1;
    }

    public override void Destruct(ExecState exec)
    {
        try
        {
            while (branches.Count > 0)
                DelBranch(exec, 0);
        }
        finally
        {
            branches.Clear();
            if (defers.count > 0)
                defers.ExitScope(exec);
        }
    }
}

/// <summary>Runs its branches until the first one finishes.</summary>
public sealed class ParalBlock : ParalBlockBase
{
    public override void Tick(ExecState exec)
    {
        exec.status = ExecStatus.RUNNING;
        exec.ip = min_ip;
        for (i = 0; i < branches.Count; i++)
        {
            branches[i].Tick(exec);
            if (exec.status == ExecStatus.RUNNING)
                continue;
            // Kept across DelBranch, which hands exec to the cleanup, so the caller gets the
            // finished branch's own status.
            var status = exec.status;
            DelBranch(exec, i);
            SkipBody(exec);
            exec.status = status;
            return;
        }
        exec.status = ExecStatus.RUNNING;
    }
}

/// <summary>Runs its branches until every one has finished.</summary>
public sealed class ParalAllBlock : ParalBlockBase
{
    public override void Tick(ExecState exec)
    {
        i = 0;
        exec.ip = min_ip;
        while (i < branches.Count)
        {
            branches[i].Tick(exec);
            // With a range of 10 to 50, an ip below 9 or above 51 means the branch jumped out: the
            // wait ends at once and ip keeps the target.
            if (exec.ip < min_ip - 1 || exec.ip > max_ip + 1)
            {
                DelBranch(exec, i);
                exec.status = ExecStatus.SUCCESS;
                return;
            }
            switch (exec.status)
            {
                case ExecStatus.SUCCESS:
                    // i stays put, as RemoveAt moves the next branch into this index.
                    DelBranch(exec, i);
                    break;
                case ExecStatus.FAILURE:
                    DelBranch(exec, i);
                    return;
                default:
                    i++;
                    break;
            }
        }
        if (branches.Count == 0)
            SkipBody(exec);
        else
            exec.status = ExecStatus.RUNNING;
    }
}
