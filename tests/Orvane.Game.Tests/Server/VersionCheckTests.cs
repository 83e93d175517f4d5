/*
 * Plays whole games against the dev server to see how a client learns of a newer version, and
 * checks the rules behind it. A test that wants an offer sets the server's recommendation before
 * it makes the game, because the client asks by itself once started. RunReal then waits for the
 * answer to arrive, and the update window is read through UpdateScreen. The last two tests call
 * VersionChecker's static functions directly and need no game.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Saves;
using Orvane.Game.Shell.Version;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Server;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests never overlap others
/// in the same collection.
/// </summary>
[Collection("dev server")]
public sealed class VersionCheckTests() : DevServerTests("tirra-version-")
{
    /// <summary>
    /// The request number by which the server counts version checks.
    /// </summary>
    private const int CheckVersion = 4;

    /// <summary>
    /// Null until the window is open and its visuals carry the component, so waiting for a value
    /// also waits for the content.
    /// </summary>
    private static UIUpdateGame? UpdateScreen(TestGame game) =>
        game.Window<UIFromConfWindow<UIUpdateGame>>()?.Visuals?.GetComponent<UIUpdateGame>();

    [Fact]
    public void An_up_to_date_client_is_told_nothing_and_saves_its_version_for_the_server()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<Orvane.Rpc.GameServerHub>().IsStartupCompleted));
        Assert.True(game.RunReal(() => Server.RequestsOf(CheckVersion) == 1));
        var save = game.Factory.Get<CustomSaveController>().SaveFull();
        Assert.True(game.RunReal(() => save.IsCompleted));
        // Thirty more frames give an unwanted window time to show before its absence is asserted.
        game.Host.Step(30);

        Assert.Null(UpdateScreen(game));
        var stored = Server.Store.LoadState(game.Factory.Get<CustomSaveController>().Controller.PlayerId)!;
        Assert.Equal(Settings.VERSION, stored.player.client_version);
    }

    [Fact]
    public void A_newer_client_is_offered_through_the_queue_and_can_be_put_off()
    {
        // A forced share of 0 takes no device, so the offer is a soft one with a way out.
        Server.Game.Recommendation = new ClientRecommendation("99.1.0", 0);
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => UpdateScreen(game) is not null), string.Join("; ", game.Errors));
        game.Host.Step(30);

        var screen = UpdateScreen(game)!;
        Assert.False(screen.IsHard.Value);
        Assert.Equal("Later", screen.No.Value);
        game.TapNode(screen.Node, "Later");
        game.Host.RunUntil(() => UpdateScreen(game) is null, 300);
        Assert.Null(UpdateScreen(game));

        // Coming back from a pause asks again, and the offer comes back.
        game.Host.World.SetPaused(true);
        game.Host.World.SetPaused(false);
        Assert.True(game.RunReal(() => UpdateScreen(game) is not null));
        // One request came from the start and one from the return; putting the offer off sent
        // none.
        Assert.Equal(2, Server.RequestsOf(CheckVersion));
    }

    [Fact]
    public void A_forced_update_opens_at_once_only_once_and_leaves_no_way_to_close_it()
    {
        // Buckets run from 0 to 99, so a share of 99 forces the update whatever bucket this device
        // falls in.
        Server.Game.Recommendation = new ClientRecommendation("99.1.0", 99);
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => UpdateScreen(game) is not null), string.Join("; ", game.Errors));
        game.Host.Step(30);
        var screen = UpdateScreen(game)!;
        Assert.True(screen.IsHard.Value);
        // The button is still found in the tree, so it must be checked as inactive, not as
        // missing.
        Assert.False(screen.Node.FindDeep("Later")!.ActiveInHierarchy);
        Assert.Equal(
            "Time to update",
            screen.Node.Find("Sheet/Title/Label")!.GetComponent<Orvane.Engine.Text>()!.Value
        );

        // A call refused as too old asks for the same window; it is not opened a second time.
        var checker = game.Factory.Get<VersionChecker>();
        checker.OnServerError(EnumServerError.UpdateClient);
        checker.OnServerError(EnumServerError.UpdateClient);
        game.Host.Step(30);
        Assert.Single(game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows, w =>
            w.Wnd is UIFromConfWindow<UIUpdateGame>
        );
    }

    /// <summary>
    /// A share of 1 takes buckets 0 and 1 but not 2, while a share of 0 is a special case that
    /// takes not even bucket 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 99, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(99, 99, true)]
    public void The_forced_share_takes_the_buckets_up_to_and_including_it(byte percent, byte bucket, bool forced) =>
        Assert.Equal(forced, VersionChecker.IsForced(percent, bucket));

    [Fact]
    public void A_device_keeps_its_bucket_for_one_version_and_version_codes_read_as_dotted_text()
    {
        var bucket = VersionChecker.Bucket("device-a", 15000000);
        Assert.Equal(bucket, VersionChecker.Bucket("device-a", 15000000));
        Assert.Equal((byte)(Hash.CRC32("device-a15000000") % 100), bucket);
        Assert.Equal("15.0.0", VersionChecker.ParseVersionFromCode(Settings.VERSION_CODE));
        // The code splits as 15 × 1,000,000 + 2 × 100 + 7, and the parts lose their leading zeros.
        Assert.Equal("15.2.7", VersionChecker.ParseVersionFromCode(15000207));
    }
}
