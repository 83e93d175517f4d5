namespace Orvane.Records;

public static partial class MetaIO
{
    /// <summary>Reads one top-level record into <paramref name="record"/>; null when the input holds a nil.</summary>
    public static IMetaStruct? ReadInto(IMetaStruct record, MetaFactory? factory, IDataReader reader, MetaSyncOpts opts)
    {
        reader.Configure(opts);
        var ctx = MetaSyncContext.NewForRead(factory, reader, opts);
        if (reader.Advance(default) == TypeIO.Nil)
        {
            reader.GetNil();
            return null;
        }
        reader.PushStruct();
        record.Reset();
        record.SyncFields(ctx);
        reader.PopStruct();
        return record;
    }
}
