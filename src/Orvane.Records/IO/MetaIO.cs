/*
 * Starts whole-record passes and holds small rules that the field routines share. Write and Read
 * first configure the writer or reader with the options, then put the same options in the
 * MetaSyncContext that the record's own SyncFields is handed. The outermost record goes under a
 * default key, since no map entry encloses it.
 */
namespace Orvane.Records;

/// <summary>The sync routines that generated records call, one per kind of field, and the pass entry points.</summary>
public static partial class MetaIO
{
    public const string CLASS_ID_KEY = "$id";

    /// <summary>
    /// Only a missing key or a used-up container counts as an absent field; TYPE_MISMATCH or
    /// NO_DATA still propagates, even for an optional one.
    /// </summary>
    public static bool CanSkipOptionalRead(MetaException e, MetaSyncFieldOpts opts) =>
        (e.err == MetaError.NO_KEY_VALUE || e.err == MetaError.CONTAINER_FULL)
        && (opts & MetaSyncFieldOpts.REQUIRED) == 0;

    public static void SetFieldDirty(ref FieldsMask mask, int field_index) => mask.SetMask(field_index, true);

    public static void SetFieldDirty(ref CompactFieldsMask mask, int field_index) => mask.SetMask(field_index, true);

    public static int GetWriteFieldsCount<T>(in MetaSyncContext ctx, ref T v)
        where T : IMetaStruct
    {
        if (!ctx.changed_only)
            return v.GetFieldsCount();
        // The writer gets this count before the fields, so it must match the entries SyncFields
        // writes: 3 dirty fields in a flattened pass give 4.
        return v.GetDirtyFieldsCount() + (ctx.is_flattened ? 1 : 0);
    }

    public static List<T> ClearList<T>(List<T>? v)
    {
        if (v == null)
            return [];
        v.Clear();
        return v;
    }

    public static void Write<T>(T data, IDataWriter w, MetaSyncOpts opts)
        where T : IMetaStruct
    {
        w.Configure(opts);
        var ctx = MetaSyncContext.NewForWrite(w, opts);
        WriteRecord(ctx, data, default);
    }

    public static void Read<T>(ref T data, MetaFactory? factory, IDataReader r, MetaSyncOpts opts)
        where T : IMetaStruct, new()
    {
        r.Configure(opts);
        var ctx = MetaSyncContext.NewForRead(factory, r, opts);
        Sync(ctx, ref data, default, MetaSyncFieldOpts.NONE);
    }

    /// <summary>A deep copy through a key-map write and read-back; masks of the copy are clean.</summary>
    public static void Clone<T>(T src, ref T dst, MetaFactory? factory)
        where T : IMetaStruct, new()
    {
        // Both ends must use the same format. A dst that is not null is reset and refilled, not
        // replaced.
        var writer = new MsgPackDataWriter(MsgPackFormat.Flattened);
        Write(src, writer, MetaSyncOpts.NONE);
        var reader = new MsgPackDataReader(writer.WrittenMemory, MsgPackFormat.Flattened);
        Read(ref dst, factory, reader, MetaSyncOpts.NONE);
    }
}
