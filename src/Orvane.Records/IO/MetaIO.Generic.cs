/*
 * Stores a record together with its class id, so that the reader can create the right class again.
 * On write the id is the first entry of the struct and the record's own fields follow. On read the
 * id is taken first, a record is reused or made to suit it, and only then is it reset and filled
 * through SyncFields.
 */
namespace Orvane.Records;

public static partial class MetaIO
{
    /// <summary>Syncs a polymorphic record: stored with its class id under "$id"; returns the value to store.</summary>
    public static T? SyncGeneric<T>(in MetaSyncContext ctx, T? v, Key key, MetaSyncFieldOpts opts)
        where T : class, IMetaStruct, new()
    {
        if (ctx.CanWriteField(opts))
        {
            WriteGeneric(ctx, v, key);
            return v;
        }
        if (!ctx.CanReadField(opts))
            return v;
        return ReadGeneric(ctx, v, key, opts);
    }

    public static void SyncGeneric<T>(in MetaSyncContext ctx, ref List<T> v, Key key, MetaSyncFieldOpts opts)
        where T : class, IMetaStruct, new()
    {
        var count = SyncBeginList(ctx, ref v, key, ref opts);
        if (count < 0)
            return;
        for (var i = 0; i < count; i++)
        {
            // Reading passes null, so no old element is reused: a missing or zero id gives a new T
            // and other ids go to the factory.
            var item = SyncGeneric(ctx, ctx.is_read ? null : v[i], default, MetaSyncFieldOpts.NONE);
            if (ctx.is_read)
                v.Add(item!);
        }
        SyncEndList(ctx);
    }

    private static void WriteGeneric<T>(in MetaSyncContext ctx, T? v, Key key)
        where T : class, IMetaStruct
    {
        var writer = ctx.writer!;
        writer.Advance(key);
        if (v is null)
        {
            writer.SetNil();
            return;
        }
        IMetaStruct record = v;
        // The id entry counts too: with 3 fields to write, 4 entries are announced.
        writer.PushStruct(GetWriteFieldsCount(ctx, ref record) + 1);
        writer.Advance(CLASS_ID_KEY);
        writer.SetU32(v.CLASS_ID());
        v.SyncFields(ctx);
        writer.PopStruct();
    }

    private static T? ReadGeneric<T>(in MetaSyncContext ctx, T? v, Key key, MetaSyncFieldOpts opts)
        where T : class, IMetaStruct, new()
    {
        var reader = ctx.reader!;
        // Only entering the record is guarded; an error that escapes its fields later is not
        // swallowed here.
        try
        {
            var type = reader.Advance(key);
            // A nil is taken as null even where reset left a record, so that a written null reads back.
            if (type == TypeIO.Nil)
            {
                reader.GetNil();
                return null;
            }
            reader.PushStruct();
        }
        catch (MetaException e) when (CanSkipOptionalRead(e, opts))
        {
            return null;
        }
        var id = ReadClassId(reader);
        if (!TryChooseRecord(ctx, v, id, out var record))
        {
            // The struct is closed even though its fields are not read, or the reader would stay
            // inside it for the caller's next field.
            reader.PopStruct();
            return null;
        }
        // A reused record must not keep old values in fields that the stream lacks.
        record.Reset();
        record.SyncFields(ctx);
        reader.PopStruct();
        return record;
    }

    private static uint ReadClassId(IDataReader reader)
    {
        // A missing id stays 0, which TryChooseRecord takes as a plain T.
        uint id = 0;
        try
        {
            reader.Advance(CLASS_ID_KEY);
            reader.GetU32(ref id);
        }
        catch (MetaException e) when (e.err == MetaError.NO_KEY_VALUE) { }
        return id;
    }

    private static bool TryChooseRecord<T>(in MetaSyncContext ctx, T? v, uint id, out T record)
        where T : class, IMetaStruct, new()
    {
        var tolerant = (ctx.opts & MetaSyncOpts.TRY_READ) != 0;
        // A tolerant read that finds class 9 where v is class 7 asks the factory for 9 and,
        // failing that, gives up the record instead of throwing.
        if (v != null && id != 0 && v.CLASS_ID() != id && tolerant)
        {
            if (ctx.factory?.Invoke(id) is T made)
            {
                record = made;
                return true;
            }
            record = null!;
            return false;
        }
        // Reuse comes first, so v survives when the ids agree. An id of 0 otherwise makes a new T,
        // and any other id must be known to the factory or CreateById throws.
        if (v != null && v.CLASS_ID() == id)
            record = v;
        else if (id == 0)
            record = new T();
        else
            record = CreateById<T>(ctx.factory, id);
        return true;
    }

    private static T CreateById<T>(MetaFactory? factory, uint id)
        where T : class, IMetaStruct
    {
        var made = factory?.Invoke(id);
        if (made == null)
            throw new MetaException(MetaError.TYPE_MISMATCH, "Could not create struct: " + id);
        // A class id of a record of another kind is damage too, and reported as such.
        return made as T
            ?? throw new MetaException(
                MetaError.TYPE_MISMATCH,
                "Struct " + id + " is a " + made.GetType().Name + ", not a " + typeof(T).Name
            );
    }
}
