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
        foreach (var row in data.m2_spawners)
        {
            if (Make(row.proto_id) is not { } spawner)
                continue;
            spawner.Load(row);
            _spawners[row.proto_id] = spawner;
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
