/*
 * Pins how the mock configuration store lays test records over the real bundle: string id and
 * numeric id reach the same record, a mock hides the real record of its id, and an unknown string
 * id resolves to a computed one. Each test builds its own MockConfigs, which reads the bundle
 * located through MockUtil. The data folder there is static state, so the test that redirects it
 * has to put it back.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Configs;

public class MockConfigsTests
{
    [Fact]
    public void A_fresh_store_finds_money_by_string_id_and_computed_id_and_every_real_record()
    {
        var configs = new MockConfigs();
        var money = configs.Find<ProtoInventoryItem>(MockConfigs.Money.StrId);
        Assert.NotNull(money);
        Assert.Same(money, configs.Find<ProtoInventoryItem>(MockConfigs.Money.Id));
        Assert.Equal(ConfigHash.NumericId("@item/stock/money"), MockConfigs.Money.Id);
        Assert.NotNull(configs.Find<ConfM2E>("@m2/m2e"));
        Assert.Contains(configs.FindAll<ProtoInventoryItem>(null), i => i.strid == "@item/stock/money");
    }

    [Fact]
    public void A_mock_hides_the_real_record_of_its_id_even_from_other_types()
    {
        var configs = new MockConfigs();
        var real = configs.FindRealConf<ConfM2E>(ConfigHash.NumericId("@m2/m2e"))!;
        // The mock takes the real record's numeric id, so a lookup for the real type gives null
        // instead of falling through to the hidden record.
        configs.Add(new ProtoInventoryItem().Init("m2/m2e", real.id));
        Assert.Null(configs.Find<ConfM2E>(real.id));
        Assert.NotNull(configs.Find<ProtoInventoryItem>("@m2/m2e"));
        Assert.Throws<InvalidOperationException>(() => configs.Get<ConfM2E>(real.id));
        Assert.Same(real, configs.FindRealConf<ConfM2E>(real.id));
    }

    [Fact]
    public void An_unknown_string_id_falls_back_to_its_computed_id()
    {
        var configs = new MockConfigs();
        Assert.Equal(MockConfigs.GetValidID("@no/such/thing"), configs.ValidID("@no/such/thing", true));
        // With false an unknown id gives 0; with true this static form throws, where the instance
        // form above returned the computed id.
        Assert.Equal(0u, MockConfigs.ValidID(configs, "@no/such/thing", false));
        Assert.Throws<InvalidOperationException>(() => MockConfigs.ValidID(configs, "@no/such/thing", true));
        var made = configs.MakeItem("tests/pebble");
        Assert.Same(made, configs.Get<ProtoInventoryItem>("@tests/pebble"));
    }

    [Fact]
    public void Without_a_bundle_beside_the_program_the_one_in_the_build_folder_is_read_and_none_is_an_error()
    {
        // Read before the redirect below, since BundlePath follows ProjectDataFolder.
        var real = MockUtil.BundlePath;
        var root = Path.Combine(Path.GetTempPath(), "mock-configs-" + Guid.NewGuid().ToString("N"));
        var program = Path.Combine(root, "game", "bin");
        Directory.CreateDirectory(program);
        try
        {
            MockUtil.ProjectDataFolder = program;
            Assert.Throws<DirectoryNotFoundException>(() => new MockConfigs());

            // The program folder is root/game/bin, so the build folder is found beside its parent,
            // two levels up.
            var kept = Path.Combine(root, "build", "ext_config", "configs", "packed_bundle.bytes");
            Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
            File.Copy(real, kept);
            Assert.Equal(kept, MockUtil.BundlePath);
            Assert.NotNull(new MockConfigs().Find<ConfM2E>("@m2/m2e"));
        }
        finally
        {
            MockUtil.ProjectDataFolder = AppContext.BaseDirectory;
            Directory.Delete(root, true);
        }
    }
}
