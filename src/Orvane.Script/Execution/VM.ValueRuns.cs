namespace Orvane.Script;

public sealed partial class VM
{
    /// <summary>
    /// Runs a function value to its end on the next executor, as a host's call does: its arguments are the first
    /// <paramref name="n"/> of <paramref name="args"/>, each counted once more for its frame, and what it gives back
    /// is returned with its count. A failure is raised as the machine's own error with the value's frames. A value
    /// giving several numbers gives the first, and the others in <paramref name="more"/>.
    /// </summary>
    internal Val RunValue(FuncPtr fp, Val[] args, int n, int returns, Val[]? more = null)
    {
        if (script_executor_idx + 1 >= MaxNesting)
            throw new InvalidOperationException("Synchronous script calls nested too deep");
        script_executor_idx++;
        try
        {
            if (script_executor_idx == script_executors_count)
            {
                if (script_executors_count == script_executors.Length)
                    System.Array.Resize(ref script_executors, script_executors.Length * 2);
                script_executors[script_executors_count++] = new ExecState(32, 16, 32);
            }
            var exec = script_executors[script_executor_idx];
            exec.vm = this;
            exec.ResetForCall();
            for (int i = 0; i < n; i++)
            {
                var v = args[i];
                v._refc?.Retain();
                exec.stack.Push(v);
            }
            if (fp.native != null)
                return RunNative(exec, fp.native, n, returns, more);
            ref var frame = ref exec.PushFrame();
            frame.args_info = new FuncArgsInfo(n);
            var origin = default(Frame);
            fp.InitFrame(exec, ref origin, ref frame);
            frame.region_offset_idx = exec.regions_count;
            exec.ip = fp.func_ip;
            exec.PushRegion(exec.frames_count - 1, -1, STOP_IP);
            RunToEnd(exec);
            if (exec.status != ExecStatus.SUCCESS)
            {
                exec.Reset();
                throw new InvalidOperationException("A function value called from translated code did not finish");
            }
            return Returned(exec.stack, returns, more);
        }
        finally
        {
            script_executor_idx--;
        }
    }

    // A native has no frame of its own: a failure is the caller's, raised as the native raised it.
    static Val RunNative(ExecState exec, FuncSymbolNative native, int n, int returns, Val[]? more)
    {
        try
        {
            // One not declared a coroutine fails as a direct call of it fails, wherever it was called from.
            if (CallNative(exec, native, new FuncArgsInfo(n)))
                throw ExecState.MayPause(native)
                    ? new InvalidOperationException("A native that waits cannot be called from translated code")
                    : ExecState.PausedOutsideCoroutine(native);
            return Returned(exec.stack, returns, more);
        }
        catch
        {
            exec.Reset();
            throw;
        }
    }

    static Val Returned(ValStack stack, int returns, Val[]? more)
    {
        // Several results lie in order, the last on top.
        for (int i = returns - 2; more != null && i >= 0; i--)
            more[i] = stack.sp > 0 ? stack.Pop() : default;
        var r = returns > 0 && stack.sp > 0 ? stack.Pop() : default;
        stack.ClearAndRelease();
        return r;
    }
}
