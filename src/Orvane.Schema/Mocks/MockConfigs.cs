using System.Text;
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>
/// A configuration store for tests and tools: a few hand-made records laid over the real bundle, so that a test can
/// add or override records by id or string id and still find every real one.
/// </summary>
public sealed class MockConfigs : IConfigs
{
    private static byte[]? hash_bytes;
    private static readonly byte[] Suffix = Encoding.ASCII.GetBytes(".conf.js");

    private readonly Dictionary<uint, ConfBase> _id2conf = [];
    private readonly List<uint> _order = [];
    private readonly IConfigs _realConfigs;

    public static readonly ConfigId Money = new("item/stock/money");

    public MockConfigs()
        : this(MockUtil.NewConfigs()) { }

    /// <summary>Lays the mock records over a store the caller has loaded already.</summary>
    public MockConfigs(IConfigs realConfigs)
    {
        _realConfigs = realConfigs;
        Add(new ProtoInventoryItem().Init(Money));
    }

    /// <summary>Puts a record in the mock layer under its id, replacing an earlier one with that id.</summary>
    public void Add<T>(T conf)
        where T : ConfBase
    {
        if (!_id2conf.ContainsKey(conf.id))
            _order.Add(conf.id);
        _id2conf[conf.id] = conf;
    }

    public bool EntryExists(uint id) => _realConfigs.EntryExists(id);

    public T? Find<T>(uint id)
        where T : class => _id2conf.TryGetValue(id, out var conf) ? conf as T : _realConfigs.Find<T>(id);

    public T? Find<T>(string strId)
        where T : class => Find<T>(ValidID(strId, true));

    public T Get<T>(string strId)
        where T : class => Find<T>(strId) ?? throw new InvalidOperationException($"Invalid config: {strId}");

    public T Get<T>(uint id)
        where T : class =>
        Find<T>(id) ?? throw new InvalidOperationException($"Invalid config: {id} for type {typeof(T)}");

    /// <summary>The mock records of type T first, in the order they were added, then every real one; the filter is not applied.</summary>
    public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
        where T : class
    {
        foreach (var id in _order)
            if (_id2conf[id] is T mock)
                yield return mock;
        foreach (var real in _realConfigs.FindAll<T>(null))
            yield return real;
    }

    public T? FindRealConf<T>(uint id)
        where T : class => _realConfigs.Find<T>(id);

    /// <summary>The id of a string id: a mock record's, else the real store's, else the computed one; never fails.</summary>
    public uint ValidID(string strId, bool strict)
    {
        foreach (var id in _order)
            if (_id2conf[id].strid == strId)
                return id;
        return _realConfigs.Find<ConfBase>(strId)?.id ?? GetValidID(strId);
    }

    /// <summary>The id of <paramref name="configs"/>' record with this string id; 0, or with <paramref name="strict"/> an error, when there is none.</summary>
    public static uint ValidID(IConfigs configs, string path, bool strict)
    {
        if (configs.Find<ConfBase>(path) is { } conf)
            return conf.id;
        if (strict)
            throw new InvalidOperationException($"Invalid config alias '{path}'");
        return 0;
    }

    /// <summary>The id a string id gets when no record fixes one: the low 28 bits of the CRC-32 of its path and ".conf.js".</summary>
    public static uint GetValidID(string strId)
    {
        hash_bytes ??= new byte[256];
        var written = Encoding.ASCII.GetBytes(strId.AsSpan(1), hash_bytes);
        Suffix.CopyTo(hash_bytes.AsSpan(written));
        return Crc32.Compute(hash_bytes.AsSpan(0, written + Suffix.Length)) & 0x0FFF_FFFF;
    }

    /// <summary>A record's path with its string id and numeric id.</summary>
    public readonly record struct ConfigId(string Path, string StrId, uint Id)
    {
        public ConfigId(string path)
            : this(path, MockConfigsExtensions.ToStrId(path), GetValidID(MockConfigsExtensions.ToStrId(path))) { }

        public ConfigId(string path, uint id)
            : this(path, MockConfigsExtensions.ToStrId(path), id) { }

        public static implicit operator string(ConfigId c) => c.StrId;

        public static implicit operator uint(ConfigId c) => c.Id;
    }
}
