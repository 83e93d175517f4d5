using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Testing;

namespace Orvane.Game.Tests.Ads;

/// <summary>A rewarded video whose readiness and show outcome the test sets.</summary>
internal sealed class FakeVideo(string adUnitId, bool ready = true) : IRewardedVideoAd
{
    public bool Ready = ready;
    public EnumAdShowStatus Outcome = EnumAdShowStatus.Success;
    public int Shows;

    /// <summary>When set, a show ends only once the test completes it, as a video that plays for a while.</summary>
    public TaskCompletionSource<AdShowResult>? Playing;

    public string AdUnitId => adUnitId;

    public bool IsReady => Ready;

    public Task<AdShowResult> ShowAsync(IAdPlacement? placement)
    {
        Shows++;
        if (Playing is not null)
            return Playing.Task;
        if (Outcome == EnumAdShowStatus.Success)
            placement?.OnAdShownSuccessfully();
        return Task.FromResult(
            new AdShowResult(
                Outcome,
                RewardReceived: Outcome == EnumAdShowStatus.Success,
                ImpressionData: new AdImpressionData(AdUnitId: adUnitId, NetworkName: "net")
            )
        );
    }

    public void Dispose() { }
}

/// <summary>A provider that is ready once the test says so.</summary>
internal sealed class FakeProvider(bool ready = true) : AdProviderBase(null)
{
    public bool Ready = ready;

    protected override bool IsReadyProvider() => Ready;

    protected override Task<bool> OnInitializeAsync(CancellationToken token) => Task.FromResult(true);
}
