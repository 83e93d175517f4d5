namespace Orvane.Records;

/// <summary>Keeps a bundle entry when true; decided from the entry's ids before anything is decoded.</summary>
public delegate bool ConfEntryFilter(uint confId, uint confClassId);

/// <summary>Lookup of decoded configuration and prototype records by numeric id, string id or filter.</summary>
public interface IConfigs
{
    bool EntryExists(uint id);

    /// <summary>The record as a T, or nothing when it is absent or of another type; never an error.</summary>
    T? Find<T>(uint id)
        where T : class;

    T? Find<T>(string strid)
        where T : class;

    /// <summary>Every record of class T or derived whose entry passes the filter, in bundle order, decoded as walked.</summary>
    IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
        where T : class;
}
