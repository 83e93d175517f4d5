/*
 * Gives derived records neutral defaults, so each overrides only what it needs: writing falls back
 * to SyncFields, and keyed reading offers every key to ReadFieldByKey.
 */
namespace Orvane.Records;

/// <summary>The base of every class record: no fields, class id 0.</summary>
public class BaseMetaStruct : IMetaStruct
{
    public virtual uint CLASS_ID() => 0;

    public virtual int GetFieldsCount() => 0;

    public virtual int GetDirtyFieldsCount() => 0;

    public virtual void Reset() { }

    public virtual void SyncFields(in MetaSyncContext ctx) { }

    public virtual void WriteFields(in MetaSyncContext ctx, MsgPackDataWriter writer) => SyncFields(ctx);

    public virtual bool ReadsByKey => false;

    public virtual bool ReadFieldByKey(in MetaSyncContext ctx, MsgPackDataReader reader, ReadOnlySpan<byte> key) =>
        false;

    public virtual void ReadFields(in MetaSyncContext ctx, MsgPackDataReader reader)
    {
        // An unclaimed key's value must be skipped, or the reader would stand on it when the next
        // key is due.
        while (reader.NextFieldKey(out var key))
            if (!ReadFieldByKey(ctx, reader, key))
                reader.SkipFieldValue();
    }
}
