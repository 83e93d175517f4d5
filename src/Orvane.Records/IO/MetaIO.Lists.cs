/*
 * Syncs lists of strings and numbers as arrays, and supplies the begin and end steps that other
 * list syncs share. SyncBeginList writes or reads the count and clears the list on read; the
 * caller then handles that many elements under an empty key and calls SyncEndList. After -1 no
 * array is open, so SyncEndList must not be called.
 */
namespace Orvane.Records;

public static partial class MetaIO
{
    /// <summary>
    /// Its shape matches the scalar Sync methods, so T selects the overload that SyncValues
    /// receives.
    /// </summary>
    private delegate void ElementSync<T>(in MetaSyncContext ctx, ref T v, Key key, MetaSyncFieldOpts opts);

    public static void Sync(in MetaSyncContext ctx, ref List<string> v, Key key, MetaSyncFieldOpts opts) =>
        SyncValues(ctx, ref v, key, opts, "", Sync);

    public static void Sync(in MetaSyncContext ctx, ref List<int> v, Key key, MetaSyncFieldOpts opts) =>
        SyncValues(ctx, ref v, key, opts, 0, Sync);

    public static void Sync(in MetaSyncContext ctx, ref List<uint> v, Key key, MetaSyncFieldOpts opts) =>
        SyncValues(ctx, ref v, key, opts, 0u, Sync);

    public static void Sync(in MetaSyncContext ctx, ref List<long> v, Key key, MetaSyncFieldOpts opts) =>
        SyncValues(ctx, ref v, key, opts, 0L, Sync);

    public static void Sync(in MetaSyncContext ctx, ref List<ulong> v, Key key, MetaSyncFieldOpts opts) =>
        SyncValues(ctx, ref v, key, opts, 0UL, Sync);

    public static void Sync(in MetaSyncContext ctx, ref List<float> v, Key key, MetaSyncFieldOpts opts) =>
        SyncValues(ctx, ref v, key, opts, 0f, Sync);

    private static void SyncValues<T>(
        in MetaSyncContext ctx,
        ref List<T> v,
        Key key,
        MetaSyncFieldOpts opts,
        T empty,
        ElementSync<T> element
    )
    {
        var count = SyncBeginList(ctx, ref v, key, ref opts);
        if (count < 0)
            return;
        for (var i = 0; i < count; i++)
        {
            // Starting from the value passed in, not from default, keeps a skipped string read
            // from adding null.
            var item = ctx.is_read ? empty : v[i];
            element(ctx, ref item, default, opts);
            if (ctx.is_read)
                v.Add(item);
        }
        SyncEndList(ctx);
    }

    /// <summary>Announces or enters a list; -1 when the list takes no part in the pass or is absent on read.</summary>
    public static int SyncBeginListGetSize<T>(in MetaSyncContext ctx, List<T>? v, Key key, MetaSyncFieldOpts opts)
    {
        if (ctx.CanWriteField(opts))
        {
            // A null list goes out as an empty array, so null and empty read back alike.
            var len = v?.Count ?? 0;
            ctx.writer!.Advance(key);
            ctx.writer.PushArray(len);
            return len;
        }
        if (!ctx.CanReadField(opts))
            return -1;
        try
        {
            ctx.reader!.Advance(key);
            ctx.reader.PushArray();
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts))
        {
            return -1;
        }
        var size = 0;
        ctx.reader.GetArraySize(ref size);
        return size;
    }

    public static int SyncBeginList<T>(in MetaSyncContext ctx, ref List<T> v, Key key, ref MetaSyncFieldOpts opts)
    {
        var count = SyncBeginListGetSize(ctx, v, key, opts);
        // Returning before the clear below leaves the list's contents alone when it is skipped or
        // absent.
        if (count < 0)
            return -1;
        if (ctx.is_read)
        {
            v = ClearList(v);
            // The reader bounds the count by the bytes left, so this reservation follows the input.
            if (v.Capacity < count)
                v.Capacity = count;
        }
        // The mask decision was made for the list as a whole, so only REQUIRED is handed on to the
        // elements, through the caller's own opts variable.
        opts &= MetaSyncFieldOpts.REQUIRED;
        return count;
    }

    public static void SyncEndList(in MetaSyncContext ctx)
    {
        if (ctx.is_read)
            ctx.reader!.PopArray();
        else
            ctx.writer!.PopArray();
    }
}
