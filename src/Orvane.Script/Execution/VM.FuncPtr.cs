namespace Orvane.Script;

public sealed partial class VM
{
    /// <summary>How a captured local reaches a closure: shared through its cell, or copied.</summary>
    public enum UpvalMode : byte
    {
        STRONG = 0,
        COPY = 1,
    }

    /// <summary>A pooled function value: a script function or a native, with the variables it captured.</summary>
    public sealed class FuncPtr : IRefcounted
    {
        /// <summary>One captured value and the callee local slot it goes to.</summary>
        public struct UpVal
        {
            public Val val;
            public int frame_local_idx;
        }

        internal int _refs;
        public readonly VM vm;
        public Module? module;
        public int func_ip = -1;
        public FuncSymbolNative? native;
        public readonly StackArray<UpVal> upvals = new(8);

        /// <summary>One past the highest callee local a captured value goes to; 0 with none captured.</summary>
        internal int upvals_end;

        /// <summary>
        /// Whether every captured value is a variable's cell. A frame that holds the value itself keeps those cells
        /// alive, so a call entered on the machine's fast path puts them in its locals without counting each.
        /// </summary>
        internal bool cells_only = true;

        // The translation a call from translated code last ran this value's target with, and the checks of the
        // arguments and cells it passed; forgotten whenever the value is made again or takes another cell.
        internal NumericFunction? known;
        internal ValCheck[]? known_args;
        internal ValCheck[]? known_cells;

        FuncPtr(VM vm) => this.vm = vm;

        public int refs => _refs;

        public static FuncPtr New(VM vm)
        {
            if (vm.fptrs_pool.TryTake(out var p))
                RefCount.CheckTaken(p._refs);
            else
                p = new FuncPtr(vm);
            p._refs = 1;
            return p;
        }

        public void Init(Module? module, int func_ip)
        {
            this.module = module;
            this.func_ip = func_ip;
            native = null;
            known = null;
        }

        public void Init(FuncSymbolNative native)
        {
            this.native = native;
            module = null;
            func_ip = -1;
            known = null;
        }

        public void Retain()
        {
            RefCount.CheckRetain(_refs);
            _refs++;
        }

        public void Release()
        {
            RefCount.CheckRelease(_refs);
            if (--_refs == 0)
                Del(this);
        }

        public static void Del(FuncPtr p)
        {
            RefCount.CheckFreed(p._refs);
            p._refs = -1;
            p.Clear();
            p.vm.fptrs_pool.stack.Push(p);
        }

        public void Clear()
        {
            module = null;
            native = null;
            func_ip = -1;
            for (int i = upvals.Count - 1; i >= 0; i--)
            {
                var refc = upvals.Values[i].val._refc;
                upvals.Values[i] = default;
                refc?.Release();
            }
            upvals.Count = 0;
            upvals_end = 0;
            cells_only = true;
            known = null;
        }

        public FuncAddr func_addr =>
            new()
            {
                module = module,
                ip = func_ip,
                fsn = native,
            };

        public void AddUpval(Val v, int frame_local_idx)
        {
            known = null;
            ref var u = ref upvals.Push();
            u.val = v;
            u.frame_local_idx = frame_local_idx;
            if (v._refc is not ValRef)
                cells_only = false;
            if (frame_local_idx >= upvals_end)
                upvals_end = frame_local_idx + 1;
        }

        public void InitFrame(ExecState exec, ref Frame origin_frame, ref Frame frame)
        {
            if (native != null)
            {
                frame.Init(origin_frame.module, origin_frame.bytecode ?? [], EXIT_FRAME_IP);
                return;
            }
            frame.Init(module, module?.decl.compiled.bytecode_ptr ?? [], func_ip);
            var stack = exec.stack;
            int first = stack.sp - frame.args_info.CountArgs();
            for (int i = 0; i < upvals.Count; i++)
            {
                ref var u = ref upvals.Values[i];
                int idx = first + u.frame_local_idx;
                stack.EnsureSize(idx + 1);
                u.val._refc?.Retain();
                stack.vals[idx] = u.val;
            }
        }

        public override string ToString() =>
            "(FPTR refs:" + _refs + ",upvals:" + upvals.Count + " " + GetHashCode() + ")";
    }
}
