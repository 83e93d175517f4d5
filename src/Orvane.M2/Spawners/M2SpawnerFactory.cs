/*
 * Chooses a spawner class by the runtime type of the prototype and takes its lists from the owning
 * generator. The derived factory adds the external kind and leaves the rest to the base. Each
 * successful call makes a new object, so sharing one is up to the caller, as M2SpawnerRepository
 * does.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Makes the per-generator spawner kinds; other kinds give none.</summary>
public class M2SpawnerFactoryBase(M2RandomGenerator randomGenerator) : IM2SpawnerFactory
{
    public virtual IM2Spawner? Create(ProtoM2Spawner? proto, ProtoM2ItemSpawner owner) =>
        proto switch
        {
            null => null,
            ProtoM2GuarantedSpawner guaranted => new M2GuarantedSpawner(guaranted, owner.internal_guaranted_spawner),
            ProtoM2RandowSpawner random => new M2RandomSpawner(random, owner.internal_random_spawner, randomGenerator),
            ProtoM2ShuffleBagSpawner bag => new M2ShuffleBagSpawner(
                bag,
                owner.internal_random_spawner,
                randomGenerator
            ),
            _ => null,
        };
}

/// <summary>The game's spawner factory: also makes the shared external lists.</summary>
public class M2SpawnerFactory(M2RandomGenerator randomGenerator) : M2SpawnerFactoryBase(randomGenerator)
{
    /// <summary>
    /// Caught before the base, which gives null for this kind. The owner is not read here, so the
    /// repository can pass an empty one.
    /// </summary>
    public override IM2Spawner? Create(ProtoM2Spawner? proto, ProtoM2ItemSpawner owner) =>
        proto is ProtoM2ExternalGuarantedSpawner external
            ? new M2ExternalGuarantedSpawner(external)
            : base.Create(proto, owner);
}
