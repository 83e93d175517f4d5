using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
        var count = SyncBeginList(ctx, ref v, key, ref opts);
        if (count < 0)
            return;
        if (ctx.is_read && typeof(T).IsValueType)
        {
            T sample = default!;
            if (
                ctx.reader is MsgPackDataReader { format: MsgPackFormat.AssocKeys } keyed
                && !ctx.changed_only
                && sample.ReadsByKey
            )
                ReadValueRowsByKey(ctx, keyed, v, count);
            else
                ReadValueRows(ctx, v, count, opts);
        }
        else
            for (var i = 0; i < count; i++)
            {
                var item = ctx.is_read ? NewElement<T>() : v[i];
                Sync(ctx, ref item, default, opts);
                if (ctx.is_read)
                    v.Add(item);
            }
        SyncEndList(ctx);
    }

    // Value rows are read in place in the list's storage, sparing two copies of each row.
    private static void ReadValueRows<T>(in MetaSyncContext ctx, List<T> v, int count, MetaSyncFieldOpts opts)
        where T : IMetaStruct, new()
    {
        var done = v.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                CollectionsMarshal.SetCount(v, done + 1);
                // Growing the count may expose an earlier row's bytes, so the slot starts all-zero as before.
                ref var row = ref CollectionsMarshal.AsSpan(v)[done];
                row = default!;
                ReadRecord(ctx, ref row, default, opts);
                done++;
            }
        }
        finally
        {
            // A failed row is not kept, as before.
            CollectionsMarshal.SetCount(v, done);
        }
    }

    // Whole value rows in key-map form, the bulk of a state: each row is a map read in its stream order. A list
    // element can be neither absent nor beyond the list's count, so the optional-read handling has nothing to catch.
    private static void ReadValueRowsByKey<T>(in MetaSyncContext ctx, MsgPackDataReader reader, List<T> v, int count)
        where T : IMetaStruct, new()
    {
        var done = v.Count;
        CollectionsMarshal.SetCount(v, done + count);
        try
        {
            var rows = CollectionsMarshal.AsSpan(v);
            for (var i = 0; i < count; i++)
            {
                ref var row = ref rows[done];
                row = default!;
                reader.EnterListedRecord();
                row.Reset();
                row.ReadFields(ctx, reader);
                reader.LeaveListedRecord();
                done++;
            }
        }
        finally
        {
            CollectionsMarshal.SetCount(v, done);
        }
    }

    // Value records start all-zero and are reset by the read; class records are constructed.
    private static T NewElement<T>()
        where T : IMetaStruct, new() => typeof(T).IsValueType ? default! : new T();

    // One record's read, whatever the reader; the MessagePack reader in key-map form hands the fields their keys in
    // the order they stand in, and any other walks the fields in their fixed order.
    private static void ReadRecord<T>(in MetaSyncContext ctx, ref T v, Key key, MetaSyncFieldOpts opts)
        where T : IMetaStruct, new()
    {
        var reader = ctx.reader!;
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
        if (!typeof(T).IsValueType && v is null)
            v = NewElement<T>();
        else
            v.Reset();
        if (reader is MsgPackDataReader { format: MsgPackFormat.AssocKeys } keyed && !ctx.changed_only && v.ReadsByKey)
            v.ReadFields(ctx, keyed);
        else
            v.SyncFields(ctx);
        reader.PopStruct();
    }

    /// <summary>A nested record of a whole-record write, under its encoded key.</summary>
    public static void WriteRecordField<T>(
        in MetaSyncContext ctx,
        MsgPackDataWriter writer,
        ReadOnlySpan<byte> key,
        ref T v
    )
        where T : IMetaStruct
    {
        writer.WriteKey(key);
        WriteWholeRecord(ctx, writer, ref v);
    }

    /// <summary>A list of records of a whole-record write, under its encoded key; a null list is written empty.</summary>
    public static void WriteRecordListField<T>(
        in MetaSyncContext ctx,
        MsgPackDataWriter writer,
        ReadOnlySpan<byte> key,
        List<T>? v
    )
        where T : IMetaStruct
    {
        writer.WriteKey(key);
        var rows = CollectionsMarshal.AsSpan(v);
        writer.PushArray(rows.Length);
        for (var i = 0; i < rows.Length; i++)
            WriteWholeRecord(ctx, writer, ref rows[i]);
        writer.PopArray();
    }

    // Whole-record writes nest only whole-record writes, so the count is the full one and no mask is consulted.
    // Value records are never null, and asking would box them in an unoptimised build.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteWholeRecord<T>(in MetaSyncContext ctx, MsgPackDataWriter writer, ref T v)
        where T : IMetaStruct
    {
        if (!typeof(T).IsValueType && v is null)
        {
            writer.SetNil();
            return;
        }
        writer.PushStruct(v.GetFieldsCount());
        v.WriteFields(ctx, writer);
        writer.PopStruct();
    }

    internal static void WriteRecord<T>(in MetaSyncContext ctx, T v, Key key)
        where T : IMetaStruct
    {
        var writer = ctx.writer!;
        if (!typeof(T).IsValueType && v is null)
        {
            writer.Advance(key);
            writer.SetNil();
            return;
        }
        var len = GetWriteFieldsCount(ctx, ref v);
        if (writer is MsgPackDataWriter fast)
        {
            fast.Advance(key);
            fast.PushStruct(len);
            if (ctx.changed_only)
                v.SyncFields(ctx);
            else
                v.WriteFields(ctx, fast);
            fast.PopStruct();
            return;
        }
        writer.Advance(key);
        writer.PushStruct(len);
        v.SyncFields(ctx);
        writer.PopStruct();
    }
}
