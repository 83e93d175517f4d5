namespace Orvane.M2.Tests.Fixtures;

/// <summary>The real item factory over a record store, without a board around it.</summary>
public sealed class TestBoardFactory
{
    public TestBoardFactory(TestConfigs configs)
    {
        var spawners = new M2SpawnerFactory(new M2RandomGenerator(new M2FixedRandom(3)));
        Factory = new M2ItemFactory(configs, spawners, new M2SpawnerRepository(configs, spawners), null);
    }

    public M2ItemFactory Factory { get; }
}
