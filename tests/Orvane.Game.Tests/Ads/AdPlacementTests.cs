/*
 * Checks how a rewarded placement turns a request into limit use, analytics events and a reward.
 * The constructor wires a fake provider so that one route leads to one fake video, and
 * EnergyShop() builds a real placement over that service, the counting limits and the economy
 * fixture. Tests steer the outcome through _video and _limits, then read _limits and
 * _economy.Fired. xUnit makes a new instance of the class for each test, so counts and events
 * start from zero every time. The view model test leaves this wiring aside and uses a placement
 * whose answer it holds back.
 */
using Orvane.Game.Ads;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Tests.Economy;
using Orvane.Schema;

namespace Orvane.Game.Tests.Ads;

public class AdPlacementTests
{
    private readonly EconomicsFixture _economy = new();
    private readonly FakeVideo _video = new("shop-unit");
    private readonly CountingLimits _limits = new();
    private readonly AdManager _service = new(null, null);

    public AdPlacementTests()
    {
        var provider = new FakeProvider();
        provider.RegisterFormat(_video);
        // The unit id has to match the one given to _video: no fallback is registered here, so
        // this route is the placement's only way to the video.
        provider.RegisterRoute("EnergyShop", "shop-unit");
        _service.Register(provider);
    }

    /// <summary>
    /// Each call makes a new placement, but over the same limits, service and economy, so bank use
    /// and fired events add up within a test.
    /// </summary>
    private RewardedAdPlacement<IRewardedVideoAd> EnergyShop() =>
        new(
            _service,
            new ConfAdPlacementWithReward
            {
                placement_id = EnumAdvertisingPlacementId.EnergyShop,
                rewards =
                [
                    new ItemAmount { proto_id = EconomicsFixture.Coins, amount = 10 },
                    new ItemAmount { proto_id = EconomicsFixture.Energy, amount = 5 },
                ],
            },
            _limits,
            _economy.Economics,
            _economy.Analytic
        );

    [Fact]
    public async Task A_shown_ad_grants_the_rewards_in_one_transaction_and_uses_the_bank()
    {
        var ok = await EnergyShop().RequestPaidAdAsync(20, CancellationToken.None);

        Assert.True(ok);
        // Both rewards must arrive in a single event; a grant per reward would give two events and
        // fail here.
        var grant = Assert.Single(_economy.Fired.OfType<RewardedAdEvent>());
        Assert.Equal(EnumContext.AdvEnergyShop, grant.economics_context);
        Assert.Equal(
            [(EconomicsFixture.Coins, 10L), (EconomicsFixture.Energy, 5L)],
            EconomicsFixture.Lines(grant.res_received)
        );
        Assert.Equal((20L, 1), (_limits.BankUsed, _limits.Shown));
        var shows = _economy.Fired.OfType<AdvShows>().ToList();
        Assert.Equal([EnumAdvShowsAction.Initiated, EnumAdvShowsAction.Rewarded], shows.Select(s => s.action));
        // A count of 1 in both events shows that the daily counter is raised once per request, not
        // once per event.
        Assert.All(shows, s => Assert.Equal((1L, 20L), (s.shows_count, s.show_cost)));
        // The Initiated event carries no ad unit; the unit that played is named only in the
        // Rewarded one.
        Assert.Equal(("", "shop-unit"), (shows[0].ad_unit_id, shows[1].ad_unit_id));
    }

    [Fact]
    public async Task A_request_without_a_loaded_ad_counts_and_reports_but_grants_nothing()
    {
        _video.Ready = false;
        Assert.False(await EnergyShop().RequestPaidAdAsync(20, CancellationToken.None));

        // The daily count rises when the ad is requested, before it is known whether one is ready,
        // while the bank is charged only for a paid show.
        Assert.Equal(1, _limits.DailyShows);
        Assert.Equal(EnumAdvShowsAction.Initiated, Assert.Single(_economy.Fired.OfType<AdvShows>()).action);
        Assert.Empty(_economy.Fired.OfType<RewardedAdEvent>());
        Assert.Equal(0, _limits.BankUsed);
    }

    [Fact]
    public async Task A_price_beyond_the_bank_or_a_failed_show_is_not_paid()
    {
        _limits.BankLeft = 10;
        var placement = EnergyShop();
        // With 10 in the bank and nothing used, 11 + 0 <= 10 is false. The request below repeats
        // this check itself, so a caller that skips IsAllowed still never reaches the video.
        Assert.False(placement.IsAllowed(11));
        Assert.False(await placement.RequestPaidAdAsync(11, CancellationToken.None));
        Assert.Equal(0, _video.Shows);

        // The same placement reads the limits afresh: 11 now fits into 100, so it is the cancelled
        // show, not the bank, that withholds the reward.
        _limits.BankLeft = 100;
        _video.Outcome = EnumAdShowStatus.Canceled;
        Assert.False(await placement.RequestPaidAdAsync(11, CancellationToken.None));
        Assert.Empty(_economy.Fired.OfType<RewardedAdEvent>());
    }

    // The screen that asked may close while the video plays (the back key, a scene change): a request cancelled before
    // the show shows nothing, one cancelled during it is paid all the same.
    [Fact]
    public async Task A_video_watched_while_its_request_is_cancelled_is_still_paid()
    {
        using var gone = new CancellationTokenSource();
        gone.Cancel();
        Assert.False(await EnergyShop().RequestPaidAdAsync(20, gone.Token));
        Assert.Equal(0, _video.Shows);

        using var closing = new CancellationTokenSource();
        // An unfinished source keeps the show open, so the cancel falls between its start and its
        // result. This relies on the request reaching the show before it first yields; otherwise
        // the cancel would come first and repeat the case above.
        _video.Playing = new TaskCompletionSource<AdShowResult>();
        var request = EnergyShop().RequestPaidAdAsync(20, closing.Token);
        closing.Cancel();
        _video.Playing.SetResult(
            new AdShowResult(EnumAdShowStatus.Success, RewardReceived: true, ImpressionData: new AdImpressionData())
        );

        Assert.True(await request);
        var grant = Assert.Single(_economy.Fired.OfType<RewardedAdEvent>());
        Assert.Equal(
            [(EconomicsFixture.Coins, 10L), (EconomicsFixture.Energy, 5L)],
            EconomicsFixture.Lines(grant.res_received)
        );
        Assert.Equal(20L, _limits.BankUsed);
    }

    [Fact]
    public async Task The_view_model_refuses_a_second_request_while_one_runs()
    {
        var slow = new TaskCompletionSource<bool>();
        var model = new AdPlacementViewModel(new HeldPlacement(slow.Task));
        var first = model.RequestPaidAdAsync(5, CancellationToken.None);
        // The held placement gives every caller the same unfinished task, so a second request let
        // through would hang here, as the answer is set only afterwards. A prompt false proves
        // that the view model refused it itself.
        Assert.False(await model.RequestPaidAdAsync(5, CancellationToken.None));
        slow.SetResult(true);
        Assert.True(await first);
    }

    private sealed class HeldPlacement(Task<bool> answer) : IRequestableAdPlacement
    {
        public string PlacementId => "EnergyShop";

        public bool IsAllowed() => true;

        public bool IsAllowed(long bankAmount) => true;

        public void OnAdShownSuccessfully() { }

        public Task<bool> RequestPaidAdAsync(int price, CancellationToken token) => answer;
    }

    /// <summary>Limits that allow everything within a bank the test sets, and count what is used.</summary>
    private sealed class CountingLimits : IAdLimitService
    {
        public long BankLeft = 100;
        public long BankUsed;
        public int Shown;
        /// <summary>
        /// Counts requests, whereas Shown counts reported shows; a request with no loaded ad raises
        /// this one alone.
        /// </summary>
        public long DailyShows;

        public bool IsAllowed(string placementId) => true;

        /// <summary>
        /// BankLeft is the whole allowance, not the remainder, as using the bank doesn't lower it.
        /// With 100 allowed and 20 used, 80 still passes and 81 does not.
        /// </summary>
        public bool IsBankAllowed(long amount) => amount + BankUsed <= BankLeft;

        public void OnPlacementShown(string placementId) => Shown++;

        public void OnBankUsed(long amount) => BankUsed += amount;

        public long GetPlacementUsageCount(string placementId) => Shown;

        public void ResetAllLimits() { }

        /// <summary>
        /// Returns the count after raising it, so the first request reports 1, which is the
        /// shows_count expected in the events.
        /// </summary>
        public long IncrementAndGetDailyShowsCount() => ++DailyShows;

        public int GetPlacementDailyLimit(string placementId) => 3;

        public int GetBankDailyLimit() => (int)BankLeft;

        public uint GetCurrentSegmentProtoId() => 9;
    }
}
