using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Orvane.Script;

/// <summary>
/// One debug client's hold on a VM: a stop holds the VM's thread, which then runs the inspection work that the
/// network side queues until the client resumes. Inspection is only possible while the VM is held.
/// </summary>
public sealed class DebugSession
{
    sealed class WorkItem(Func<object?> action)
    {
        public readonly Func<object?> action = action;
        public object? result;
        public Exception? error;
        public readonly ManualResetEventSlim done = new(false);

        // 0 queued, 1 taken by the VM's thread, 2 given up by the network side; only one side wins the item.
        public int state;

        public bool TryTake() => Interlocked.CompareExchange(ref state, 1, 0) == 0;

        public bool TryGiveUp() => Interlocked.CompareExchange(ref state, 2, 0) == 0;
    }

    public const int FirstVarRef = 10000;

    readonly VM _vm;
    readonly Transport _transport;
    readonly ConcurrentQueue<WorkItem> _work_queue = new();
    readonly SemaphoreSlim _trigger = new(0);
    readonly ConcurrentDictionary<int, Func<JsonArray>> _var_registry = new();
    volatile bool _resume_requested;
    volatile bool _detached;
    int _next_var_ref = FirstVarRef;
    CancellationToken _ct;
    BreakpointHit? _stopped_hit;

    public DebugSession(VM vm, Transport transport)
    {
        _vm = vm;
        _transport = transport;
        debugger = new VMDebugger();
        debugger.OnBreakpoint = OnBreakpointHit;
        vm.debugger = debugger;
    }

    public VMDebugger debugger { get; }

    public Action? OnPause { get; set; }
    public Action? OnResume { get; set; }

    /// <summary>Called about every 50 ms while the VM is held, so a host can keep its window answering.</summary>
    public Action? OnHold { get; set; }

    /// <summary>Receives failures of sends made from the VM's thread.</summary>
    public Action<string>? Log { get; set; }

    public bool IsStopped => _stopped_hit != null;

    /// <summary>True once the VM was let go; the debugger no longer sees it, so breakpoints and pauses cannot act.</summary>
    public bool IsDetached => _detached;

    public void SetCancellationToken(CancellationToken ct) => _ct = ct;

    void OnBreakpointHit(BreakpointHit hit)
    {
        if (_detached)
            return;
        _stopped_hit = hit;
        OnPause?.Invoke();
        _resume_requested = false;
        var body = new JsonObject
        {
            ["reason"] = hit.reason,
            ["threadId"] = 1,
            ["allThreadsStopped"] = true,
        };
        _transport
            .SendEventAsync("stopped", body)
            .ContinueWith(
                t => Log?.Invoke("stopped event failed: " + t.Exception?.GetBaseException().Message),
                TaskContinuationOptions.OnlyOnFaulted
            );
        try
        {
            Hold();
        }
        finally
        {
            OnResume?.Invoke();
            _stopped_hit = null;
        }
    }

    void Hold()
    {
        while (!_resume_requested && !_detached && !_ct.IsCancellationRequested)
        {
            _trigger.Wait(50);
            while (_work_queue.TryDequeue(out var item))
                Run(item);
            OnHold?.Invoke();
        }
        while (_work_queue.TryDequeue(out var item))
            Run(item);
    }

    static void Run(WorkItem item)
    {
        if (!item.TryTake())
            return;
        try
        {
            item.result = item.action();
        }
        catch (Exception e)
        {
            item.error = e;
        }
        item.done.Set();
    }

    /// <summary>Runs inspection work on the held VM's thread; while the VM runs this fails at once rather than wait.</summary>
    public T RunOnMainThread<T>(Func<T> f)
    {
        if (!IsStopped)
            throw new InvalidOperationException("the VM is running; pause it or wait for a breakpoint");
        var item = new WorkItem(() => f());
        _work_queue.Enqueue(item);
        _trigger.Release();
        // The VM may leave its hold just after the check above; then the work is given up rather than left to wait
        // for the next stop, which would hold up every later request of the client.
        while (!item.done.Wait(50, _ct))
            if (!IsStopped && item.TryGiveUp())
                throw new InvalidOperationException("the VM is running; pause it or wait for a breakpoint");
        if (item.error != null)
            throw new InvalidOperationException(item.error.Message, item.error);
        return (T)item.result!;
    }

    public void Continue()
    {
        ClearVarRegistry();
        debugger.ClearStep();
        Resume();
    }

    public void Step(StepMode mode)
    {
        ClearVarRegistry();
        if (_stopped_hit is { } hit)
            debugger.StartStep(mode, hit.exec, hit.ip);
        Resume();
    }

    public void StepOver() => Step(StepMode.Over);

    public void StepInto() => Step(StepMode.Into);

    public void StepOut() => Step(StepMode.Out);

    public void Pause() => debugger.RequestPause();

    /// <summary>Lets the VM go for good: the slot is emptied and a held or later stop returns at once.</summary>
    public void Detach()
    {
        _detached = true;
        if (ReferenceEquals(_vm.debugger, debugger))
            _vm.debugger = null;
        Resume();
    }

    void Resume()
    {
        _resume_requested = true;
        _trigger.Release();
    }

    void ClearVarRegistry() => _var_registry.Clear();

    public int AllocVarRef(Func<JsonArray> builder)
    {
        var id = Interlocked.Increment(ref _next_var_ref) - 1;
        _var_registry[id] = builder;
        return id;
    }

    /// <summary>
    /// The locals reference of one frame: frame × 1000 + 1 while that stays below the child references; a deeper frame
    /// takes a child reference of its own, so that it never reads as some value's children.
    /// </summary>
    public int ScopeRef(int frame) =>
        frame >= 0 && frame * 1000L + 1 < FirstVarRef
            ? frame * 1000 + 1
            : RunOnMainThread(() => AllocVarRef(() => LocalsOnVmThread(frame)));

    public JsonArray BuildLocals(int index) => RunOnMainThread(() => LocalsOnVmThread(index));

    /// <summary>One line telling where the locals' names of a frame come from.</summary>
    public string BuildLocalsDebugInfo(int index) =>
        RunOnMainThread(() =>
        {
            if (_stopped_hit is not { } hit)
                return "stopped_hit=null";
            if (FindFrame(hit, index) is not { } shown)
                return $"frame_idx={index} out of range ({VMDebugger.EffectiveFramesCount(hit.exec)})";
            var frame = shown.exec.frames[shown.index];
            return frame.module?.decl.compiled.local_var_table != null
                ? $"local_var_table present module={frame.module.name} start_ip={frame.start_ip}"
                : $"local_var_table=null module={frame.module?.name ?? "null"} start_ip={frame.start_ip}";
        });

    public JsonArray BuildVarChildren(int reference) =>
        RunOnMainThread(() => _var_registry.TryGetValue(reference, out var build) ? build() : []);

    public JsonArray BuildStackFrames() => RunOnMainThread(StackFramesOnVmThread);

    /// <summary>A frame a stop shows: its context, its index there, and the id the client names it by.</summary>
    readonly record struct ShownFrame(ExecState exec, int index, int id);

    /// <summary>
    /// The frames of a stop, innermost first: those of the stopped context, then those of the contexts that started
    /// it. A parallel branch runs in a context of its own whose bottom frame copies its parent's top one, so that one
    /// is shown once. The stopped context's frames keep their index as id; outer contexts' ids follow on.
    /// </summary>
    static List<ShownFrame> ShownFrames(BreakpointHit hit)
    {
        var shown = new List<ShownFrame>();
        var firstId = 0;
        var skipTop = 0;
        for (var exec = hit.exec; exec != null; exec = exec.parent)
        {
            for (var i = exec.frames_count - 1 - skipTop; i >= 0; i--)
                shown.Add(new ShownFrame(exec, i, firstId + i));
            firstId += exec.frames_count;
            skipTop = 1;
        }
        return shown;
    }

    static ShownFrame? FindFrame(BreakpointHit hit, int id)
    {
        foreach (var f in ShownFrames(hit))
            if (f.id == id)
                return f;
        return null;
    }

    JsonArray StackFramesOnVmThread()
    {
        var frames = new JsonArray();
        if (_stopped_hit is not { } hit)
            return frames;
        foreach (var (exec, i, id) in ShownFrames(hit))
        {
            var frame = exec.frames[i];
            if (frame.module == null)
                continue;
            // An outer context's top frame is never shown, so every frame but the stopped one has a frame above.
            var ip = exec == hit.exec && i == exec.frames_count - 1 ? hit.ip : exec.frames[i + 1].return_ip;
            frames.Add(
                new JsonObject
                {
                    ["id"] = id,
                    ["name"] = frame.module.decl.TryMapIp2Func(frame.start_ip)?.name ?? "?",
                    ["line"] = frame.module.decl.compiled.ip2src_line.TryMap(ip),
                    ["column"] = 1,
                    ["source"] = new JsonObject { ["name"] = frame.module.name, ["path"] = SourcePath(frame.module) },
                }
            );
        }
        return frames;
    }

    /// <summary>Maps a module's recorded path to the path the client knows; the recorded path when none is set.</summary>
    public Func<Module, string> SourcePath { get; set; } = m => m.file_path;

    JsonArray LocalsOnVmThread(int index)
    {
        var vars = new JsonArray();
        if (_stopped_hit is not { } hit || FindFrame(hit, index) is not { } shown)
            return vars;
        var frame = shown.exec.frames[shown.index];
        var names = frame.module?.decl.compiled.local_var_table;
        for (var s = 0; s < frame.locals_vars_num; s++)
        {
            var name = names?.TryGet(frame.start_ip, s) ?? "local_" + s;
            vars.Add(ValToVar(name, frame.locals.vals[frame.locals_offset + s]));
        }
        return vars;
    }

    JsonObject ValToVar(string name, Val v)
    {
        var type = v.type?.GetName() ?? "";
        if (ReferenceEquals(v.type, Types.ValRef) && v._refc is ValRef cell)
            return ValToVar(name, cell.val);
        string value;
        var children = 0;
        if (ReferenceEquals(v.type, Types.Int))
            value = ((long)v.num).ToString(CultureInfo.InvariantCulture);
        else if (ReferenceEquals(v.type, Types.Float))
            value = v.num.ToString("G", CultureInfo.InvariantCulture);
        else if (ReferenceEquals(v.type, Types.Bool))
            value = v.num != 0 ? "true" : "false";
        else if (ReferenceEquals(v.type, Types.String))
            value = "\"" + v.obj + "\"";
        else if (v.obj == null)
            value = "null";
        else if (v.type is ClassSymbolScript cls && v.obj is ValList fields)
        {
            value = "{" + cls.name + "}";
            children = AllocVarRef(() => ScriptFields(cls, fields));
        }
        else if (v.type is ClassSymbolNative native)
        {
            var o = native.GetNativeObject(v);
            if (o == null)
                return Var(name, "null", native.name, 0);
            var shown = ObjToVar(name, o);
            shown["type"] = o.GetType().Name;
            return shown;
        }
        else if (v.obj is ValList list)
        {
            value = $"[{list.Count}]";
            children = AllocVarRef(() =>
                new JsonArray([.. list.lst.Select((e, i) => (JsonNode)ValToVar($"[{i}]", e))])
            );
        }
        else if (v.obj is ValMap map)
        {
            value = $"{{{map.Count}}}";
            children = AllocVarRef(() =>
                new JsonArray([.. map.Select(kv => (JsonNode)ValToVar(ValDisplay(kv.Key), kv.Value))])
            );
        }
        else
            return ObjToVar(name, v.obj);
        return Var(name, value, type, children);
    }

    /// <summary>A map key as the locals show the same value: numbers bare, texts quoted.</summary>
    static string ValDisplay(Val v) =>
        ReferenceEquals(v.type, Types.Int) ? ((long)v.num).ToString(CultureInfo.InvariantCulture)
        : ReferenceEquals(v.type, Types.Float) ? v.num.ToString("G", CultureInfo.InvariantCulture)
        : ReferenceEquals(v.type, Types.Bool) ? (v.num != 0 ? "true" : "false")
        : ReferenceEquals(v.type, Types.String) ? "\"" + v.obj + "\""
        : v.obj?.GetType().Name ?? "null";

    JsonArray ScriptFields(ClassSymbol cls, ValList fields)
    {
        var result = new JsonArray();
        foreach (var m in cls)
            if (
                m is FieldSymbolScript f
                && !SymbolExtensions.IsStatic(f)
                && f.scope_idx >= 0
                && f.scope_idx < fields.Count
            )
                result.Add(ValToVar(f.name, fields[f.scope_idx]));
        return result;
    }

    static JsonObject ErrLeaf(string name, string typeName, string message) =>
        Var(name, "<" + message + ">", typeName, 0);

    static JsonObject Var(string name, string value, string type, int children) =>
        new()
        {
            ["name"] = name,
            ["value"] = value,
            ["type"] = type,
            ["variablesReference"] = children,
        };

    JsonObject ObjToVar(string name, object? o)
    {
        if (o == null)
            return Var(name, "null", "", 0);
        var typeName = o.GetType().Name;
        if (o is string or char or bool or Enum || o.GetType().IsPrimitive)
            return Var(name, o.ToString() ?? "", typeName, 0);
        if (o is IList list)
            return Var(
                name,
                $"[{list.Count}]",
                typeName,
                AllocVarRef(() => Members(list.Cast<object?>().Select((e, i) => ($"[{i}]", e))))
            );
        if (o is IDictionary dict)
            return Var(name, $"{{{dict.Count}}}", typeName, AllocVarRef(() => DictEntries(dict)));
        return Var(name, "<" + typeName + ">", typeName, AllocVarRef(() => NativeMembers(o)));
    }

    JsonArray Members(IEnumerable<(string Name, object? Value)> members) =>
        [.. members.Select(m => (JsonNode)ObjToVar(m.Name, m.Value))];

    JsonArray DictEntries(IDictionary dict)
    {
        var items = new List<(string, object?)>();
        foreach (DictionaryEntry e in dict)
            items.Add((e.Key?.ToString() ?? "null", e.Value));
        return Members(items);
    }

    JsonArray NativeMembers(object o)
    {
        var result = new JsonArray();
        var type = o.GetType();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.GetIndexParameters().Length == 0)
                result.Add(ReadMember(p.Name, p.PropertyType.Name, () => p.GetValue(o)));
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            result.Add(ReadMember(f.Name, f.FieldType.Name, () => f.GetValue(o)));
        return result;
    }

    JsonObject ReadMember(string name, string typeName, Func<object?> read)
    {
        try
        {
            return ObjToVar(name, read());
        }
        catch (Exception e)
        {
            return ErrLeaf(
                name,
                typeName,
                e is TargetInvocationException { InnerException: { } i } ? i.Message : e.Message
            );
        }
    }
}
