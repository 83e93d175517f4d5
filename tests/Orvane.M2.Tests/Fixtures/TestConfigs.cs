/*
 * Keeps records of mixed types in one dictionary keyed by id, and lookups cast the hit to the type
 * asked for.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>An in-memory record store.</summary>
public sealed class TestConfigs : IConfigs
{
    private readonly Dictionary<uint, ConfBase> _byId = [];

    public T Add<T>(T record)
        where T : ConfBase
    {
        // A second record with the same id replaces the first, whatever its type.
        _byId[record.id] = record;
        return record;
    }

    public bool EntryExists(uint id) => _byId.ContainsKey(id);

    /// <summary>
    /// Gives null both for an unknown id and for a record of another type.
    /// </summary>
    public T? Find<T>(uint id)
        where T : class => _byId.GetValueOrDefault(id) as T;

    public T? Find<T>(string strid)
        where T : class => _byId.Values.FirstOrDefault(r => r.strid == strid) as T;

    public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
        where T : class => _byId.Values.Where(r => filter?.Invoke(r.id, r.CLASS_ID()) ?? true).OfType<T>();
}
