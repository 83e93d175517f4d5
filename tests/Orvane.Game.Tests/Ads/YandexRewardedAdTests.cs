/*
 * Covers the life of one rewarded video: loading with retries and recovery, showing, collecting
 * the result, and disposal. Each test gets a fresh ad over a held loader and a manual loop, so
 * network answers and time move just when the test says so. The loop has two clocks: pauses
 * between attempts run on game time, the request timeout on real time. A show is started without
 * awaiting it, the fake ad raises its events, and the awaited result is then compared with the
 * loader's request count.
 */
using Orvane.Game.Ads;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Tests.Sdk;

namespace Orvane.Game.Tests.Ads;

public sealed class YandexRewardedAdTests
{
    private readonly ManualSdkLoop _loop = new();
    private readonly HeldLoader _loader = new();
    private readonly List<string> _lines = [];
    private readonly YandexRewardedAd _ad;

    public YandexRewardedAdTests() =>
        _ad = new YandexRewardedAd("R-M-1-1", _loader, new TestGame.CollectingLog([], _lines), _loop);

    /// <summary>
    /// Brings the ad to the ready state with its first request answered. The load completes inside
    /// the loader's callback, so no loop step is needed, and the request count stands at 1 for the
    /// tests that go on from here.
    /// </summary>
    private FakeRewardedAd Loaded()
    {
        var load = _ad.LoadAfterInitializeAsync(default);
        var ad = _loader.Load();
        Assert.True(load.IsCompleted);
        Assert.True(_ad.IsReady);
        return ad;
    }

    [Fact]
    public void A_load_that_succeeds_on_the_second_attempt_waits_a_minute_of_game_time_between()
    {
        var load = _ad.LoadAfterInitializeAsync(default);
        _loader.Fail("no fill");
        Assert.Contains("warning: R-M-1-1 loading attempt 1 failed, retrying in 60000 ms...", _lines);

        // One millisecond short of the 60000 ms pause nothing is sent; the next millisecond sends
        // the second request.
        _loop.AdvanceGame(59999);
        Assert.Equal(1, _loader.Requests);
        _loop.AdvanceGame(1);
        Assert.Equal(2, _loader.Requests);

        _loader.Load();
        Assert.True(load.IsCompleted);
        Assert.True(_ad.IsReady);
        Assert.Contains("R-M-1-1 loaded successfully on attempt 2.", _lines);
    }

    [Fact]
    public void Three_failures_start_one_recovery_that_begins_a_new_round_five_minutes_later()
    {
        var load = _ad.LoadAfterInitializeAsync(default);
        _loader.Fail("no fill");
        _loop.AdvanceGame(YandexRewardedAd.RetryDelayMs);
        _loader.Fail("no fill");
        _loop.AdvanceGame(YandexRewardedAd.RetryDelayMs);
        _loader.Fail("no fill");
        // The load task ends with the third failure and does not wait for the recovery, so a
        // caller awaiting it is not held for the five minutes.
        Assert.True(load.IsCompleted);
        Assert.Contains("warning: R-M-1-1 failed to load after 3 attempts, recovery in 300s.", _lines);
        Assert.Equal(3, _loader.Requests);

        _loop.AdvanceGame(YandexRewardedAd.RecoveryDelayMs - 1);
        Assert.Equal(3, _loader.Requests);
        _loop.AdvanceGame(1);
        Assert.Equal(4, _loader.Requests);

        // Request 4 of the recovery round is still open, so a second load call is turned away with
        // a warning and the count stays at 4.
        _ad.LoadAfterInitializeAsync(default);
        Assert.Contains("warning: R-M-1-1 loading in progress, request load skipping.", _lines);
        Assert.Equal(4, _loader.Requests);
    }

    [Fact]
    public void A_load_that_never_answers_is_given_up_after_ten_minutes_of_wall_clock_time()
    {
        _ad.LoadAfterInitializeAsync(default);
        // The full timeout passes in game time without effect, which shows that the limit is not
        // measured on that clock.
        _loop.AdvanceGame(YandexRewardedAd.RequestTimeoutMs);
        Assert.Equal(0, _loader.Removed);

        _loop.AdvanceReal(YandexRewardedAd.RequestTimeoutMs);
        // Giving up withdraws the request from the loader and counts as a failed attempt, so the
        // usual retry pause follows.
        Assert.Equal(1, _loader.Removed);
        Assert.Contains("warning: R-M-1-1 loading attempt 1 failed, retrying in 60000 ms...", _lines);
        Assert.False(_ad.IsReady);
    }

    [Fact]
    public async Task A_dismissal_without_a_reward_is_a_success_and_the_next_ad_loads_right_after()
    {
        var shown = Loaded();
        var placement = new CountingPlacement();

        // Held as a task because it ends with the dismissal. The ad's Show has already run when
        // the call returns, and until the end any further show is answered Busy.
        var show = _ad.ShowAsync(placement);
        Assert.Equal(1, shown.Shows);
        Assert.Equal(EnumAdShowStatus.Busy, (await _ad.ShowAsync(null)).Status);
        shown.Dismiss();
        var result = await show;

        Assert.Equal(EnumAdShowStatus.Success, result.Status);
        Assert.False(result.RewardReceived);
        Assert.Equal(1, placement.Shown);
        Assert.True(shown.Destroyed);
        // The request for the next ad is out by the time the result is read, but nobody has
        // answered it, so the show below finds no ad ready.
        Assert.Equal(2, _loader.Requests);
        var again = await _ad.ShowAsync(placement);
        // The whole result is compared: a refused show carries an empty impression object rather
        // than null.
        Assert.Equal(
            new AdShowResult(EnumAdShowStatus.Failed, ErrorMessage: "R-M-1-1 not ready.", ImpressionData: new()),
            again
        );
    }

    [Fact]
    public async Task A_show_collects_the_reward_and_the_impression_s_revenue_texts()
    {
        var shown = Loaded();
        var show = _ad.ShowAsync(null);
        shown.Reward(5, "coins");
        // Amounts stay texts as sent, the nested network object supplies net and n-9, and the
        // unknown extra field is ignored. The closing "yandex" of the expected data is not in this
        // JSON; the ad adds it.
        shown.Impression(
            """{"ad_unit_id":"R-M-1-1","adType":"rewarded","currency":"RUB","revenue":"0.12","revenueUSD":"0.0013","precision":"estimated","network":{"name":"net","ad_unit_id":"n-9"},"extra":1}"""
        );
        shown.Dismiss();

        var result = await show;
        Assert.Equal((true, "coins", 5), (result.RewardReceived, result.RewardType, result.RewardAmount));
        Assert.Equal(
            new AdImpressionData("R-M-1-1", "rewarded", "RUB", "0.12", "0.0013", "estimated", "net", "n-9", "yandex"),
            result.ImpressionData
        );
    }

    // The network may report a video's end twice, or its reward after the player closed it: one show gives one
    // result, counted once, and a late report reaches neither it nor the next show.
    [Fact]
    public async Task A_video_whose_end_is_reported_twice_is_counted_once_and_a_late_report_is_lost_to_none()
    {
        var shown = Loaded();
        var placement = new CountingPlacement();
        var show = _ad.ShowAsync(placement);
        // Two reward reports, two dismissals and a reward after the close must together give one
        // rewarded result and a placement count of 1.
        shown.Reward(1, "energy");
        shown.Reward(1, "energy");
        shown.Dismiss();
        shown.Dismiss();
        shown.Reward(1, "energy");
        var result = await show;
        Assert.Equal((EnumAdShowStatus.Success, true, 1), (result.Status, result.RewardReceived, placement.Shown));

        // Closed before its end: the next video pays nothing, whatever the last one reports late.
        var next = _loader.Load();
        var second = _ad.ShowAsync(placement);
        // The first ad reports again while the second is on screen. Its reward must not be
        // credited to the second show, which ends unrewarded but still raises the placement count
        // to 2.
        shown.Reward(1, "energy");
        next.Dismiss();
        result = await second;
        Assert.Equal((EnumAdShowStatus.Success, false, 2), (result.Status, result.RewardReceived, placement.Shown));
    }

    /// <summary>
    /// The last row is valid JSON, but its revenue is a number where a text is expected, so the
    /// whole record comes back empty, not just that field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"revenue":0.12}""")]
    public void Unreadable_impression_data_leaves_every_text_empty(string raw) =>
        Assert.Equal(new AdImpressionData(), YandexRewardedAd.ParseImpressionData(new ImpressionData(raw)));

    [Fact]
    public async Task A_failed_show_reports_the_network_s_reason_and_loads_again()
    {
        var shown = Loaded();
        var placement = new CountingPlacement();
        var show = _ad.ShowAsync(placement);
        shown.FailToShow("expired");

        var result = await show;
        Assert.Equal(EnumAdShowStatus.Failed, result.Status);
        Assert.Equal("R-M-1-1 failed to show: expired", result.ErrorMessage);
        // A show that failed does not count for the placement, yet it uses up the ad, so a new
        // request goes out.
        Assert.Equal(0, placement.Shown);
        Assert.Equal(2, _loader.Requests);
    }

    [Fact]
    public async Task Disposal_during_a_show_cancels_it_destroys_the_ad_and_loads_nothing()
    {
        var shown = Loaded();
        var show = _ad.ShowAsync(null);
        _ad.Dispose();

        // Disposal itself ends the open show, without any event from the ad, and the count of 1
        // shows that the usual reload is left out. Later shows are refused with a message of their
        // own.
        Assert.Equal(EnumAdShowStatus.Canceled, (await show).Status);
        Assert.True(shown.Destroyed);
        Assert.Equal(1, _loader.Requests);
        Assert.Equal("Disposed.", (await _ad.ShowAsync(null)).ErrorMessage);
    }

    [Fact]
    public void Disposal_during_the_pause_between_attempts_ends_the_loading()
    {
        var load = _ad.LoadAfterInitializeAsync(default);
        _loader.Fail("no fill");
        _ad.Dispose();
        // Ten pauses' worth of game time would be enough for the remaining attempts, so a count
        // still at 1 proves that the wait was ended and not just delayed.
        _loop.AdvanceGame(YandexRewardedAd.RetryDelayMs * 10);

        Assert.True(load.IsCompleted);
        Assert.Contains("warning: R-M-1-1 loading cancelled.", _lines);
        Assert.Equal(1, _loader.Requests);
    }

    private sealed class CountingPlacement : IAdPlacement
    {
        public int Shown;

        public string PlacementId => "EnergyShop";

        public bool IsAllowed() => true;

        public void OnAdShownSuccessfully() => Shown++;
    }
}
