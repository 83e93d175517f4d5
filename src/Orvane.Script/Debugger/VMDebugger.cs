/*
 * Decides before an instruction runs whether the VM should stop, and reports a stop by calling
 * OnBreakpoint synchronously on the thread that runs the instruction. TryFire is the entry: a
 * pending pause comes first, then breakpoints, then the current step. StartStep records the
 * execution state, line and depth that TryFireStep later compares against. A stop clears the step
 * mode before the callback, so a step started inside the callback survives its return.
 */
namespace Orvane.Script;

/// <summary>
/// Consulted before every instruction while a debug client is attached: stops at breakpoints, finished steps and
/// pause requests. Breakpoint sets are copied on write and published whole, as the network side replaces them while
/// the VM reads them; a published set is never changed.
/// </summary>
public sealed class VMDebugger : IVMDebugger
{
    /// <summary>
    /// Union of the positions of all sources, a cheap first test; equal positions can occur in
    /// different modules, so _by_source confirms a hit.
    /// </summary>
    volatile HashSet<int> _breakpoints = [];
    volatile Dictionary<string, HashSet<int>> _by_source = new(StringComparer.Ordinal);
    readonly object _edit = new();

    volatile StepMode _step_mode;
    ExecState? _step_exec;
    int _step_start_line;
    int _step_start_frames;
    volatile bool _pause_requested;

    public Action<BreakpointHit>? OnBreakpoint;

    public StepMode Mode => _step_mode;

    /// <summary>Replaces every breakpoint of the module's source; gives the position of each line, -1 for a line without code.</summary>
    public List<int> SetBreakpointsForSource(Module module, IReadOnlyList<int> lines)
    {
        var lineMap = module.decl.compiled.ip2src_line;
        var result = new List<int>(lines.Count);
        var set = new HashSet<int>();
        foreach (var line in lines)
        {
            var ip = lineMap.FindIpForLine(line);
            result.Add(ip);
            if (ip >= 0)
                set.Add(ip);
        }
        // Without the lock, two edits could copy the same old dictionary and one would be lost;
        // readers take no lock.
        lock (_edit)
        {
            var bySource = new Dictionary<string, HashSet<int>>(_by_source, StringComparer.Ordinal)
            {
                [module.file_path] = set,
            };
            _breakpoints = [.. bySource.Values.SelectMany(s => s)];
            _by_source = bySource;
        }
        return result;
    }

    public void StartStep(StepMode mode, ExecState exec, int ip)
    {
        _step_exec = exec;
        _step_start_frames = EffectiveFramesCount(exec);
        _step_start_line = CurrentModule(exec)?.decl.compiled.ip2src_line.TryMap(ip) ?? 0;
        // Written last, so that a thread that sees the new mode through the volatile field also
        // sees the start values above.
        _step_mode = mode;
    }

    public void ClearStep()
    {
        _step_exec = null;
        _step_mode = StepMode.None;
    }

    /// <summary>Stops at the next instruction that any fiber runs.</summary>
    public void RequestPause() => _pause_requested = true;

    public void TryFire(ExecState exec, int ip)
    {
        // Without a current module the pause stays requested and the checks below still run.
        if (_pause_requested && TryFirePause(exec, ip))
            return;
        TryFireBreakpoint(exec, ip);
        // After a breakpoint stop the mode is None here, unless the callback began a new step.
        if (_step_mode != StepMode.None)
            TryFireStep(exec, ip);
    }

    bool TryFirePause(ExecState exec, int ip)
    {
        var module = CurrentModule(exec);
        if (module == null)
            return false;
        _pause_requested = false;
        _step_mode = StepMode.None;
        OnBreakpoint?.Invoke(new BreakpointHit(exec, module, ip, "pause"));
        return true;
    }

    public void TryFireBreakpoint(ExecState exec, int ip)
    {
        if (!_breakpoints.Contains(ip))
            return;
        var module = CurrentModule(exec);
        if (module == null || !_by_source.TryGetValue(module.file_path, out var set) || !set.Contains(ip))
            return;
        _step_mode = StepMode.None;
        OnBreakpoint?.Invoke(new BreakpointHit(exec, module, ip, "breakpoint"));
    }

    public void TryFireStep(ExecState exec, int ip)
    {
        var mode = _step_mode;
        // Over and Out stay with the fiber they began on; Into may stop in another one.
        if (mode != StepMode.Into && exec != _step_exec && exec.fiber != _step_exec?.fiber)
            return;
        var module = CurrentModule(exec);
        if (module == null || IsLambdaSetupOpcode(module, ip))
            return;
        var line = module.decl.compiled.ip2src_line.TryMap(ip);
        var depth = EffectiveFramesCount(exec);
        var stop = mode switch
        {
            StepMode.Out => depth < _step_start_frames,
            StepMode.Over => line >= 1 && line != _step_start_line && depth <= _step_start_frames,
            StepMode.Into => line >= 1 && line != _step_start_line,
            _ => false,
        };
        if (!stop)
            return;
        _step_mode = StepMode.None;
        OnBreakpoint?.Invoke(new BreakpointHit(exec, module, ip, "step"));
    }

    /// <summary>
    /// Adds the direct parent's frames less one, so 1 frame under a parent with 3 counts as 1 + 3 -
    /// 1 = 3.
    /// </summary>
    public static int EffectiveFramesCount(ExecState exec) =>
        exec.frames_count + (exec.parent != null ? exec.parent.frames_count - 1 : 0);

    public static Module? CurrentModule(ExecState exec) =>
        exec.regions_count == 0 ? null : exec.frames[exec.regions[exec.regions_count - 1].frame_idx].module;

    public static bool IsLambdaSetupOpcode(Module? module, int ip)
    {
        var code = module?.decl.compiled.bytecode;
        if (code == null || ip < 0 || ip >= code.Length)
            return false;
        return code[ip] is (byte)Opcodes.GetFuncIpPtr or (byte)Opcodes.SetUpval;
    }
}
