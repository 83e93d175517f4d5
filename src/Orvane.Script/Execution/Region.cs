/*
 * Holds the deferred blocks of an instruction range and runs them on the executor that leaves the
 * range. Add appends a block, and ExitScope runs the list from the last added to the first, each
 * through DeferBlock.Execute, which nests a bytecode loop and then puts ip and status back.
 */
namespace Orvane.Script;

/// <summary>An instruction range of a frame that owns deferred blocks.</summary>
public struct Region
{
    public int frame_idx;
    public DeferSupport? defers;
    public int min_ip;
    public int max_ip;
}

/// <summary>A stretch of bytecode that runs when its region is left.</summary>
public struct DeferBlock
{
    public int ip;
    public int max_ip;

    public override readonly string ToString() => "Defer block: " + ip + " " + max_ip;

    public readonly void Execute(ExecState exec)
    {
        int saved_ip = exec.ip;
        var saved_status = exec.status;
        exec.ip = ip;
        exec.PushRegion(exec.frames_count - 1, ip, max_ip);
        // Counts the region just pushed, so the loop ends when that one is gone: with two regions
        // before, depth is 3 and it stops at 2.
        int depth = exec.regions_count;
        exec.vm.EnterNested();
        try
        {
            exec.status = ExecStatus.SUCCESS;
            while (exec.status == ExecStatus.SUCCESS && exec.regions_count >= depth)
                exec.ExecuteOnce(exec.vm.debugger);
            if (exec.status != ExecStatus.SUCCESS)
                throw new InvalidOperationException("Defer execution invalid status: " + exec.status);
        }
        finally
        {
            exec.vm.LeaveNested();
        }
        exec.ip = saved_ip;
        exec.status = saved_status;
    }
}

/// <summary>The deferred blocks of one region, reused by the region slot.</summary>
public sealed class DeferSupport
{
    public DeferBlock[] blocks = new DeferBlock[1];
    public int count;

    public ref DeferBlock Add()
    {
        if (count == blocks.Length)
            System.Array.Resize(ref blocks, blocks.Length * 2);
        // The slot may still hold an earlier block, so the caller has to set both ip and max_ip,
        // and do so before a later Add resizes the array.
        return ref blocks[count++];
    }

    public void ExitScope(ExecState exec)
    {
        var saved = exec.coroutine;
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                exec.coroutine = null;
                blocks[i].Execute(exec);
            }
        }
        finally
        {
            exec.coroutine = saved;
            count = 0;
        }
    }
}
