namespace Orvane.Script;

public sealed partial class ExecState
{
    /// <summary>
    /// <c>m.Contains(k)</c> of the language's own map with the map and a key without a count on the stack, as its
    /// native does it: the answer takes the map's slot and the map's copy is let go. Answers the stack pointer after
    /// the call, or -1 when it is another call, which the handler then makes.
    /// </summary>
    static int MapContains(ExecState exec, int member, int ip, Val[] vals, int sp)
    {
        ref var m = ref vals[sp - 2];
        ref var key = ref vals[sp - 1];
        if (
            OwnMap(ref m) is not { } map
            || key._refc != null
            || m.type is not MapTypeSymbol { _all_members: { } members, contains_method: { } contains }
            || (uint)member >= (uint)members.Length
            || !ReferenceEquals(members[member], contains)
        )
            return -1;
        bool found = map.IndexOf(in key) >= 0;
        var held = m._refc;
        Scalar(ref m, Types.Bool, found ? 1 : 0);
        ClearRefs(ref key);
        sp--;
        // As the handler leaves them: the ip on the instruction's last byte.
        exec.ip = ip + 6;
        exec.stack.sp = sp;
        if (held != null)
            Release(exec, ip + 6, sp, held);
        return sp;
    }

    /// <summary>
    /// <c>m.Count</c> of the language's own map on top of the stack, read in place: the count takes the map's slot.
    /// False when the member is another, which the handler then reads.
    /// </summary>
    static bool MapCountInPlace(ExecState exec, ref Val m, int member, int ip, int sp)
    {
        if (
            OwnMap(ref m) is not { } map
            || m.type is not MapTypeSymbol { _all_members: { } members, count_field: { } count }
            || (uint)member >= (uint)members.Length
            || !ReferenceEquals(members[member], count)
        )
            return false;
        var held = m._refc;
        Scalar(ref m, Types.Int, map.Count);
        if (held != null)
            Release(exec, ip, sp, held);
        return true;
    }
}
