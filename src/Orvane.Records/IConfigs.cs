namespace Orvane.Records;

/// <summary>Lookup of decoded configuration and prototype records by numeric id, string id or filter.</summary>
public interface IConfigs
{
    bool EntryExists(uint id);

    /// <summary>The record as a T, or nothing when it is absent or of another type; never an error.</summary>
    T? Find<T>(uint id)
        where T : class;

    T? Find<T>(string strid)
        where T : class;

    IEnumerable<T> FindAll<T>(Func<T, bool>? filter)
        where T : class;
}
