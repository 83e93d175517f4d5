using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Makes the spawner of a spawner prototype for the generator prototype that owns it.</summary>
public interface IM2SpawnerFactory
{
    IM2Spawner? Create(ProtoM2Spawner? proto, ProtoM2ItemSpawner owner);
}

/// <summary>A spawner whose counter is saved with the player state.</summary>
public interface IM2SpawnerPersistent
{
    void Load(DataM2Spawner row);

    DataM2Spawner Save();
}
