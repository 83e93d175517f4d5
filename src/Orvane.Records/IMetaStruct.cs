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
    void SyncFields(MetaSyncContext ctx);

    /// <summary>Puts every field back to its default.</summary>
    void Reset();
}
