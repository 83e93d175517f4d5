/*
 * Checks when the board offers a video and what watching it pays, by running a real M2AdModule on
 * the opened test board with a scripted video and limits that only count. A test opens the board,
 * calls Setup for the module and the generator at (3, 1), selects an item with a tap, gives it a
 * wait and sends a request. The outcome set on the video, or a pending Playing task, decides how
 * that request ends. The video and limits are instance fields, and xUnit builds a new instance per
 * test, so counts start from zero.
 */
using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Game.Analytics;
using Orvane.Game.Board.Ads;
using Orvane.Game.Tests.Ads;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Ads;

/// <summary>A waiting generator with an ad placement is opened by a watched video, through the award script.</summary>
public sealed class BoardAdTests
{
    /// <summary>
    /// The name must match the unit that Setup routes "M2Chest" to, or the module's request would
    /// not lead to this video.
    /// </summary>
    private readonly FakeVideo _video = new("chest-unit");
    private readonly Limits _limits = new();

    /// <summary>
    /// The module and the generator's placement get the same _limits, so a test reads all its
    /// counts from one object.
    /// </summary>
    private (M2AdModule<IRewardedVideoAd> Ads, IM2Item Generator) Setup(TestGame game)
    {
        var service = new AdManager(null, null);
        var provider = new FakeProvider();
        provider.RegisterFormat(_video);
        provider.RegisterRoute("M2Chest", "chest-unit");
        service.Register(provider);
        var board = game.Board!.M2E!;
        var ads = new M2AdModule<IRewardedVideoAd>(
            board,
            service,
            _limits,
            game.Factory.Get<Analytic>(),
            board.MergeRule
        );
        var conf = game.Factory.Get<IConfigs>().Find<ConfM2ItemAdPlacement>("@advertising/placement/m2_chest")!;
        var generator = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(3, 1))!;
        ((M2Item)generator).AddComponent<IM2ItemAdPlacement>(new M2ItemAdPlacement(conf, _limits));
        return (ads, generator);
    }

    [Fact]
    public void A_watched_video_ends_the_wait_and_counts_once_while_a_cancelled_one_pays_nothing()
    {
        using var game = TestGame.OnBoard();
        var (ads, generator) = Setup(game);
        // The tap selects the generator. It has no wait to end yet, so being selected is not
        // enough for an offer.
        game.Tap((3, 1));
        Assert.False(ads.IsAllowedForAdvertising(generator));

        // Cooldown holds the moment the wait ends, not its length, so it is set from the game's
        // own clock.
        generator.Cooldown = game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 600;
        Assert.True(ads.IsAllowedForAdvertising(generator));
        _video.Outcome = EnumAdShowStatus.Canceled;
        ads.Request(generator);
        Assert.True(generator.Cooldown > 0);
        // A show is counted for the day even when cancelled, while the placement's own count moves
        // only on success: (1, 0) here, then (2, 1) after the watched video.
        Assert.Equal((1, 0), (_limits.DailyShows, _limits.Shown));

        _video.Outcome = EnumAdShowStatus.Success;
        ads.Request(generator);
        Assert.Equal(0, generator.Cooldown);
        Assert.Equal((2, 1), (_limits.DailyShows, _limits.Shown));
        Assert.False(ads.IsAllowedForAdvertising(generator));

        // With nothing selected, the request stops before the daily count, which stays at 2, and
        // leaves an error in the log.
        game.Board!.M2E!.Deselect();
        generator.Cooldown = game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 600;
        Assert.False(ads.IsAllowedForAdvertising(generator));
        ads.Request(generator);
        Assert.Equal(2, _limits.DailyShows);
        Assert.Contains(game.Errors, e => e.Contains("[M2AdModule] Item not selected (position undefined)."));
    }

    [Fact]
    public void A_video_is_offered_on_a_sea_chest_only_while_it_opens_and_a_watched_one_opens_it()
    {
        using var game = TestGame.OnBoard();
        var (ads, _) = Setup(game);
        var board = game.Board!.M2E!;
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/chests/chest_2")!;
        var chest = game.Factory.Get<IM2ItemFactory>().Create(proto);
        // The chest's record names the placement; the test counts its shows with its own limits.
        var placement = M2Extensions.GetComponent<IM2ItemAdPlacement>(chest)!;
        Assert.Equal("M2Chest", placement.PlacementId);
        // The component from the record has to go first, so that the lookup finds the one holding
        // _limits.
        M2Extensions.RemoveAllComponents<IM2ItemAdPlacement>(chest);
        var conf = game.Factory.Get<IConfigs>().Find<ConfM2ItemAdPlacement>("@advertising/placement/m2_chest")!;
        ((M2Item)chest).AddComponent<IM2ItemAdPlacement>(new M2ItemAdPlacement(conf, _limits));
        var pos = new M2Pos(0, 8);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, chest, false);
        // SetAt puts the chest on the field; the cell's view model is synced to it before the tap
        // that follows.
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, chest, pos);
        Assert.False(ads.IsAllowedForAdvertising(chest));

        // One tap makes the difference between no offer and an offer: the chest is now selected
        // and its opening has begun.
        game.Tap((0, 8));
        Assert.True(ads.IsAllowedForAdvertising(chest));
        _video.Outcome = EnumAdShowStatus.Success;
        ads.Request(chest);

        Assert.False(M2ItemCooldown.IsOpening(chest, board));
        Assert.False(ads.IsAllowedForAdvertising(chest));
    }

    [Fact]
    public void A_video_pays_the_item_it_was_watched_for_though_the_player_selected_another_meanwhile()
    {
        using var game = TestGame.OnBoard();
        var (ads, generator) = Setup(game);
        var other = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(2, 0))!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        generator.Cooldown = now + 600;
        other.Cooldown = now + 600;
        game.Tap((3, 1));
        // An unfinished task keeps the video playing after Request returns, which leaves time to
        // select another item before the result comes.
        _video.Playing = new TaskCompletionSource<AdShowResult>();
        ads.Request(generator);

        game.Tap((2, 0));
        _video.Playing.SetResult(new AdShowResult(EnumAdShowStatus.Success, RewardReceived: true));
        // The frames let the module take up the result before the waits are compared.
        game.Host.Step(2);

        Assert.Equal(0, generator.Cooldown);
        Assert.Equal(now + 600, other.Cooldown);
        Assert.Equal(1, _limits.Shown);
    }

    [Fact]
    public void A_disposed_module_offers_nothing_and_ignores_requests()
    {
        using var game = TestGame.OnBoard();
        var (ads, generator) = Setup(game);
        game.Tap((3, 1));
        generator.Cooldown = game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 600;
        // The generator is selected and waiting, the state that earns an offer in the first test,
        // so the refusal comes from Dispose alone.
        ads.Dispose();
        Assert.False(ads.IsAllowedForAdvertising(generator));
        ads.Request(generator);
        Assert.Equal(0, _limits.DailyShows);
    }

    /// <summary>
    /// Refuses nothing and only counts, so a refused offer in these tests never comes from a
    /// used-up limit.
    /// </summary>
    private sealed class Limits : IAdLimitService
    {
        public long DailyShows;
        public int Shown;

        public bool IsAllowed(string placementId) => true;

        public bool IsBankAllowed(long amount) => true;

        public void OnPlacementShown(string placementId) => Shown++;

        public void OnBankUsed(long amount) { }

        public long GetPlacementUsageCount(string placementId) => Shown;

        public void ResetAllLimits() { }

        /// <summary>
        /// Returns the count with the current show included: the first call gives 1.
        /// </summary>
        public long IncrementAndGetDailyShowsCount() => ++DailyShows;

        public int GetPlacementDailyLimit(string placementId) => 3;

        public int GetBankDailyLimit() => 100;

        public uint GetCurrentSegmentProtoId() => 0;
    }
}
