/*
 * Implements the instructions that work on fields, types, new objects, default arguments, arrays
 * and maps. SetObjectHandlers enters each handler in a table by opcode; a handler is entered with
 * exec.ip on its opcode, and its Decode calls move it on to the instruction's last byte, so
 * operands must be decoded in the order they were encoded. Values travel on exec.stack, and a slot
 * that holds a _refc owns one count: a handler that pops or overwrites a value must release that
 * count or pass it on. Field access goes through ReadField, which gives its result a count, and
 * WriteField, which uses up the count of the value written. The scalar loop shares BoundField,
 * ReadBoundField, WriteBoundField and NumberText, so a change here must keep both ways of running
 * an instruction in agreement.
 */
using System.Globalization;
using static Orvane.Script.Bytecode;

namespace Orvane.Script;

public sealed partial class ExecState
{
    /// <summary>
    /// Writes only the entries of the opcodes named here and leaves the rest of the table as it
    /// was.
    /// </summary>
    static void SetObjectHandlers(OpHandler?[] t)
    {
        t[(int)Opcodes.GetAttr] = OpcodeGetAttr;
        t[(int)Opcodes.SetAttr] = OpcodeSetAttr;
        t[(int)Opcodes.GetVarAttr] = OpcodeGetVarAttr;
        t[(int)Opcodes.SetVarAttr] = OpcodeSetVarAttr;
        t[(int)Opcodes.SetAttrPeek] = OpcodeSetAttrPeek;
        t[(int)Opcodes.GetRefAttr] = OpcodeGetRefAttr;
        t[(int)Opcodes.SetRefAttr] = OpcodeSetRefAttr;
        t[(int)Opcodes.GetGVarAttr] = OpcodeGetGVarAttr;
        t[(int)Opcodes.SetGVarAttr] = OpcodeSetGVarAttr;
        t[(int)Opcodes.TypeCast] = OpcodeTypeCast;
        t[(int)Opcodes.TypeAs] = OpcodeTypeAs;
        t[(int)Opcodes.TypeIs] = OpcodeTypeIs;
        t[(int)Opcodes.Typeof] = OpcodeTypeof;
        t[(int)Opcodes.New] = OpcodeNew;
        t[(int)Opcodes.DefArg] = OpcodeDefArg;
        t[(int)Opcodes.ArrIdx] = OpcodeArrIdx;
        t[(int)Opcodes.ArrIdxW] = OpcodeArrIdxW;
        t[(int)Opcodes.ArrAddInplace] = OpcodeArrAddInplace;
        t[(int)Opcodes.MapIdx] = OpcodeMapIdx;
        t[(int)Opcodes.MapIdxW] = OpcodeMapIdxW;
        t[(int)Opcodes.MapAddInplace] = OpcodeMapAddInplace;
    }

    /// <summary>
    /// The cast covers two cases with one error: a member that is absent and one that is a method
    /// rather than a field.
    /// </summary>
    static FieldSymbol FieldOf(Val obj, int member) =>
        ClassOf(obj).GetMember(member) as FieldSymbol
        ?? throw new InvalidOperationException("Member " + member + " of '" + obj.type?.GetName() + "' is not a field");

    /// <summary>
    /// The result carries a count of its own, which the caller passes to the stack without
    /// retaining again. The object's count is not touched, so a caller that takes the object off
    /// the stack releases it itself.
    /// </summary>
    internal static Val ReadField(ExecState exec, Val obj, int member)
    {
        var fld = FieldOf(obj, member);
        var res = default(Val);
        (fld.getter ?? throw new InvalidOperationException("Field '" + fld.name + "' cannot be read"))(
            exec,
            obj,
            ref res,
            fld
        );
        res._refc?.Retain();
        return res;
    }

    /// <summary>
    /// Takes over the count that came with v, so callers pop the value and don't release it. The
    /// object comes by reference, so a setter that changes the Val itself changes the caller's
    /// slot.
    /// </summary>
    static void WriteField(ExecState exec, ref Val obj, int member, Val v)
    {
        var fld = FieldOf(obj, member);
        try
        {
            (fld.setter ?? throw new InvalidOperationException("Field '" + fld.name + "' is read-only"))(
                exec,
                ref obj,
                v,
                fld
            );
        }
        finally
        {
            // Runs when the setter throws as well. A setter that keeps the value needs a count of
            // its own, because this one ends here.
            v._refc?.Release();
        }
    }

    /// <summary>
    /// The field a bound object's class holds at <paramref name="member"/>, when the slot holds such an object
    /// without a count: the scalar loop reads and writes those fields itself. Null for anything else (a value
    /// travelling inline, a counted object, a null, a member that is not a field), which the handlers take.
    /// </summary>
    internal static FieldSymbol? BoundField(ref Val slot, int member) =>
        slot._refc == null
        && slot.obj != null
        && slot.type is ClassSymbolNative { _all_members: { } members }
        && (uint)member < (uint)members.Length
            ? members[member] as FieldSymbol
            : null;

    /// <summary>
    /// `GetAttr` of a bound object in place, as its handler reads it: the field's value, counted once more, takes
    /// the object's slot. The state is written back by the caller, for a getter that fails.
    /// </summary>
    internal static void ReadBoundField(ExecState exec, ref Val slot, FieldSymbol fld, FieldSymbol.FieldGetter get)
    {
        // The slot is both the getter's source and its destination, so the object is copied out
        // before the slot is emptied for the result.
        var obj = slot;
        slot = default;
        get(exec, obj, ref slot, fld);
        // Only the new value is counted. The object needs no release, since BoundField accepts
        // only slots without a count.
        slot._refc?.Retain();
    }

    /// <summary>
    /// `SetVarAttr` of a bound object in a local, as its handler writes it: the value on top is popped into the
    /// field, and its count let go once the setter has it.
    /// </summary>
    internal static void WriteBoundField(
        ExecState exec,
        ref Val obj,
        FieldSymbol fld,
        FieldSymbol.FieldSetter set,
        ref Val top
    )
    {
        var v = top;
        // The slot gives up its references before the setter runs, so the count belongs to v alone
        // and is released once, below.
        top.obj = null;
        top._refc = null;
        try
        {
            set(exec, ref obj, v, fld);
        }
        finally
        {
            v._refc?.Release();
        }
    }

    static void OpcodeGetAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int member = Decode16(bytes, ref exec.ip);
        var obj = Top(exec);
        var res = ReadField(exec, obj, member);
        Top(exec) = res;
        // Released last: the object may be the only holder of the field's value, which by now has
        // its own count and its place on the stack.
        obj._refc?.Release();
    }

    /// <summary>
    /// The object stays in its local, so nothing is released. The one-byte local index is decoded
    /// before the two-byte member, as they lie in the code.
    /// </summary>
    static void OpcodeGetVarAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var obj = Local(ref frame, Decode8(bytes, ref exec.ip));
        exec.stack.Push(ReadField(exec, obj, Decode16(bytes, ref exec.ip)));
    }

    /// <summary>
    /// The local holds a cell, and the object is read from inside it.
    /// </summary>
    static void OpcodeGetRefAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var obj = CellOf(Local(ref frame, Decode8(bytes, ref exec.ip))).val;
        exec.stack.Push(ReadField(exec, obj, Decode16(bytes, ref exec.ip)));
    }

    static void OpcodeGetGVarAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var obj = Cell(ref frame, Decode24(bytes, ref exec.ip)).val;
        exec.stack.Push(ReadField(exec, obj, Decode16(bytes, ref exec.ip)));
    }

    /// <summary>
    /// The object lies on top with the value below it. Both are popped, so the setter works on a
    /// copy of the object's Val and not on a stack slot.
    /// </summary>
    static void OpcodeSetAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int member = Decode16(bytes, ref exec.ip);
        var obj = exec.stack.Pop();
        var v = exec.stack.Pop();
        try
        {
            WriteField(exec, ref obj, member, v);
        }
        finally
        {
            obj._refc?.Release();
        }
    }

    /// <summary>
    /// The operands lie the other way round from SetAttr: the value is on top and the object below.
    /// After the pop, Top is the object's own slot, which is written in place and stays for the
    /// next instruction.
    /// </summary>
    static void OpcodeSetAttrPeek(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int member = Decode16(bytes, ref exec.ip);
        var v = exec.stack.Pop();
        WriteField(exec, ref Top(exec), member, v);
    }

    static void OpcodeSetVarAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int local = Decode8(bytes, ref exec.ip);
        int member = Decode16(bytes, ref exec.ip);
        // The local's slot itself is passed by reference, so a value held inline in it is changed
        // where it lies.
        WriteField(exec, ref Local(ref frame, local), member, exec.stack.Pop());
    }

    static void OpcodeSetRefAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = CellOf(Local(ref frame, Decode8(bytes, ref exec.ip)));
        int member = Decode16(bytes, ref exec.ip);
        // Writing through cell.val and not a copy lets whatever else shares the cell see the
        // change.
        WriteField(exec, ref cell.val, member, exec.stack.Pop());
    }

    static void OpcodeSetGVarAttr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = Cell(ref frame, Decode24(bytes, ref exec.ip));
        int member = Decode16(bytes, ref exec.ip);
        WriteField(exec, ref cell.val, member, exec.stack.Pop());
    }

    /// <summary>
    /// A cast to int or to string builds a new value from the number; any other cast keeps the
    /// value and at most changes its type, when the flag is 1. A string cast to string takes the
    /// last path too.
    /// </summary>
    static void OpcodeTypeCast(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var target = frame.type_refs[Decode24(bytes, ref exec.ip)];
        int flag = Decode8(bytes, ref exec.ip);
        ref var v = ref Top(exec);
        if (ReferenceEquals(target, Types.Int))
        {
            var old = v._refc;
            // Truncation goes toward zero: 2.7 gives 2 and -2.7 gives -2. The whole Val is
            // replaced, so the old count is saved first and released after.
            v = new Val { type = Types.Int, num = Math.Truncate(v.num) };
            old?.Release();
        }
        else if (ReferenceEquals(target, Types.String) && !ReferenceEquals(v.type, Types.String))
        {
            var old = v._refc;
            v = Val.NewStr(NumberText(v.num));
            old?.Release();
        }
        else
        {
            // Only a value with an object is checked, so numbers and null pass without an error.
            if (v.obj != null && target is IInstantiable && !Types.Is(v, target))
                throw new InvalidCastException(
                    "Invalid type cast: type '" + v.type?.GetName() + "' can't be cast to '" + target.GetName() + "'"
                );
            if (flag == 1)
                v.type = target;
        }
    }

    // Texts of the small whole numbers, made once each: scripts turn counters and digits into text all the time.
    static readonly string?[] small_number_texts = new string?[256];

    /// <summary>
    /// The text of a number, the same as the runtime's shortest round-trip form: a whole number short of 10^15 (and
    /// not minus zero) reads as its integer digits, which are quicker to write.
    /// </summary>
    internal static string NumberText(double n)
    {
        if (n == Math.Floor(n) && Math.Abs(n) < 1e15 && !(n == 0 && double.IsNegative(n)))
        {
            // Exact, since every whole number below 10^15 fits both a double and a long. 42.0
            // takes this path, while 0.5, NaN and the infinities fail the test above.
            long whole = (long)n;
            // One unsigned comparison checks both ends: -1 becomes a huge number and misses the
            // table, while 0 to 255 use it.
            if ((ulong)whole < (ulong)small_number_texts.Length)
                return small_number_texts[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
            return whole.ToString(CultureInfo.InvariantCulture);
        }
        return n.ToString(CultureInfo.InvariantCulture);
    }

    static void OpcodeTypeAs(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var target = frame.type_refs[Decode24(bytes, ref exec.ip)];
        int flag = Decode8(bytes, ref exec.ip);
        ref var v = ref Top(exec);
        // Where a cast would throw, a value of another type becomes null here, and its count is
        // released once the slot is overwritten.
        if (!Types.Is(v, target))
        {
            var old = v._refc;
            v = VM.Null;
            old?.Release();
        }
        else if (flag == 1)
            v.type = target;
    }

    static void OpcodeTypeIs(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var target = frame.type_refs[Decode24(bytes, ref exec.ip)];
        ref var v = ref Top(exec);
        // Tested before the slot is overwritten, because v refers to the stack slot itself.
        bool ok = Types.Is(v, target);
        var old = v._refc;
        v = Val.NewBool(ok);
        old?.Release();
    }

    static void OpcodeTypeof(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var t = frame.type_refs[Decode24(bytes, ref exec.ip)];
        exec.stack.Push(Val.NewObj(t, Types.Type));
    }

    static void OpcodeNew(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var t = frame.type_refs[Decode24(bytes, ref exec.ip)];
        if (t is not ClassSymbol cls)
            throw new InvalidOperationException("Not a class symbol: " + t?.GetName());
        var creator = cls.creator ?? throw new InvalidOperationException("Class '" + cls.name + "' cannot be created");
        var v = default(Val);
        creator(exec, ref v, cls);
        // No count is added: the push passes on the value just as the creator filled it.
        exec.stack.Push(v);
    }

    /// <summary>
    /// Makes room for a default argument's value at its local, or jumps over the code that works it
    /// out when the caller passed argument k.
    /// </summary>
    static void OpcodeDefArg(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        int local = Decode8(bytes, ref exec.ip);
        int k = Decode8(bytes, ref exec.ip);
        int offset = Decode16(bytes, ref exec.ip);
        if (!frame.args_info.IsDefaultArgUsed(k))
        {
            // s is the opcode's position and the instruction is 5 bytes long, so the target is s +
            // 5 + offset. The ip is left one short because the step after a handler moves it on by
            // one: with s = 100 and offset = 12 it becomes 116, and the run goes on at 117.
            exec.ip = s + 5 + offset - 1;
            return;
        }
        // Arguments passed plus defaults used: the number of locals the arguments fill in the end.
        int n = frame.args_info.CountArgs() + frame.args_info.CountUsedDefaultArgs();
        if (n > frame.locals_vars_num)
            throw new InvalidOperationException("Default arguments exceed the frame's locals");
        // Moves the arguments from local onward up one slot, from the top down so that none is
        // overwritten before it has moved. With n = 3 and local = 0, slot 1 goes to 2, then 0 to
        // 1, leaving 0 free; with local = n - 1 nothing moves. Slot n - 1 is overwritten without a
        // release, so it must hold no count.
        for (int i = n - 2; i >= local; i--)
        {
            ref var src = ref Local(ref frame, i);
            Local(ref frame, i + 1) = src;
            // The count moved with the copy, so the source drops its references; otherwise two
            // slots would own one count.
            src.obj = null;
            src._refc = null;
        }
    }

    static ArrayTypeSymbol ArrayOf(Val v) =>
        v.type as ArrayTypeSymbol ?? throw new InvalidOperationException("Not an array: " + v.type?.GetName());

    static MapTypeSymbol MapOf(Val v) =>
        v.type as MapTypeSymbol ?? throw new InvalidOperationException("Not a map: " + v.type?.GetName());

    /// <summary>
    /// The index is on top and the array below. The array stays on the stack during the lookup and
    /// is released only after the element has taken its slot, as it may be what keeps the element
    /// alive.
    /// </summary>
    static void OpcodeArrIdx(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Num.ToInt32(exec.stack.PopRelease().num);
        var arr = Top(exec);
        var el = ArrayOf(arr).ArrGetAt(arr, idx);
        Top(exec) = el;
        arr._refc?.Release();
    }

    /// <summary>
    /// From the top down, the stack holds the index, the array and the value.
    /// </summary>
    static void OpcodeArrIdxW(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Num.ToInt32(exec.stack.PopRelease().num);
        var arr = exec.stack.Pop();
        var v = exec.stack.Pop();
        try
        {
            ArrayOf(arr).ArrSetAt(arr, idx, v);
        }
        finally
        {
            // The popped count is released whether or not the store succeeds, so ArrSetAt must
            // take its own for the element it keeps.
            v._refc?.Release();
            arr._refc?.Release();
        }
    }

    static void OpcodeArrAddInplace(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        // The item is on top and the array one below; neither is popped here, as Add consumes
        // both.
        var arr = exec.stack.vals[exec.stack.sp - 2];
        AddInplace(exec, ArrayOf(arr), arr);
    }

    static void OpcodeMapAddInplace(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        // The value and the key lie above the map, so it is the third from the top.
        var map = exec.stack.vals[exec.stack.sp - 3];
        AddInplace(exec, MapOf(map), map);
    }

    // Member 0 of every container type is its native "Add", which consumes the container and its operands.
    static void AddInplace(ExecState exec, ClassSymbol container_type, Val container)
    {
        if (container_type.GetMember(0) is not FuncSymbolNative add)
            throw new InvalidOperationException("Container '" + container_type.name + "' has no Add");
        // Add uses up the container's count on the stack. This extra one keeps the container alive
        // through the call and belongs to the slot it is pushed back into, ready for the next
        // item.
        container._refc?.Retain();
        add.cb(exec, new FuncArgsInfo(0));
        exec.stack.Push(container);
    }

    static void OpcodeMapIdx(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var key = exec.stack.Pop();
        var map = exec.stack.Pop();
        try
        {
            // A missing key is no error: it pushes the empty value. A found one is pushed before
            // the finally block releases the map, which may be its last holder.
            if (MapOf(map).MapTryGet(map, key, out var v))
                exec.stack.Push(v.Clone());
            else
                exec.stack.Push(default);
        }
        finally
        {
            key._refc?.Release();
            map._refc?.Release();
        }
    }

    /// <summary>
    /// The key is on top, then the map, then the value. All three counts are released even on
    /// failure, so MapSet must count whatever the map keeps.
    /// </summary>
    static void OpcodeMapIdxW(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var key = exec.stack.Pop();
        var map = exec.stack.Pop();
        var v = exec.stack.Pop();
        try
        {
            MapOf(map).MapSet(map, key, v);
        }
        finally
        {
            key._refc?.Release();
            v._refc?.Release();
            map._refc?.Release();
        }
    }
}
