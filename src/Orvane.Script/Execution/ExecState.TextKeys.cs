namespace Orvane.Script;

public sealed partial class ExecState
{
    // The slots of the module whose constants the scalar loop last read a map with: it runs one module's code at a
    // time, so the lookup is made again only when the code changes.
    Const[]? text_slots_of;
    int[] text_slots = [];

    /// <summary>
    /// The remembered entries of the text constants <paramref name="consts"/> of the running module, or null when
    /// no frame runs code with those constants.
    /// </summary>
    internal int[]? TextSlots(Const[] consts) =>
        ReferenceEquals(text_slots_of, consts) ? text_slots : TextSlotsOfFrames(consts);

    int[]? TextSlotsOfFrames(Const[] consts)
    {
        for (int i = frames_count - 1; i >= 0; i--)
        {
            if (frames[i].module?.decl.compiled is not { } compiled || !ReferenceEquals(compiled.constants, consts))
                continue;
            text_slots = compiled.TextKeySlots;
            text_slots_of = consts;
            return text_slots;
        }
        return null;
    }

    /// <summary>
    /// The entry of a quickened map run's key when the key is a text constant, looked at first where that constant
    /// was last found; -1 when the map lacks it, -2 when the key is of another form.
    /// </summary>
    static int TextKeyEntry(ExecState exec, ValMap map, byte[] bytes, int ip, Const[] consts)
    {
        if ((ByteAt(bytes, ip) & 3) != 1)
            return -2;
        int ci = ByteAt(bytes, ip + 3) | (ByteAt(bytes, ip + 4) << 8) | (ByteAt(bytes, ip + 5) << 16);
        ref readonly var c = ref consts[ci];
        if (c.type != ConstType.STR || exec.TextSlots(consts) is not { } slots || (uint)ci >= (uint)slots.Length)
            return -2;
        return map.IndexOfText(c.str, ref slots[ci]);
    }
}
