/*
 * Handles calls to script and native functions, methods and function pointers, and makes those
 * pointers. A handler decodes all its operands first, so the ip rests on the instruction's last
 * byte, where a callee's frame returns. Script calls end in CallScript, which pushes a frame,
 * unless CallNumeric can run the function without one. Native calls run in place on their argument
 * slots where they can, and otherwise go through CompleteNative, which deals with coroutines and
 * failed statuses. Arguments lie on top of exec.stack, with a method's receiver right below them.
 */
using static Orvane.Script.Bytecode;

namespace Orvane.Script;

public sealed partial class ExecState
{
    static void SetCallHandlers(OpHandler?[] t)
    {
        t[(int)Opcodes.CallLocal] = OpcodeCallLocal;
        t[(int)Opcodes.CallGlobNative] = OpcodeCallGlobNative;
        t[(int)Opcodes.Call] = OpcodeCall;
        t[(int)Opcodes.CallNative] = OpcodeCallNative;
        t[(int)Opcodes.CallMethod] = OpcodeCallMethod;
        t[(int)Opcodes.CallMethodNative] = OpcodeCallMethodNative;
        t[(int)Opcodes.CallMethodIface] = OpcodeCallMethodIface;
        t[(int)Opcodes.CallMethodIfaceNative] = OpcodeCallMethodIfaceNative;
        t[(int)Opcodes.CallMethodVirt] = OpcodeCallMethodVirt;
        t[(int)Opcodes.CallFuncPtr] = OpcodeCallFuncPtr;
        t[(int)Opcodes.CallFuncPtrInv] = OpcodeCallFuncPtrInv;
        t[(int)Opcodes.CallVarMethodNative] = OpcodeCallVarMethodNative;
        t[(int)Opcodes.CallGVarMethodNative] = OpcodeCallGVarMethodNative;
        t[(int)Opcodes.GetFuncLocalPtr] = OpcodeGetFuncLocalPtr;
        t[(int)Opcodes.GetFuncPtr] = OpcodeGetFuncPtr;
        t[(int)Opcodes.GetFuncNativePtr] = OpcodeGetFuncNativePtr;
        t[(int)Opcodes.GetFuncIpPtr] = OpcodeGetFuncIpPtr;
        t[(int)Opcodes.SetUpval] = OpcodeSetUpval;
    }

    // The callee's frame is entered at once; the caller's frame reference is not used after the push.
    static void CallScript(ExecState exec, Module module, byte[] code, int func_ip, FuncArgsInfo args)
    {
        // Checked before the push, so that a failed call leaves no frame of its own for the trace to list.
        VM.CheckFunctionStart(code, func_ip);
        // PushFrame hands out a slot of the frame storage, which is filled through the reference;
        // its index is frames_count - 1 once pushed.
        ref var nf = ref exec.PushFrame();
        nf.Init(module, code, func_ip);
        nf.args_info = args;
        VM.CallFrameAndEnterFrame(exec, ref nf, exec.frames_count - 1, code, func_ip, args);
    }

    static void CallScriptMethod(VM vm, ExecState exec, FuncSymbol? fs, FuncArgsInfo args)
    {
        // Covers null as well, which is what a handler passes when the member it found is not a
        // function.
        if (fs is not FuncSymbolScript script)
            throw new InvalidOperationException("Not a script method: " + fs);
        // Looked up before the stack pointer moves, so a missing module leaves the stack as it
        // was.
        var module = ModuleOfMethod(vm, script);
        // Local 0 of a method is its receiver, one slot below the arguments.
        exec.stack.sp--;
        // With a receiver in slot 10 and two arguments in 11 and 12, sp goes from 13 to 12. Taking
        // two arguments off that gives 10, so the locals begin at the receiver.
        CallScript(exec, module, module.decl.compiled.bytecode_ptr, script._ip_addr, args);
    }

    static Module ModuleOfMethod(VM vm, FuncSymbolScript fs)
    {
        // A method without a module gets id 0. The unsigned comparison turns a negative id into a
        // huge number, so one test covers both ends of the array, and an empty entry throws like
        // an id out of range.
        int id = fs._module?.id ?? 0;
        return ((uint)id < (uint)vm.modules_by_id.Length ? vm.modules_by_id[id] : null)
            ?? throw new InvalidOperationException("Method '" + fs.name + "' has no loaded module");
    }

    /// <summary>
    /// Runs the native's callback and sorts out how it ended. A null result with status SUCCESS is
    /// a finished call, and the ip is left alone. A coroutine is stored on the state for it to go
    /// on with. A null result with any other status holds the ip back by one too.
    /// </summary>
    static void CompleteNative(ExecState exec, FuncSymbolNative fsn, FuncArgsInfo args)
    {
        var co = fsn.cb(exec, args);
        if (co != null)
        {
            // Only a native declared as a coroutine may suspend its fiber (and the prelude's own yield, which only
            // a coroutine can reach): one that is not could wait inside a function that must finish in one call.
            if (!MayPause(fsn))
            {
                // The state has not taken the coroutine over, so it is given back before the
                // throw.
                CoroutinePool.Del(exec, co);
                throw PausedOutsideCoroutine(fsn);
            }
            exec.coroutine = co;
            // Cancels the step that follows a handler, so the ip does not pass this call while its
            // coroutine is pending.
            exec.ip--;
        }
        else if (exec.status != ExecStatus.SUCCESS)
            exec.ip--;
    }

    internal static InvalidOperationException PausedOutsideCoroutine(FuncSymbolNative fsn) =>
        new("Native '" + fsn.name + "' paused outside a coroutine");

    /// <summary>
    /// The coroutine mark may be on the function or on its signature, and either is enough.
    /// </summary>
    internal static bool MayPause(FuncSymbolNative fsn) =>
        (fsn.attribs & FuncAttrib.Coro) != 0
        || (fsn.signature.attribs & FuncSignatureAttrib.Coro) != 0
        || ReferenceEquals(fsn, Prelude.YieldFunc);

    /// <summary>
    /// The index comes from the bytecode, and the unsigned comparison rejects a negative one
    /// together with one that is too large.
    /// </summary>
    static FuncSymbolNative NativeAt(ModuleDeclared decl, int idx) =>
        (uint)idx < (uint)decl.nfunc_index.Count
            ? decl.nfunc_index[idx]
            : throw new InvalidOperationException("No native function " + idx + " in module '" + decl.name + "'");

    /// <summary>
    /// Imports are numbered from 0 in the order of the running module's own _imported array, so the
    /// same index means different modules in different callers.
    /// </summary>
    static Module Import(ref VM.Frame frame, int idx)
    {
        var imported = (frame.module ?? throw new InvalidOperationException("Frame has no module"))._imported;
        return (uint)idx < (uint)imported.Length
            ? imported[idx]
            : throw new InvalidOperationException("No import " + idx + " in module '" + frame.module.name + "'");
    }

    /// <summary>
    /// Number 0 stands for the module of the VM's types, which moves the imports up by one: 3 is
    /// import 2. OpcodeCall uses its import number unshifted.
    /// </summary>
    static ModuleDeclared NativeModule(VM vm, ref VM.Frame frame, int module) =>
        module == 0 ? vm.types.module : Import(ref frame, module - 1).decl;

    /// <summary>
    /// Tells a null object, which is an error of the script's data, from a value whose type is no
    /// class. The class is that of the value at run time.
    /// </summary>
    internal static ClassSymbol ClassOf(Val v) =>
        v.type is NullSymbol
            ? throw new NullReferenceException("The object of a method call is null")
            : v.type as ClassSymbol
                ?? throw new InvalidOperationException("Not an object of a class: " + v.type?.GetName());

    /// <summary>
    /// With sp at 13 and two arguments, the receiver is in slot 13 - 2 - 1 = 10.
    /// </summary>
    static ref Val Receiver(ExecState exec, FuncArgsInfo args) =>
        ref exec.stack.vals[exec.stack.sp - args.CountArgs() - 1];

    static void OpcodeCallLocal(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int ip = Decode24(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var module = frame.module ?? throw new InvalidOperationException("Frame has no module");
        // When CallNumeric answers false, the stack pointer is unchanged and the arguments are
        // still in place for the ordinary call.
        if (!CallNumeric(vm, exec, module, bytes, ip, args))
            CallScript(exec, module, bytes, ip, args);
    }

    static void OpcodeCall(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int imp = Decode16(bytes, ref exec.ip);
        int ip = Decode24(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var module = Import(ref frame, imp);
        // The target ip belongs to the imported module's code, so that module's bytecode goes
        // along and not the caller's bytes.
        if (!CallNumeric(vm, exec, module, module.decl.compiled.bytecode_ptr, ip, args))
            CallScript(exec, module, module.decl.compiled.bytecode_ptr, ip, args);
    }

    // A function of numbers alone, once translated, runs without a frame of its own; never under a debugger, whose
    // breakpoints and steps need the frames.
    static bool CallNumeric(VM vm, ExecState exec, Module module, byte[] code, int func_ip, FuncArgsInfo args)
    {
        // The function's ip has a meaning only in the code it was compiled into, so any other byte
        // array goes the ordinary way.
        if (vm.debugger != null || !ReferenceEquals(code, module.decl.compiled.bytecode))
            return false;
        var st = exec.stack;
        // Works on a copy of the stack pointer, which is written back only after success.
        int sp = st.sp;
        // The frame would return to the instruction's last byte, where the handler has left the ip.
        if (!NumericFunctions.TryCall(exec, module, func_ip, args.bits, st.vals, ref sp, exec.ip))
            return false;
        st.sp = sp;
        return true;
    }

    /// <summary>
    /// Takes its index straight into the VM's own type module, so it carries no module number as
    /// OpcodeCallNative does.
    /// </summary>
    static void OpcodeCallGlobNative(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Decode24(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        CallNative(exec, NativeAt(vm.types.module, idx), args);
    }

    static void OpcodeCallNative(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int module = Decode16(bytes, ref exec.ip);
        int idx = Decode24(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        CallNative(exec, NativeAt(NativeModule(vm, ref frame, module), idx), args);
    }

    // Every argument passed: the call runs on their slots.
    static void CallNative(ExecState exec, FuncSymbolNative fsn, FuncArgsInfo args)
    {
        // The bits match the plain count only when nothing else is set in them. A function that
        // expects its object below the arguments is left out, as there is no receiver here.
        if (fsn.in_place is { } in_place && !fsn.in_place_self && args.bits == (uint)fsn.in_place_args)
        {
            // Gets the index of the first argument's slot: sp 9 with two arguments gives 7.
            in_place(exec, exec.stack.sp - fsn.in_place_args);
            return;
        }
        CompleteNative(exec, fsn, args);
    }

    static void OpcodeCallMethod(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int member = Decode16(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var cls = ClassOf(Receiver(exec, args));
        // The member number is resolved in the receiver's run-time class. A member that is not a
        // function becomes null here, and CallScriptMethod throws for it.
        CallScriptMethod(vm, exec, cls.GetMember(member) as FuncSymbol, args);
    }

    static void OpcodeCallMethodVirt(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int slot = Decode16(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var cls = ClassOf(Receiver(exec, args));
        // A class without a vtable is treated as having an empty one, so each slot number ends in
        // the error below.
        var vtable = cls._vtable ?? [];
        var fs = (uint)slot < (uint)vtable.Length ? vtable[slot] : null;
        if (fs == null)
            throw new InvalidOperationException("No virtual method " + slot + " in class '" + cls.name + "'");
        CallScriptMethod(vm, exec, fs, args);
    }

    static void OpcodeCallMethodIface(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int method = Decode16(bytes, ref exec.ip);
        var iface = Interface(ref frame, Decode24(bytes, ref exec.ip));
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var cls = ClassOf(Receiver(exec, args));
        // The table has a row for each interface, found by its type_id, and the method number
        // picks within the row: type_id 3 and method 1 read _itable[3][1]. A missing row means
        // that the class does not implement the interface.
        var row = (uint)iface.type_id < (uint)cls._itable.Length ? cls._itable[iface.type_id] : null;
        if (row == null || (uint)method >= (uint)row.Length)
            throw new InvalidOperationException(
                "Class '" + cls.name + "' does not implement method " + method + " of '" + iface.name + "'"
            );
        CallScriptMethod(vm, exec, row[method], args);
    }

    /// <summary>
    /// The index goes into the type list of the running frame, so it must be resolved with the
    /// caller's frame, before the callee's is pushed.
    /// </summary>
    static InterfaceSymbol Interface(ref VM.Frame frame, int type) =>
        frame.type_refs[type] as InterfaceSymbol
        ?? throw new InvalidOperationException("Not an interface: " + frame.type_refs[type]?.GetName());

    static void CallNativeMethod(ExecState exec, FuncSymbol? fs, ValStack self_vals, int self_idx, FuncArgsInfo args)
    {
        if (fs is not FuncSymbolNative fsn)
            throw new InvalidOperationException("Not a native method: " + fs);
        // Set ahead of both ways of running the native. The pair names the slot that holds the
        // object, not a copy of it.
        exec.self_val_vals = self_vals;
        exec.self_val_idx = self_idx;
        // Every argument passed, the object on the stack right below them: the call runs on their slots. A call on
        // a local or a global has its object in that variable's slot instead, which the call must leave as it is.
        if (
            fsn.in_place is { } in_place
            && fsn.in_place_self
            && args.bits == (uint)fsn.in_place_args
            && ReferenceEquals(self_vals, exec.stack)
            && self_idx == exec.stack.sp - fsn.in_place_args - 1
        )
        {
            // Starts from the receiver's slot, one below the first argument, where CallNative
            // starts from the argument itself.
            in_place(exec, self_idx);
            return;
        }
        CompleteNative(exec, fsn, args);
    }

    static void OpcodeCallMethodNative(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int member = Decode16(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var cls = ClassOf(Receiver(exec, args));
        // The receiver on the stack is the object, so the stack itself and the receiver's index
        // are passed, which lets the in-place way be taken.
        CallNativeMethod(
            exec,
            cls.GetMember(member) as FuncSymbol,
            exec.stack,
            exec.stack.sp - args.CountArgs() - 1,
            args
        );
    }

    static void OpcodeCallMethodIfaceNative(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int method = Decode16(bytes, ref exec.ip);
        var iface = Interface(ref frame, Decode24(bytes, ref exec.ip));
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        // The method is looked up in the interface's own members and not in the receiver's class.
        // An index out of range gives null, which CallNativeMethod refuses.
        var fs = (uint)method < (uint)iface.members.Count ? iface.members[method] as FuncSymbol : null;
        CallNativeMethod(exec, fs, exec.stack, exec.stack.sp - args.CountArgs() - 1, args);
    }

    /// <summary>
    /// The class is read from the receiver on the stack, but the native is given the local's slot
    /// as its object. frame.locals can be exec.stack itself, so it is the index test in
    /// CallNativeMethod, not the one on the stack, that tells this slot from a receiver below the
    /// arguments.
    /// </summary>
    static void OpcodeCallVarMethodNative(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int local = Decode8(bytes, ref exec.ip);
        int member = Decode16(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var cls = ClassOf(Receiver(exec, args));
        CallNativeMethod(exec, cls.GetMember(member) as FuncSymbol, frame.locals, frame.locals_offset + local, args);
    }

    static void OpcodeCallGVarMethodNative(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int global = Decode8(bytes, ref exec.ip);
        int member = Decode16(bytes, ref exec.ip);
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var cls = ClassOf(Receiver(exec, args));
        var gvars = (frame.module ?? throw new InvalidOperationException("Frame has no module")).gvars;
        // The object's slot is in the module's globals and not on the stack, so the call goes
        // through CompleteNative even if the native has an in-place form.
        CallNativeMethod(exec, cls.GetMember(member) as FuncSymbol, gvars, global, args);
    }

    /// <summary>
    /// The pointer is both the object and its own count. The stack takes over the count that the
    /// new pointer came with, so none is added.
    /// </summary>
    static void PushFuncPtr(ExecState exec, VM.FuncPtr ptr, IType type) =>
        exec.stack.Push(
            new Val
            {
                type = type,
                obj = ptr,
                _refc = ptr,
            }
        );

    /// <summary>
    /// Script functions have an index here, unlike in the call instructions, which carry the code
    /// address itself; the handlers below take the address and signature from the symbol.
    /// </summary>
    static FuncSymbolScript FuncAt(ModuleDeclared decl, int idx) =>
        (uint)idx < (uint)decl.func_index.Count
            ? decl.func_index[idx]
            : throw new InvalidOperationException("No function " + idx + " in module '" + decl.name + "'");

    static void OpcodeGetFuncLocalPtr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Decode24(bytes, ref exec.ip);
        var module = frame.module ?? throw new InvalidOperationException("Frame has no module");
        var fs = FuncAt(module.decl, idx);
        var ptr = VM.FuncPtr.New(vm);
        ptr.Init(module, fs._ip_addr);
        PushFuncPtr(exec, ptr, fs.signature);
    }

    /// <summary>
    /// The pointer keeps the imported module along with the address, so it can be called later from
    /// code of another module.
    /// </summary>
    static void OpcodeGetFuncPtr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int imp = Decode16(bytes, ref exec.ip);
        int idx = Decode24(bytes, ref exec.ip);
        var module = Import(ref frame, imp);
        var fs = FuncAt(module.decl, idx);
        var ptr = VM.FuncPtr.New(vm);
        ptr.Init(module, fs._ip_addr);
        PushFuncPtr(exec, ptr, fs.signature);
    }

    /// <summary>
    /// Numbers modules as OpcodeCallNative does, with 0 for the VM's own. The pointer holds the
    /// native's symbol and no address.
    /// </summary>
    static void OpcodeGetFuncNativePtr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int module = Decode16(bytes, ref exec.ip);
        int idx = Decode24(bytes, ref exec.ip);
        var fsn = NativeAt(NativeModule(vm, ref frame, module), idx);
        var ptr = VM.FuncPtr.New(vm);
        ptr.Init(fsn);
        PushFuncPtr(exec, ptr, fsn.signature);
    }

    static void OpcodeGetFuncIpPtr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int ip = Decode24(bytes, ref exec.ip);
        var ptr = VM.FuncPtr.New(vm);
        ptr.Init(frame.module, ip);
        // There is no symbol to ask for a signature, so the type is looked up by address; without
        // a module or a known type it falls back to the general one.
        PushFuncPtr(exec, ptr, frame.module?.decl.compiled.LambdaType(ip) ?? Types.FuncPtr);
    }

    static void OpcodeSetUpval(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var src = Local(ref frame, Decode8(bytes, ref exec.ip));
        int target = Decode8(bytes, ref exec.ip);
        var mode = (VM.UpvalMode)Decode8(bytes, ref exec.ip);
        // The pointer stays on the stack, so several of these instructions in a row can fill one
        // pointer.
        var ptr = Top(exec).obj as VM.FuncPtr ?? throw new InvalidOperationException("No function pointer on top");
        var v =
            mode == VM.UpvalMode.COPY && ReferenceEquals(src.type, Types.ValRef) && src._refc is ValRef cell
                ? cell.val
                : src;
        // The local keeps its own value, so the pointer's copy needs a count of its own.
        v._refc?.Retain();
        ptr.AddUpval(v, target);
    }

    static void OpcodeCallFuncPtr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        // The pointer lies above the arguments here, so popping it leaves them in place. Its count
        // goes with ptrVal to CallThroughPointer.
        var ptrVal = exec.stack.Pop();
        CallThroughPointer(exec, ref frame, ptrVal, args);
    }

    static void OpcodeCallFuncPtrInv(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var args = new FuncArgsInfo(Decode32(bytes, ref exec.ip));
        var stack = exec.stack;
        // The pointer lies below the arguments and has to be taken out from under them. With sp at
        // 8 and two arguments it is in slot 5; slots 6 and 7 move down to 5 and 6, and sp becomes
        // 7.
        int p = stack.sp - args.CountArgs() - 1;
        var ptrVal = stack.vals[p];
        for (int i = p; i < stack.sp - 1; i++)
            stack.vals[i] = stack.vals[i + 1];
        ref var last = ref stack.vals[stack.sp - 1];
        // The value has moved one slot down with its count, so this leftover copy is cleared and
        // not released. Without arguments it is the pointer's own slot, whose count ptrVal now
        // holds.
        last.obj = null;
        last._refc = null;
        stack.sp--;
        CallThroughPointer(exec, ref frame, ptrVal, args);
    }

    static void CallThroughPointer(ExecState exec, ref VM.Frame frame, Val ptrVal, FuncArgsInfo args)
    {
        var ptr = ptrVal.obj as VM.FuncPtr ?? throw new InvalidOperationException("Not a function pointer");
        try
        {
            if (ptr.native != null)
            {
                // The arguments are on top of the stack already, so the call ends as any native
                // one does, with a coroutine or status handled there.
                CompleteNative(exec, ptr.native, args);
                return;
            }
            // The caller's frame is copied before the push, since PushFrame may leave the
            // reference to it stale, and InitFrame still needs it.
            var origin = frame;
            ref var nf = ref exec.PushFrame();
            nf.args_info = args;
            ptr.InitFrame(exec, ref origin, ref nf);
            VM.CallFrame(exec, ref nf, exec.frames_count - 1);
        }
        finally
        {
            // The call uses up the pointer's count, whether it succeeds or throws. The release
            // waits until the frame has been set up from the pointer, which must stay alive for
            // that.
            ptrVal._refc?.Release();
        }
    }
}
