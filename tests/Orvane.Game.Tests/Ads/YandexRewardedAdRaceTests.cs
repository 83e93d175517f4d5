/*
 * Drives one rewarded ad through answers and shows that go wrong in time: an ad that comes after
 * the timeout, one that comes after disposal, and a show that throws. The tests take the network's
 * callback out of the held queue and call it themselves, which allows an answer after the ad has
 * withdrawn the request. Time moves only when a test advances the manual loop.
 */
using Orvane.Game.Ads;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Tests.Sdk;

namespace Orvane.Game.Tests.Ads;

/// <summary>Answers that arrive too late, and shows that break, leave the rewarded video sound.</summary>
public sealed class YandexRewardedAdRaceTests
{
    private const string Unit = "R-M-1-1";

    private readonly ManualSdkLoop _loop = new();
    private readonly HeldLoader _loader = new();
    private readonly List<string> _lines = [];
    private readonly YandexRewardedAd _ad;

    public YandexRewardedAdRaceTests() =>
        _ad = new YandexRewardedAd(Unit, _loader, new TestGame.CollectingLog([], _lines), _loop);

    /// <summary>Starts a load and keeps the answer of its request, as the network would hold it.</summary>
    private Action<string?, RewardedAd?, AdLoadingError?> Requested()
    {
        // The load runs up to its request before it first waits, so the queue already has an entry
        // on the next line. The task is dropped because the tests answer later.
        _ = _ad.LoadAfterInitializeAsync(default);
        return _loader.Pending[0].Callback;
    }

    [Fact]
    public void An_ad_that_arrives_after_its_request_was_given_up_is_destroyed_and_never_offered()
    {
        var answer = Requested();
        _loop.AdvanceReal(YandexRewardedAd.RequestTimeoutMs);

        var late = new FakeRewardedAd(Unit);
        answer(Unit, late, null);

        Assert.True(late.Destroyed);
        Assert.False(_ad.IsReady);
    }

    [Fact]
    public void Disposal_while_a_request_is_open_ends_the_loading_and_a_late_ad_is_not_kept()
    {
        var answer = Requested();
        _ad.Dispose();
        Assert.Contains("warning: " + Unit + " loading cancelled.", _lines);

        answer(Unit, new FakeRewardedAd(Unit), null);

        Assert.False(_ad.IsReady);
        Assert.Equal(1, _loader.Requests);
    }

    [Fact]
    public async Task A_show_that_throws_reports_the_error_destroys_the_ad_and_the_next_ad_can_be_shown()
    {
        var answer = Requested();
        // The answer is called directly, past the loader, so its entry must be cleared by hand.
        // Left in place, the Load below would answer this old request instead of the second one.
        _loader.Pending.Clear();
        var broken = new ThrowingAd();
        answer(Unit, broken, null);

        var result = await _ad.ShowAsync(null);

        Assert.Equal(EnumAdShowStatus.Failed, result.Status);
        // Just the start is compared, since the exception's stack trace follows the message.
        Assert.StartsWith(
            Unit + " show error: System.InvalidOperationException: the player went away",
            result.ErrorMessage
        );
        Assert.True(broken.Destroyed);
        // The broken ad has already been replaced by a new request when the show's result arrives.
        Assert.Equal(2, _loader.Requests);
        var next = _loader.Load();
        var show = _ad.ShowAsync(null);
        Assert.Equal(1, next.Shows);
        next.Dismiss();
        Assert.Equal(EnumAdShowStatus.Success, (await show).Status);
    }

    private sealed class ThrowingAd : RewardedAd
    {
        public bool Destroyed;

        public override AdInfo GetInfo() => new(Unit);

        public override void Show() => throw new InvalidOperationException("the player went away");

        public override void Destroy() => Destroyed = true;
    }
}
