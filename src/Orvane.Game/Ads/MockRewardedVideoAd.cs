/*
 * Simulates rewarded ads and their provider with random delays in place of a network. An ad cycles
 * through load, ready and show, and each successful show starts the next load. Only one load
 * counts at a time, because LoadNextAsync first drops the previous one through _loadCts, while
 * _disposalCts ends waiting when the ad is disposed.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Ads;

/// <summary>A local test ad: ready three to nine seconds after a load starts; a show pays at once and loads the next.</summary>
public sealed class MockRewardedVideoAd(string adUnitId, ILogWriter? logger, Random? random = null)
    : IRewardedVideoAd,
        IAdFormatLoadAfterInitialize
{
    private readonly Random _random = random ?? Random.Shared;
    private readonly CancellationTokenSource _disposalCts = new();
    private CancellationTokenSource? _loadCts;
    private bool _isReady;
    private bool _isDisposed;

    public string AdUnitId => adUnitId;

    public bool IsReady => _isReady;

    public Task LoadAfterInitializeAsync(CancellationToken token) => LoadNextAsync(token);

    public async Task<AdShowResult> ShowAsync(IAdPlacement? placement)
    {
        await AdManager.NextFrame(_disposalCts.Token);
        // Readiness is checked after the frame wait, so an ad that was dropped meanwhile fails
        // without telling the placement.
        if (!_isReady)
            return new AdShowResult(EnumAdShowStatus.Failed);
        logger?.Debug(adUnitId + " was shown successfully.");
        placement?.OnAdShownSuccessfully();
        // Runs DropCurrent before its first wait, so the ad is already not ready when the result
        // is returned. No caller token is passed, so only disposal or a newer load stops this one.
        LoadNextAsync(CancellationToken.None).Forget();
        return new AdShowResult(EnumAdShowStatus.Success, RewardReceived: true);
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set before cancelling, so that a load started from then on stops at its own check.
        _isDisposed = true;
        _disposalCts.Cancel();
        DropCurrent();
        _disposalCts.Dispose();
    }

    private async Task LoadNextAsync(CancellationToken token)
    {
        DropCurrent();
        if (_isDisposed)
            return;
        _loadCts = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_loadCts.Token, _disposalCts.Token, token);
        try
        {
            // The upper bound of Next is exclusive, so the delay is 3 to 9. Cancellation skips the
            // ready flag and is swallowed below.
            await AdManager.Delay(_random.Next(3, 10), linked.Token);
            logger?.Debug(adUnitId + " was loaded successfully.");
            _isReady = true;
        }
        catch (OperationCanceledException) { }
    }

    private void DropCurrent()
    {
        _isReady = false;
        _loadCts?.Cancel();
        _loadCts?.Dispose();
        _loadCts = null;
    }
}

/// <summary>A provider for development that becomes ready five to nine seconds after it starts.</summary>
public sealed class MockAdProvider(ILogWriter? logger, Random? random = null) : AdProviderBase(logger)
{
    private readonly Random _random = random ?? Random.Shared;
    private bool _isReady;

    protected override bool IsReadyProvider() => _isReady;

    protected override async Task<bool> OnInitializeAsync(CancellationToken token)
    {
        // Cancelling this wait leaves the provider not ready, and the exception goes on to the
        // caller.
        await AdManager.Delay(_random.Next(5, 10), token);
        _isReady = true;
        return true;
    }
}
