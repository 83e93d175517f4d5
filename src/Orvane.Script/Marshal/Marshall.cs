/*
 * Moves fields between objects and a reader or writer, with ctx.is_read choosing the direction.
 * Records, arrays and polymorphic objects are each wrapped in a container, so Begin and End calls
 * must pair up on both sides. Types are stored as indexes into a shared table, ctx.type_refs; when
 * reading, an entry that is not there yet is decoded on demand from its offset in the type block,
 * which may in turn demand further entries.
 */
namespace Orvane.Script.Marshal;

/// <summary>Two-way field routines: the same call reads or writes, so reader and writer agree on order.</summary>
public static class Marshall
{
    const int MaxTypeRefNesting = 64;

    /// <summary>
    /// A null string is written as an empty one, so it does not come back as null.
    /// </summary>
    public static void Sync(SyncContext ctx, ref string v)
    {
        if (ctx.is_read)
            ctx.reader!.ReadString(ref v);
        else
            ctx.writer!.WriteString(v ?? "");
    }

    public static void Sync(SyncContext ctx, ref int v)
    {
        if (ctx.is_read)
            ctx.reader!.ReadI32(ref v);
        else
            ctx.writer!.WriteI32(v);
    }

    public static void Sync(SyncContext ctx, ref uint v)
    {
        if (ctx.is_read)
            ctx.reader!.ReadU32(ref v);
        else
            ctx.writer!.WriteU32(v);
    }

    public static void Sync(SyncContext ctx, ref byte v)
    {
        if (ctx.is_read)
            ctx.reader!.ReadU8(ref v);
        else
            ctx.writer!.WriteU8(v);
    }

    public static void Sync(SyncContext ctx, ref bool v)
    {
        if (ctx.is_read)
            ctx.reader!.ReadBool(ref v);
        else
            ctx.writer!.WriteBool(v);
    }

    /// <summary>
    /// Opens an array and returns how many items the caller must sync before EndArray. A null list
    /// is written with count 0. When reading, the count may be negative for a null container, which
    /// a counting loop treats as empty; items already in the list are not removed.
    /// </summary>
    public static int BeginArray<T>(SyncContext ctx, List<T>? list)
    {
        if (ctx.is_read)
        {
            int count = ctx.reader!.BeginContainer();
            // The announced count is only a hint; never reserve more than the bytes left could hold.
            if (list != null && count > list.Capacity && count <= ctx.reader.BytesLeft)
                list.Capacity = count;
            return count;
        }
        int n = list?.Count ?? 0;
        ctx.writer!.BeginContainer(n);
        return n;
    }

    public static void EndArray<T>(SyncContext ctx, List<T>? list)
    {
        if (ctx.is_read)
            ctx.reader!.EndContainer();
        else
            ctx.writer!.EndContainer();
    }

    /// <summary>A nested record of a marshallable object that already exists.</summary>
    public static void Sync<T>(SyncContext ctx, T value)
        where T : class, IMarshallable
    {
        Begin(ctx);
        value.Sync(ctx);
        End(ctx);
    }

    /// <summary>A nested record of a marshallable value.</summary>
    public static void Sync<T>(SyncContext ctx, ref T value)
        where T : struct, IMarshallable
    {
        // Passing the value by reference lets a read fill the caller's own variable; a copy would
        // be filled and then lost.
        Begin(ctx);
        value.Sync(ctx);
        End(ctx);
    }

    /// <summary>
    /// A record passes -1 in place of a length, as the number of fields its Sync will write is not
    /// known here.
    /// </summary>
    static void Begin(SyncContext ctx)
    {
        if (ctx.is_read)
            ctx.reader!.BeginContainer();
        else
            ctx.writer!.BeginContainer(-1);
    }

    static void End(SyncContext ctx)
    {
        if (ctx.is_read)
            ctx.reader!.EndContainer();
        else
            ctx.writer!.EndContainer();
    }

    /// <summary>
    /// Writes the class id ahead of the fields so that the reader can create the right object
    /// first. Null is a one-field record holding uint.MaxValue, which means no class may use that
    /// value as its id.
    /// </summary>
    public static void SyncGeneric(SyncContext ctx, ref IMarshallableGeneric? obj)
    {
        if (!ctx.is_read)
        {
            ctx.writer!.BeginContainer(obj == null ? 1 : -1);
            ctx.writer.WriteU32(obj?.ClassId() ?? uint.MaxValue);
            obj?.Sync(ctx);
            ctx.writer.EndContainer();
            return;
        }
        ctx.reader!.BeginContainer();
        uint id = 0;
        ctx.reader.ReadU32(ref id);
        if (id == uint.MaxValue)
            obj = null;
        else
        {
            // A missing factory and an id the factory does not know end in the same error.
            obj = ctx.factory?.CreateById(id)
                ?? throw new MarshalError(ErrorCode.BAD_CLASS_ID, "Could not create object with class id: " + id);
            obj.Sync(ctx);
        }
        ctx.reader.EndContainer();
    }

    /// <summary>
    /// Null items keep their place in the list. The items must implement IMarshallableGeneric
    /// although the constraint does not say so; the casts throw if one does not, or if a read
    /// object is not a T.
    /// </summary>
    public static void SyncGeneric<T>(SyncContext ctx, List<T> list)
        where T : class
    {
        int count = BeginArray(ctx, list);
        for (int i = 0; i < count; i++)
        {
            if (ctx.is_read)
            {
                IMarshallableGeneric? obj = null;
                SyncGeneric(ctx, ref obj);
                list.Add(obj == null ? null! : (T)obj);
            }
            else
            {
                var obj = (IMarshallableGeneric?)list[i];
                SyncGeneric(ctx, ref obj);
            }
        }
        EndArray(ctx, list);
    }

    /// <summary>
    /// Stores the table index in place of the type itself, so a type used many times is written out
    /// once.
    /// </summary>
    public static void SyncTypeRef(SyncContext ctx, ref ProxyType proxy)
    {
        int idx = 0;
        if (ctx.is_read)
        {
            ctx.reader!.ReadI32(ref idx);
            proxy = ReadTypeRefAt(ctx, idx);
        }
        else
        {
            idx = ctx.type_refs.GetIndex(proxy);
            ctx.writer!.WriteI32(idx);
        }
    }

    public static void SyncTypeRefs(SyncContext ctx, List<ProxyType> list)
    {
        int count = BeginArray(ctx, list);
        for (int i = 0; i < count; i++)
        {
            var p = ctx.is_read ? default : list[i];
            SyncTypeRef(ctx, ref p);
            if (ctx.is_read)
                list.Add(p);
        }
        EndArray(ctx, list);
    }

    /// <summary>
    /// Returns a decoded entry at once, and otherwise decodes it and stores it in the table for
    /// later calls.
    /// </summary>
    public static ProxyType ReadTypeRefAt(SyncContext ctx, int idx)
    {
        if (ctx.type_refs.IsValid(idx))
            return ctx.type_refs.Get(idx);
        var offsets = ctx.type_refs_offsets;
        // The unsigned comparison also rejects negative indexes: -1 becomes 4294967295, which is
        // beyond any count.
        if (offsets == null || ctx.type_refs_block == null || (uint)idx >= (uint)offsets.Count)
            throw new MarshalError(ErrorCode.INVALID_POS, "No type reference " + idx);
        ctx.type_refs_busy ??= [];
        // The busy set holds the indexes now being decoded. If entry 3 needs 5 and 5 needs 3, the
        // second Add(3) returns false and the loop ends in an error instead of endless recursion.
        // The throw stands outside the try, so it does not clear the mark owned by the outer call.
        if (ctx.type_refs_busy.Count >= MaxTypeRefNesting || !ctx.type_refs_busy.Add(idx))
            throw new MarshalError(ErrorCode.INVALID_POS, "Type reference " + idx + " refers to itself");
        try
        {
            var proxy = ReadEntry(ctx, offsets[idx]);
            ctx.type_refs.SetAt(idx, proxy);
        }
        finally
        {
            // Runs after a failure too, so the index is not left marked as busy.
            ctx.type_refs_busy.Remove(idx);
        }
        return ctx.type_refs.Get(idx);
    }

    // Each entry gets a reader of its own, so nested lookups never disturb another reader's containers.
    static ProxyType ReadEntry(SyncContext ctx, int offset)
    {
        var block = ctx.type_refs_block!;
        if (offset < 0 || offset >= block.Length)
            throw new MarshalError(ErrorCode.INVALID_POS, "Type reference offset " + offset + " is outside its block");
        var sub = ctx;
        // The range runs to the end of the block because an entry's size is not recorded; its own
        // container marks where it stops.
        sub.reader = new MsgPackDataReader(block, offset, block.Length - offset);
        var proxy = default(ProxyType);
        Sync(sub, ref proxy);
        return proxy;
    }

    /// <summary>
    /// Decodes whatever earlier lookups left out. If entry 0 refers to entry 2, then 2 is already
    /// valid when the loop gets there and is skipped.
    /// </summary>
    public static void ReadTypeRefs(SyncContext ctx)
    {
        var offsets = ctx.type_refs_offsets;
        if (offsets == null)
            return;
        for (int i = 0; i < offsets.Count; i++)
            if (!ctx.type_refs.IsValid(i))
                ReadTypeRefAt(ctx, i);
    }
}
