using System.Text;
using Orvane.Content;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Content;

/// <summary>
/// The shipped configuration bundle and content manifest, damaged: each damaged copy gives its reader's error when it is
/// read, never another exception, however far a record's decoding goes.
/// </summary>
public sealed class DamagedContentTests
{
    private static string Shipped(string path) => Path.Combine(AppContext.BaseDirectory, "content", path);

    private static Exception? Thrown(Action read)
    {
        try
        {
            read();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    // Every record is looked up, as play would in time: the store decodes each on its first lookup.
    private static void ReadEveryRecord(byte[] bundle)
    {
        var configs = new Configs<ConfBase>(
            AutogenBundle.createById,
            AutogenBundle.id2type,
            class_id2parent_id: AutogenBundle.id2parent
        );
        configs.Load(new MemoryStream(bundle));
        foreach (var _ in configs.FindAll<ConfBase>(null)) { }
    }

    [Fact]
    public void A_damaged_configuration_bundle_gives_the_stores_error_at_any_lookup()
    {
        var good = File.ReadAllBytes(Shipped("configs/" + Orvane.Core.Settings.CONFIGS_BUNDLE_NAME));
        ReadEveryRecord(good);
        foreach (var (index, bundle) in Mutations.Of(good))
        {
            // A record of another kind than the lookup asked for is the store's cast error, which it passes on.
            if (Thrown(() => ReadEveryRecord(bundle)) is { } e && e is not InvalidDataException)
                Assert.True(
                    e is InvalidCastException && e.TargetSite?.Name == "FillConfigEntry",
                    Mutations.Case(index) + " threw " + e
                );
        }
    }

    [Theory]
    [InlineData("""{"version":"1","items":null}""")]
    [InlineData("""{"version":"1","items":[null]}""")]
    [InlineData("""{"version":"1","items":[{"crc":1,"size":2}]}""")]
    [InlineData("""{"version":"1","items":[{"path":"trelk.bytes","diffs":null}]}""")]
    [InlineData("""{"version":"1","items":[{"path":"trelk.bytes","diffs":[null]}]}""")]
    [InlineData("""null""")]
    [InlineData("""[]""")]
    public void A_manifest_with_nulls_where_lists_and_names_belong_is_refused(string json)
    {
        var e = Thrown(() => ExtFiles.Track.ReadManifest(new MemoryStream(Encoding.UTF8.GetBytes(json)), "base"));
        Assert.IsType<InvalidDataException>(e);
    }

    [Fact]
    public void A_damaged_manifest_gives_the_manifests_error_or_a_manifest_its_readers_can_walk()
    {
        var good = File.ReadAllBytes(Shipped("manifest.json"));
        foreach (var (index, bytes) in Mutations.Of(good))
        {
            ConfExtFilesManifest? manifest = null;
            var e = Thrown(() => manifest = ExtFiles.Track.ReadManifest(new MemoryStream(bytes), "base"));
            if (e is not null)
            {
                Assert.True(e is InvalidDataException, Mutations.Case(index) + " threw " + e);
                continue;
            }
            foreach (var item in manifest!.items)
                Assert.True(item.path.Length > 0 && item.diffs.All(d => d.path.Length > 0), Mutations.Case(index));
            Assert.NotNull(manifest.version);
        }
    }
}
