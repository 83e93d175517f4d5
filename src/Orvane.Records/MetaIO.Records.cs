/*
 * Moves whole records, and lists of them, in either direction, with the context choosing read or
 * write. Both directions open a struct, let the record's own SyncFields handle its fields, and
 * close the struct; a null class record travels as a nil instead.
 */
namespace Orvane.Records;

public static partial class MetaIO
{
    public static void Sync<T>(in MetaSyncContext ctx, ref T v, Key key, MetaSyncFieldOpts opts)
        where T : IMetaStruct, new()
    {
        if (ctx.CanReadField(opts))
            ReadRecord(ctx, ref v, key, opts);
        else if (ctx.CanWriteField(opts))
            WriteRecord(ctx, v, key);
    }

    public static void Sync<T>(in MetaSyncContext ctx, ref List<T> v, Key key, MetaSyncFieldOpts opts)
        where T : IMetaStruct, new()
    {
        // A negative count returns before SyncEndList, so that call only follows a list that is to
        // be walked.
        var count = SyncBeginList(ctx, ref v, key, ref opts);
        if (count < 0)
            return;
        for (var i = 0; i < count; i++)
        {
            // On a read the element joins the list only after Sync has filled it, because a value
            // record in item is a copy.
            var item = ctx.is_read ? NewElement<T>() : v[i];
            Sync(ctx, ref item, default, opts);
            if (ctx.is_read)
                v.Add(item);
        }
        SyncEndList(ctx);
    }

    // Value records start all-zero and are reset by the read; class records are constructed.
    private static T NewElement<T>()
        where T : IMetaStruct, new() => typeof(T).IsValueType ? default! : new T();

    private static void ReadRecord<T>(in MetaSyncContext ctx, ref T v, Key key, MetaSyncFieldOpts opts)
        where T : IMetaStruct, new()
    {
        var reader = ctx.reader!;
        // Only finding and opening the record is guarded: a failure inside SyncFields must not
        // pass for an absent field. On a skip v keeps what it held.
        try
        {
            var type = reader.Advance(key);
            // A nil is taken as null even where reset left a record, so that a written null reads back.
            if (type == TypeIO.Nil && !typeof(T).IsValueType)
            {
                reader.GetNil();
                v = default!;
                return;
            }
            reader.PushStruct();
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts))
        {
            return;
        }
        if (v is null)
            v = NewElement<T>();
        else
            v.Reset();
        v.SyncFields(ctx);
        reader.PopStruct();
    }

    internal static void WriteRecord<T>(in MetaSyncContext ctx, T v, Key key)
        where T : IMetaStruct
    {
        var writer = ctx.writer!;
        if (v is null)
        {
            writer.Advance(key);
            writer.SetNil();
            return;
        }
        var len = GetWriteFieldsCount(ctx, ref v);
        // Both branches make the same four calls in the same order and must stay in step; this one
        // makes them on the concrete writer type.
        if (writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.PushStruct(len);
            v.SyncFields(ctx);
            fast.PopStruct();
            return;
        }
        writer.Advance(key);
        writer.PushStruct(len);
        v.SyncFields(ctx);
        writer.PopStruct();
    }
}
