/*
 * Builds a script stack trace, innermost call first, from live execution states. The walk starts
 * at the root of the parent chain and descends through pending parallel blocks and their current
 * branches, gathering frames outermost first. Each frame is then paired with an ip and turned into
 * a trace item.
 */
namespace Orvane.Script;

public sealed partial class ExecState
{
    public void GetStackTrace(List<VM.TraceItem> info)
    {
        var top = this;
        while (top.parent != null)
            top = top.parent;
        top.GetStackTraceFromTop(info);
    }

    public void GetStackTraceFromTop(List<VM.TraceItem> info)
    {
        var calls = new List<VM.Frame>();
        ExecState? deepest = null;
        TraverseCallStack(calls, this, ref deepest, coroutine, 0);
        for (int i = 0; i < calls.Count; i++)
        {
            // A frame stands where the next call returns to, the last one at the deepest state's
            // ip: for frames A, B, C these are B.return_ip, C.return_ip and deepest.ip.
            int ip = i == calls.Count - 1 ? deepest?.ip ?? 0 : calls[i + 1].return_ip;
            info.Insert(0, MakeItem(calls[i], ip));
        }
    }

    static VM.TraceItem MakeItem(VM.Frame frame, int ip)
    {
        if (frame.module == null)
            return new VM.TraceItem
            {
                file = "?",
                func = "?",
                line = 0,
                ip = ip,
            };
        var decl = frame.module.decl;
        var fs = decl.TryMapIp2Func(frame.start_ip);
        var owner = fs?._module ?? decl;
        return new VM.TraceItem
        {
            file = owner.name + ".trelk",
            func = fs?.name ?? "?",
            line = decl.compiled.ip2src_line.TryMap(ip),
            ip = ip,
        };
    }

    public static void TraverseCallStack(
        List<VM.Frame> calls,
        ExecState? exec,
        ref ExecState? deepest,
        ICoroutine? coro,
        int frame_offset
    )
    {
        for (int depth = 0; depth < 256; depth++)
        {
            if (exec != null)
            {
                for (int i = frame_offset; i < exec.frames_count; i++)
                    calls.Add(exec.frames[i]);
                deepest = exec;
            }
            switch (coro)
            {
                case ParalBranchBlock branch:
                    exec = branch.exec;
                    coro = branch.exec.coroutine;
                    // Frame 0 of a branch's state is skipped: with three frames, only 1 and 2 are
                    // added.
                    frame_offset = 1;
                    continue;
                case ParalBlockBase block when block.i < block.branches.Count:
                    // Cleared because the next pass would otherwise add the same state's frames
                    // again.
                    exec = null;
                    coro = block.branches[block.i];
                    continue;
            }
            return;
        }
    }
}
