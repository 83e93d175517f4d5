/*
 * Turns an ad placement config into a placement object, wraps it in a view model for the view, and
 * passes balance changes and paid requests on to that view model. A placement has to be set first:
 * until then a refresh does nothing and a paid request returns false. One paid request runs at a
 * time, and it is cancelled by the caller's token or by the destruction of the component.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Ads;

/// <summary>The screen component that offers an ad for a configured placement and runs its requests.</summary>
public sealed class UIAdPlacementWidget : ModelHolder<AdPlacementViewModel>, IInjectionTarget
{
    [Inject]
    private IAdService _adService = null!;

    [Inject]
    private IAdLimitService _limitService = null!;

    [Inject]
    private IEconomics _economics = null!;

    [Inject]
    private Analytic _analytic = null!;

    [InjectOptional]
    private ILocalSave? _save = null;

    private readonly CancellationTokenSource _destroyed = new();
    private AdPlacementViewModel? _adPlacement;
    private bool _adBusy;

    public void SetRewardedAdPlacement(ConfAdPlacement conf) => SetAdPlacement<IRewardedVideoAd>(conf);

    public void SetAdPlacement<TAdFormat>(ConfAdPlacement conf)
        where TAdFormat : class, IAdFormat
    {
        _adPlacement = new AdPlacementViewModel(MakeAdPlacement<TAdFormat>(conf));
        SetViewModel(_adPlacement, false);
    }

    /// <summary>
    /// The config's runtime type picks the class, so a config with a reward gets the placement that
    /// also receives the economy, analytics and save services. A null config is replaced by an
    /// empty one.
    /// </summary>
    public IRequestableAdPlacement MakeAdPlacement<TAdFormat>(ConfAdPlacement? conf)
        where TAdFormat : class, IAdFormat =>
        conf is ConfAdPlacementWithReward withReward
            ? new RewardedAdPlacement<TAdFormat>(_adService, withReward, _limitService, _economics, _analytic, _save)
            : new RequestableAdPlacement<TAdFormat>(_adService, conf ?? new ConfAdPlacement(), _limitService);

    public void RefreshIsAllowed(long bankAmount) => _adPlacement?.RefreshIsAllowed(bankAmount);

    public async Task<bool> RequestPaidAdAsync(int price, CancellationToken token)
    {
        if (_adPlacement is null || _adBusy || token.IsCancellationRequested)
            return false;
        // Set before the first await, so a second call made while this one waits gets false at
        // once instead of queueing.
        _adBusy = true;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _destroyed.Token);
        try
        {
            return await _adPlacement.RequestPaidAdAsync(price, linked.Token);
        }
        finally
        {
            _adBusy = false;
        }
    }

    protected override void OnDestroyed()
    {
        // Reaches a running request through its linked token.
        _destroyed.Cancel();
        base.OnDestroyed();
    }
}
