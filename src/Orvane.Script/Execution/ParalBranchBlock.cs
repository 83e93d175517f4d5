/*
 * Runs a branch's bytecode on an executor of its own, whose bottom frame is a copy of the parent's
 * top frame. Init has to come first, as it links the executor to the parent and pushes the frame
 * and region. Tick runs until the regions are gone or the status leaves SUCCESS, then reports to
 * the parent; Destruct unwinds what is left and hands over return values before it clears the
 * stack.
 */
namespace Orvane.Script;

/// <summary>One branch of a parallel block: its own execution state over the parent's frame.</summary>
public sealed class ParalBranchBlock : Coroutine
{
    public int min_ip;
    public int max_ip;
    public readonly ExecState exec = new(32, 16, 32);

    public void Init(ExecState ext_exec, int min_ip, int max_ip)
    {
        this.min_ip = min_ip;
        this.max_ip = max_ip;
        exec.parent = ext_exec;
        exec.vm = ext_exec.vm;
        exec.fiber = ext_exec.fiber;
        exec.ip = min_ip;
        exec.status = ExecStatus.NONE;
        ref var frame = ref exec.PushFrame();
        frame = ext_exec.frames[ext_exec.frames_count - 1];
        // Regions are counted from this executor's own list, so the parent's offset doesn't apply.
        frame.region_offset_idx = 0;
        exec.PushRegion(0, min_ip, max_ip);
    }

    public override void Tick(ExecState ext_exec)
    {
        exec.status = ExecStatus.SUCCESS;
        vm.EnterNested();
        try
        {
            while (exec.regions_count > 0 && exec.status == ExecStatus.SUCCESS)
                exec.ExecuteOnce(vm.debugger);
        }
        finally
        {
            vm.LeaveNested();
        }
        ext_exec.status = exec.status;
        if (exec.status == ExecStatus.SUCCESS)
        {
            int p = exec.ip;
            // With a range of 20 to 30, ending at 25 puts the parent at 31, while 20, 30 or an
            // outside target such as 60 is passed on as it is.
            ext_exec.ip = p > min_ip && p < max_ip ? max_ip + 1 : p;
        }
    }

    public override void Destruct(ExecState ext_exec)
    {
        var co = exec.coroutine;
        exec.coroutine = null;
        CoroutinePool.Del(exec, co);
        try
        {
            UnwindFrames();
            if (exec.ip == VM.EXIT_FRAME_IP && exec.frames_count == 0)
                MoveResults(ext_exec);
        }
        finally
        {
            exec.stack.ClearAndRelease();
            exec.stack.sp = 0;
            exec.regions_count = 0;
            exec.frames_count = 0;
            exec.parent = null;
        }
    }

    int return_count;

    void UnwindFrames()
    {
        return_count = exec.frames_count > 0 ? exec.frames[0].return_vars_num : 0;
        for (int fi = exec.frames_count - 1; fi >= 0; fi--)
        {
            // Frames go top down, each taking the regions from its offset up: with three regions
            // and a top frame at offset 2, region 2 runs its defers first, then the bottom frame's
            // 1 and 0.
            int offset = Math.Max(0, exec.frames[fi].region_offset_idx);
            for (int r = exec.regions_count - 1; r >= offset; r--)
            {
                var defers = exec.regions[r].defers;
                if (defers is { count: > 0 })
                    defers.ExitScope(exec);
            }
            exec.regions_count = offset;
            // The bottom frame is a copy of the parent's; its locals belong to the parent.
            if (fi > 0)
                exec.frames[fi].ReleaseLocals();
            exec.frames_count--;
        }
    }

    void MoveResults(ExecState ext_exec)
    {
        for (int i = 0; i < return_count && i < exec.stack.sp; i++)
        {
            ref var v = ref exec.stack.vals[i];
            ext_exec.stack.Push(v);
            // The parent's stack holds these references now, so they are cleared here to keep
            // ClearAndRelease from releasing them too.
            v.obj = null;
            v._refc = null;
        }
    }
}
