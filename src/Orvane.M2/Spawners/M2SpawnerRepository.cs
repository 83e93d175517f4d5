using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Keeps the spawners shared by all generators and saves their counters with the player state.</summary>
public class M2SpawnerRepository(IConfigs configs, IM2SpawnerFactory spawnerFactory)
{
    private readonly Dictionary<uint, IM2SpawnerPersistent> _spawners = [];
    private readonly ProtoM2ItemSpawner _ownerEmpty = new();

    public IM2Spawner? Get(uint protoId)
    {
        if (!_spawners.ContainsKey(protoId) && Make(protoId) is { } made)
            _spawners[protoId] = made;
        return _spawners.GetValueOrDefault(protoId) as IM2Spawner;
    }

    public void Load(DataGame data)
    {
        // The board loads first, and its generators already hold the shared spawners they asked for: the counters
        // load into those, so that generators and save go on counting on one object.
        foreach (var row in data.m2_spawners)
        {
            if (!_spawners.TryGetValue(row.proto_id, out var spawner))
            {
                if (Make(row.proto_id) is not { } made)
                    continue;
                _spawners[row.proto_id] = spawner = made;
            }
            spawner.Load(row);
        }
    }

    public void Save(DataGame data)
    {
        data.m2_spawners.Clear();
        foreach (var spawner in _spawners.Values)
            data.m2_spawners.Add(spawner.Save());
    }

    private IM2SpawnerPersistent? Make(uint protoId)
    {
        var proto = configs.Find<ProtoM2Spawner>(protoId);
        return proto is null ? null : spawnerFactory.Create(proto, _ownerEmpty) as IM2SpawnerPersistent;
    }
}
