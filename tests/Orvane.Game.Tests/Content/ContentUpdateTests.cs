/*
 * Runs a real game against a development server that offers one content update, and follows it
 * through three starts. The update is published before the server starts, the first run stages it
 * in a folder ending in a tilde, and the restart brings it into force. The server is then stopped
 * and the updated catalog overwritten, so the last start has to come up on the shipped content.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Tests.Server;
using Orvane.Schema;

namespace Orvane.Game.Tests.Content;

[Collection("dev server")]
public sealed class ContentUpdateTests() : DevServerTests("tirra-content-update-")
{
    /// <summary>
    /// Listed by the updated catalog and not by the shipped one, so whether it is addressable tells
    /// which catalog is in force.
    /// </summary>
    private const string Late = "story/late/location";

    private string Served => Path.Combine(Root, "served");

    protected override Task<DevServerHost> StartServerAsync()
    {
        // Published first, so the update is already there when the game asks for it.
        PublishCatalogUpdate();
        return DevServerHost.StartAsync(Database, 0, quiet: true, contentRoot: Served, clock: TestClock.Device);
    }

    protected override IEnumerable<string> GameSettings =>
        [
            "EXT_FILES_USE_REMOTE=true",
            "EXT_FILES_STATIC_SERVER_ROOT=" + Server.Address + DevServerHost.ContentPath,
            "EXT_FILES_CDN_ROOT=" + Server.Address + DevServerHost.ContentPath,
        ];

    // The update changes one shipped file, the asset catalog; the others are marked current by a patch of size 0.
    private void PublishCatalogUpdate()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var folder = Path.Combine(Served, "android", "ext_common");
        var manifest = ExtFiles.ManifestFromJson(File.ReadAllText(Path.Combine(shipped, ExtFiles.MANIFEST_FILENAME)));
        manifest.version = "15.0.1";
        var catalog = System.Text.Encoding.UTF8.GetBytes($$"""{"Addresses":["{{Late}}"]}""");
        foreach (var item in manifest.items)
            if (item.path == AddressableAssetsEntries.CatalogFile)
            {
                // Checksum and size have to describe the new bytes, since the manifest still holds
                // those of the shipped catalog.
                item.crc = System.IO.Hashing.Crc32.HashToUInt32(catalog);
                item.size = (uint)catalog.Length;
                Directory.CreateDirectory(Path.Combine(folder, "15.0.1"));
                File.WriteAllBytes(Path.Combine(folder, "15.0.1", item.path), catalog);
            }
            else
                item.diffs.Add(new ConfExtFilesManifestDiff { version = "15.0.0", path = item.path + ".patch" });
        // The name carries 15.0.0, the version the patches apply to, while the manifest inside
        // says 15.0.1.
        File.WriteAllText(Path.Combine(folder, "15.0.0_client.manifest.json"), ExtFiles.ManifestToJson(manifest));
    }

    [Fact]
    public void An_update_found_while_playing_is_current_from_the_next_start_and_a_broken_one_is_set_aside()
    {
        using var game = TestGame.New();
        var staged = Path.Combine(game.DataFolder, "ext_common~", AddressableAssetsEntries.CatalogFile);
        // Waits for the sync to end as well as for the file, which may exist while the sync is
        // still running.
        Assert.True(
            game.RunReal(() => File.Exists(staged) && !Orvane.Game.Content.ExtFilesHelper.IsSyncing),
            string.Join("; ", game.Errors)
        );
        Assert.False(AddressableAssetsEntries.IsAddressable(Late));
        // An unchanged file is not staged.
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "ext_common~", "trelk.bytes")));

        game.Restart(toBoard: false);
        Assert.True(AddressableAssetsEntries.IsAddressable(Late));
        Assert.NotNull(game.Lobby);

        // The game's loop owns this thread's context, so the server is stopped off it.
        var stopped = Task.Run(() => Server.DisposeAsync().AsTask());
        // Keeps the game's loop running while the server stops.
        Assert.True(game.RunReal(() => stopped.IsCompleted));
        // The text no longer matches the manifest, and with the server gone no good copy can be
        // fetched.
        File.WriteAllText(Path.Combine(game.DataFolder, "ext_common", AddressableAssetsEntries.CatalogFile), "garbage");
        game.Restart(toBoard: false);
        Assert.NotNull(game.Lobby);
        Assert.False(AddressableAssetsEntries.IsAddressable(Late));
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "ext_common")));
    }
}
