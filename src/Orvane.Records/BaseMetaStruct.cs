namespace Orvane.Records;

/// <summary>The base of every class record: no fields, class id 0.</summary>
public class BaseMetaStruct : IMetaStruct
{
    public virtual uint CLASS_ID() => 0;

    public virtual int GetFieldsCount() => 0;

    public virtual int GetDirtyFieldsCount() => 0;

    public virtual void Reset() { }

    public virtual void SyncFields(MetaSyncContext ctx) { }
}
