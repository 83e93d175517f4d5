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
        if (TextKeyConstant(exec, bytes, ip, consts, out int ci) is not { } slots)
            return -2;
        return map.IndexOfText(consts[ci].str, ref slots[ci]);
    }

    /// <summary>
    /// As <see cref="TextKeyEntry"/>, for a write: a key the map lacks is added with one hash of the text, and
    /// the constant's entry is remembered from it, as a map being filled field by field goes; -2 when the key is of
    /// another form.
    /// </summary>
    static int TextKeyEntryToWrite(ExecState exec, ValMap map, byte[] bytes, int ip, Const[] consts, out bool exists)
    {
        exists = false;
        if (TextKeyConstant(exec, bytes, ip, consts, out int ci) is not { } slots)
            return -2;
        return map.FindOrAddText(consts[ci].str, ref slots[ci], out exists);
    }

    // The remembered entries, and the constant's index in them, of a run whose key is a text constant; null for
    // a key of another form.
    static int[]? TextKeyConstant(ExecState exec, byte[] bytes, int ip, Const[] consts, out int ci)
    {
        ci = 0;
        if ((ByteAt(bytes, ip) & 3) != 1)
            return null;
        ci = ByteAt(bytes, ip + 3) | (ByteAt(bytes, ip + 4) << 8) | (ByteAt(bytes, ip + 5) << 16);
        if (
            (uint)ci >= (uint)consts.Length
            || consts[ci].type != ConstType.STR
            || exec.TextSlots(consts) is not { } slots
            || (uint)ci >= (uint)slots.Length
        )
            return null;
        return slots;
    }
}
