namespace Orvane.Script;

public sealed partial class VM
{
    /// <summary>One active function of an execution state; its locals live on a value stack.</summary>
    public struct Frame
    {
        public Module? module;
        public byte[] bytecode;

        /// <summary>The copy of <see cref="bytecode"/> the scalar loop dispatches on; set with it.</summary>
        internal byte[] ops;
        public Const[] constants;
        public IType?[] type_refs;
        public int start_ip;
        public int return_ip;
        public int region_offset_idx;
        public FuncArgsInfo args_info;
        public int locals_vars_num;
        public int locals_offset;
        public ValStack locals;
        public int return_vars_num;

        /// <summary>The looks at the running function's loops that fell on this call's own jumps back.</summary>
        internal int loops;

        /// <summary>
        /// The function value this call was entered through, when <see cref="holds_closure"/> says the frame holds a
        /// count of it: its captured cells then lie in the frame's locals uncounted, and go with that one count at
        /// the frame's exit. Left in place after, so that a frame slot entered through the same value again writes
        /// no reference.
        /// </summary>
        internal FuncPtr? closure;
        internal bool holds_closure;

        // A frame slot is mostly reused by calls into the same module, so references are only written when they
        // change: that spares the collector's write barrier on every call.
        public void Init(Module? module, byte[] bytecode, int start_ip)
        {
            if (!ReferenceEquals(this.module, module))
                this.module = module;
            if (!ReferenceEquals(this.bytecode, bytecode))
                this.bytecode = bytecode;
            this.start_ip = start_ip;
            loops = 0;
            return_ip = -1;
            region_offset_idx = -1;
            var compiled = module?.decl.compiled;
            var quick = compiled?.QuickenedFor(bytecode) ?? bytecode;
            if (!ReferenceEquals(ops, quick))
                ops = quick;
            var consts = compiled?.constants ?? [];
            if (!ReferenceEquals(constants, consts))
                constants = consts;
            var types = compiled?.type_refs_resolved ?? [];
            if (!ReferenceEquals(type_refs, types))
                type_refs = types;
        }

        /// <summary>
        /// The frame of a call of a function of <paramref name="caller"/>'s module on its code, entered as far as
        /// the callee's <c>Frame</c> instruction would take it: what <see cref="Init"/> and entering it give.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(
            System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining
        )]
        internal void EnterFrom(
            ref Frame caller,
            int start_ip,
            int return_ip,
            int region_offset_idx,
            uint args,
            int locals_num,
            int returns,
            ValStack stack,
            int offset
        )
        {
            if (!ReferenceEquals(module, caller.module))
                module = caller.module;
            if (!ReferenceEquals(bytecode, caller.bytecode))
                bytecode = caller.bytecode;
            if (!ReferenceEquals(ops, caller.ops))
                ops = caller.ops;
            if (!ReferenceEquals(constants, caller.constants))
                constants = caller.constants;
            if (!ReferenceEquals(type_refs, caller.type_refs))
                type_refs = caller.type_refs;
            if (!ReferenceEquals(locals, stack))
                locals = stack;
            this.start_ip = start_ip;
            loops = 0;
            holds_closure = false;
            this.return_ip = return_ip;
            this.region_offset_idx = region_offset_idx;
            args_info = new FuncArgsInfo(args);
            locals_vars_num = locals_num;
            return_vars_num = returns;
            locals_offset = offset;
        }

        public void InitWithModule(Module module, int start_ip) =>
            Init(module, module.decl.compiled.bytecode_ptr, start_ip);

        public void InitForModuleInit(Module module, int start_ip) =>
            Init(module, module.decl.compiled.initcode_ptr, start_ip);

        public void InitWithOrigin(ref Frame origin, int start_ip) => Init(origin.module, origin.bytecode, start_ip);

        public void ReleaseLocals()
        {
            if (locals == null)
                return;
            var held = holds_closure ? DropCells(locals.vals) : null;
            int end = Math.Min(locals_offset + locals_vars_num, locals.vals.Length);
            for (int i = Math.Max(0, locals_offset); i < end; i++)
            {
                ref var v = ref locals.vals[i];
                var refc = v._refc;
                v._refc = null;
                v.obj = null;
                refc?.Release();
            }
            held?.Release();
        }

        /// <summary>
        /// The held value's cells taken out of the locals without a count given back, as none was taken; answers
        /// the value, whose count the caller gives back once the locals are let go.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(
            System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining
        )]
        internal FuncPtr DropCells(Val[] vals)
        {
            holds_closure = false;
            var fp = closure!;
            var held = fp.upvals.Values;
            for (int i = fp.upvals.Count - 1; i >= 0; i--)
            {
                int idx = locals_offset + held[i].frame_local_idx;
                if ((uint)idx < (uint)vals.Length)
                {
                    ref var v = ref vals[idx];
                    v._refc = null;
                    v.obj = null;
                }
            }
            return fp;
        }

        public readonly void ReturnVars(ValStack stack)
        {
            int n = return_vars_num;
            for (int i = 0; i < n; i++)
            {
                int dst = locals_offset + i;
                int src = stack.sp - n + i;
                if (dst >= src)
                    continue;
                ref var s = ref stack.vals[src];
                ExecState.Copy(ref stack.vals[dst], ref s);
                s._refc = null;
                s.obj = null;
            }
        }
    }
}
