namespace Orvane.Records;

/// <summary>A record that walks its own fields for writing and reading.</summary>
public interface IMetaStruct
{
    /// <summary>The record's class id.</summary>
    uint CLASS_ID();

    /// <summary>Number of fields the walk visits, base fields included.</summary>
    int GetFieldsCount();

    /// <summary>Number of fields a changed-only write emits.</summary>
    int GetDirtyFieldsCount();

    /// <summary>Visits every field in the fixed order, writing or reading as the context says.</summary>
    void SyncFields(in MetaSyncContext ctx);

    /// <summary>Whether a key-map read may hand this record its keys in stream order through <see cref="ReadFieldByKey"/>.</summary>
    bool ReadsByKey { get; }

    /// <summary>Reads the field stored under <paramref name="key"/> at the reader's position; false for a key it lacks.</summary>
    bool ReadFieldByKey(in MetaSyncContext ctx, MsgPackDataReader reader, ReadOnlySpan<byte> key);

    /// <summary>
    /// Reads the entries of the open map in the order they stand in, each through <see cref="ReadFieldByKey"/> or
    /// skipped when the record lacks its key; the fields in their written order are matched first, word by word.
    /// </summary>
    void ReadFields(in MetaSyncContext ctx, MsgPackDataReader reader);

    /// <summary>Writes every field, as a whole-record walk does, straight to the MessagePack writer.</summary>
    void WriteFields(in MetaSyncContext ctx, MsgPackDataWriter writer);

    /// <summary>Puts every field back to its default.</summary>
    void Reset();
}
