/*
 * Checks the queue that matches answers from the ad network's loader to the requests waiting for
 * them, and the provider that passes on the player's consent. Queue() builds the loader over a
 * fake platform and returns the fake SDK loader beside it; tests then raise Loaded or Failed on
 * its recorded calls in whatever order they need. Record() writes each callback as a line in
 * _answers, so the order and the number of answers are checked together.
 */
using Orvane.Game.Ads;
using Orvane.Game.Ads.Yandex;

namespace Orvane.Game.Tests.Ads;

public sealed class YandexAdLoaderTests
{
    private readonly FakeAdsPlatform _platform = new();
    private readonly List<string> _answers = [];

    /// <summary>
    /// A null unit leaves a gap, as in "none:  - AdRequest is null", and trimming removes the space
    /// left when there is no error, as in "first: u-1 ad".
    /// </summary>
    private Action<string?, RewardedAd?, AdLoadingError?> Record(string request) =>
        (unit, ad, error) => _answers.Add($"{request}: {unit} {(ad is null ? "-" : "ad")} {error?.Message}".TrimEnd());

    private (YandexRewardedAdLoader Queue, FakeSdkLoader Sdk) Queue()
    {
        var queue = new YandexRewardedAdLoader(_platform);
        return (queue, _platform.Loaders.Single());
    }

    [Fact]
    public void Each_answer_goes_to_the_oldest_request_of_its_ad_unit()
    {
        var (queue, sdk) = Queue();
        queue.LoadAd(new AdRequest("u-1"), Record("first"));
        queue.LoadAd(new AdRequest("u-1"), Record("second"));
        queue.LoadAd(new AdRequest("u-2"), Record("third"));

        sdk.Calls[0].Loaded(new FakeRewardedAd("u-1"));
        Assert.Equal(["first: u-1 ad"], _answers);

        // A failure without a unit goes to the oldest request still waiting. That is "second",
        // although the u-2 call raised it, and the answer carries that request's own unit, u-1.
        sdk.Calls[2].Failed(new AdFailedToLoadEventArgs("", "no fill"));
        sdk.Calls[2].Failed(new AdFailedToLoadEventArgs("u-2", "no fill"));
        Assert.Equal(["first: u-1 ad", "second: u-1 - no fill", "third: u-2 - no fill"], _answers);

        // Nothing is waiting by now, so the late failure is dropped.
        sdk.Calls[0].Failed(new AdFailedToLoadEventArgs("", "late"));
        Assert.Equal(3, _answers.Count);
    }

    [Fact]
    public void Bad_requests_are_answered_at_once_and_never_reach_the_network()
    {
        var (queue, sdk) = Queue();
        queue.LoadAd(null, Record("none"));
        queue.LoadAd(new AdRequest(""), Record("empty"));

        // Both callbacks have run before LoadAd returns, since no SDK event is raised in this
        // test.
        Assert.Equal(["none:  - AdRequest is null", "empty:  - AdUnitId is null or empty"], _answers);
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void A_removed_request_and_a_throwing_callback_leave_the_queue_sound()
    {
        var (queue, sdk) = Queue();
        queue.LoadAd(new AdRequest("u-1"), (_, _, _) => throw new InvalidOperationException("broken"));
        queue.LoadAd(new AdRequest("u-1"), Record("kept"));
        queue.LoadAd(new AdRequest("u-3"), Record("removed"));
        queue.RemovePendingRequest("u-3");

        // The exception must not escape to the SDK, and its request must leave the queue;
        // otherwise the next u-1 answer would reach the broken callback again and "kept" would get
        // none.
        sdk.Calls[0].Loaded(new FakeRewardedAd("u-1"));
        sdk.Calls[1].Loaded(new FakeRewardedAd("u-1"));
        // The network call was already made when the request was removed, so its ad still arrives
        // but finds no one waiting.
        sdk.Calls[2].Loaded(new FakeRewardedAd("u-3"));

        Assert.Equal(["kept: u-1 ad"], _answers);
    }

    [Fact]
    public void After_disposal_nothing_is_asked_or_answered_and_a_late_ad_is_destroyed()
    {
        var (queue, sdk) = Queue();
        queue.LoadAd(new AdRequest("u-1"), Record("pending"));
        queue.Dispose();
        queue.LoadAd(new AdRequest("u-1"), Record("after"));

        var late = new FakeRewardedAd("u-1");
        // No request can take this ad after disposal, so the queue itself has to destroy it.
        sdk.Calls[0].Loaded(late);

        Assert.Empty(_answers);
        Assert.Single(sdk.Calls);
        Assert.True(sdk.Cancelled);
        Assert.True(late.Destroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_switches_the_network_s_consent_and_location_tracking_together(bool consent)
    {
        // The platform is static and shared with other tests, so it is put back even when the call
        // throws.
        var previous = YandexAds.Platform;
        YandexAds.Platform = _platform;
        try
        {
            new YandexGdprConsentProvider().ApplyConsent(consent);
        }
        finally
        {
            YandexAds.Platform = previous;
        }
        Assert.Equal([$"consent {consent}", $"location {consent}"], _platform.Switches);
    }
}
