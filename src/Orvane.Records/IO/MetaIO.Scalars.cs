/*
 * Moves one scalar field or list element between memory and the stream. For each supported type,
 * Sync asks the context whether the value is written, read or left alone, and hands over to
 * WriteField or ReadField. Both position the stream with Advance and transfer one value, through
 * the MessagePack classes when those are in use and through the interfaces otherwise. The
 * overloads run in parallel and the static type of v picks among them, so a change to the pattern
 * has to be repeated for every type. SyncValues uses the same overloads for its elements.
 */
namespace Orvane.Records;

public static partial class MetaIO
{
    /// <summary>
    /// When the context admits neither a write nor a read, v keeps its value and the stream does
    /// not move.
    /// </summary>
    public static void Sync(in MetaSyncContext ctx, ref bool v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// False is written just as true is. No default value is dropped here, because PushStruct has
    /// already announced how many fields follow and each admitted one must supply its value.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, bool v, Key key)
    {
        // The type test replaces two interface calls per field with calls on the class itself.
        // Both branches must make the same calls in the same order, or the output would depend on
        // which path was taken.
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetBool(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetBool(v);
        }
    }

    /// <summary>
    /// If Advance throws, the getter does not run and v keeps the value it came in with, such as
    /// the default left by a record's Reset.
    /// </summary>
    private static void ReadField(in MetaSyncContext ctx, ref bool v, Key key, MetaSyncFieldOpts opts)
    {
        // Positioning and decoding share one try, so a MetaException from either is put to
        // CanSkipOptionalRead. Where that answers false the exception goes on to the caller, and
        // exceptions of other kinds are not caught at all.
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetBool(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetBool(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    /// <summary>
    /// A ref argument must match the parameter's type exactly, so a field of another integer type
    /// cannot arrive here by conversion.
    /// </summary>
    public static void Sync(in MetaSyncContext ctx, ref sbyte v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Here v comes by value and implicit conversions apply: without this overload the call in Sync
    /// would still compile, bind to the int one and emit through SetI32.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, sbyte v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            // The key has to be placed before its value. For a list element it is empty and stands
            // for the next position.
            fast.Advance(key);
            fast.SetI8(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetI8(v);
        }
    }

    /// <summary>
    /// The type that Advance returns is ignored, unlike in ReadGeneric, so a nil or a value of
    /// another type is left for GetI8 to deal with.
    /// </summary>
    private static void ReadField(in MetaSyncContext ctx, ref sbyte v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetI8(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetI8(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref byte v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Kept apart from sbyte because the ranges differ: 200 fits a byte, while the same bits as an
    /// sbyte are -56.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, byte v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetU8(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetU8(v);
        }
    }

    private static void ReadField(in MetaSyncContext ctx, ref byte v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetU8(ref v);
            }
            else
            {
                // A null reader fails the type test and throws NullReferenceException here, so a
                // context that admits reads must carry one.
                ctx.reader!.Advance(key);
                ctx.reader.GetU8(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    /// <summary>
    /// Elements of List&lt;int&gt; come through here, and so do enum lists, which SyncEnums first
    /// turns into a List&lt;int&gt;.
    /// </summary>
    public static void Sync(in MetaSyncContext ctx, ref int v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Writes have no counterpart to the optional-read catch: an error from the writer reaches the
    /// caller whatever the field's options are.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, int v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetI32(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetI32(v);
        }
    }

    /// <summary>
    /// For a list element v starts at 0, so a skipped read still adds a 0 and the list ends with as
    /// many entries as its count announced.
    /// </summary>
    private static void ReadField(in MetaSyncContext ctx, ref int v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetI32(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetI32(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref uint v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// The upper half of the range needs the unsigned setter: 4294967295 squeezed into an int would
    /// become -1.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, uint v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetU32(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetU32(v);
        }
    }

    private static void ReadField(in MetaSyncContext ctx, ref uint v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                // The reference is passed straight on, so the getter stores into the caller's own
                // variable and nothing has to be copied back.
                fast.GetU32(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetU32(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref long v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Without this overload a long would convert implicitly to float, which holds only 24
    /// significant bits: 16777217 would go out as 16777216.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, long v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetI64(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetI64(v);
        }
    }

    private static void ReadField(in MetaSyncContext ctx, ref long v, Key key, MetaSyncFieldOpts opts)
    {
        // The filter is given the field's options as well as the error, so the same error can be
        // passed over for one field and be fatal for another.
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetI64(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetI64(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref ulong v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Values from 9223372036854775808 upward do not fit a long and need their own setter. Mask
    /// words do not pass through here, since BitfieldsContext calls SetU64 itself.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, ulong v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetU64(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetU64(v);
        }
    }

    /// <summary>
    /// Nothing is returned, so a caller cannot tell a skipped read from a stored value equal to the
    /// one v already had.
    /// </summary>
    private static void ReadField(in MetaSyncContext ctx, ref ulong v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetU64(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetU64(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref float v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// The value stays in single precision up to the writer; widened to double, 0.1f would become
    /// 0.10000000149011612.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, float v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetFloat(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetFloat(v);
        }
    }

    private static void ReadField(in MetaSyncContext ctx, ref float v, Key key, MetaSyncFieldOpts opts)
    {
        // After a skipped read the method returns normally, and the record's walk goes on to its
        // next field.
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetFloat(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetFloat(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref double v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Passing through float on the way would cut 53 significant bits to 24, so double has its own
    /// path from Sync to SetDouble.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, double v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetDouble(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetDouble(v);
        }
    }

    private static void ReadField(in MetaSyncContext ctx, ref double v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetDouble(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetDouble(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref string v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Despite its declared type v may be null, which SetString accepts. The null is handed on
    /// unchanged, and how it is stored is the writer's decision.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, string v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetString(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetString(v);
        }
    }

    /// <summary>
    /// A skipped read leaves the old reference in v, so the caller's starting value decides whether
    /// a missing string ends up null.
    /// </summary>
    private static void ReadField(in MetaSyncContext ctx, ref string v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetString(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetString(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }

    public static void Sync(in MetaSyncContext ctx, ref ArraySegment<byte> v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
            WriteField(ctx, v, key);
        else if (ctx.CanReadField(opts))
            ReadField(ctx, ref v, key, opts);
    }

    /// <summary>
    /// Passing the segment by value copies only its array reference, offset and count. The writer
    /// therefore sees the caller's own bytes, and a default segment arrives with a null Array.
    /// </summary>
    private static void WriteField(in MetaSyncContext ctx, ArraySegment<byte> v, Key key)
    {
        if (ctx.writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.SetRaw(v);
        }
        else
        {
            ctx.writer!.Advance(key);
            ctx.writer.SetRaw(v);
        }
    }

    /// <summary>
    /// The getter needs the segment by reference to point it at another array; given a copy, the
    /// caller would keep its old view.
    /// </summary>
    private static void ReadField(in MetaSyncContext ctx, ref ArraySegment<byte> v, Key key, MetaSyncFieldOpts opts)
    {
        try
        {
            if (ctx.reader is MsgPackDataReader fast)
            {
                fast.Advance(key);
                fast.GetRaw(ref v);
            }
            else
            {
                ctx.reader!.Advance(key);
                ctx.reader.GetRaw(ref v);
            }
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts)) { }
    }
}
