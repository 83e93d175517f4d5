using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>A configured placement counted against its daily limit.</summary>
public class AdPlacementWithDailyLimit(ConfAdPlacement conf, IAdLimitService limitService) : IAdPlacement
{
    protected readonly ConfAdPlacement _conf = conf;
    protected readonly IAdLimitService _limitService = limitService;

    public string PlacementId => _conf.placement_id.ToString();

    public EnumAdvertisingPlacementId PlacementEnumId => _conf.placement_id;

    public virtual bool IsAllowed() => _limitService.IsAllowed(PlacementId);

    public virtual void OnAdShownSuccessfully() => IncLimits();

    public void IncLimits() => _limitService.OnPlacementShown(PlacementId);
}

/// <summary>A placement where an ad can pay a price: checked against the day's limit, the bank and a ready ad.</summary>
public interface IRequestableAdPlacement : IAdPlacement
{
    bool IsAllowed(long bankAmount);

    Task<bool> RequestPaidAdAsync(int price, CancellationToken token);
}

/// <summary>
/// Shows one ad for a price taken from the day's bank; an ad shown and closed counts as paid. A request cancelled
/// before the show shows nothing; once the ad has played it is paid even if whoever asked is gone meanwhile.
/// </summary>
public class RequestableAdPlacement<TAdFormat>(IAdService adService, ConfAdPlacement conf, IAdLimitService limitService)
    : AdPlacementWithDailyLimit(conf, limitService),
        IRequestableAdPlacement
    where TAdFormat : class, IAdFormat
{
    protected readonly IAdService _adService = adService;
    protected AdImpressionData _lastImpressionData = new();

    /// <summary>Whether the last show was watched to its reward: a video closed early ends as a success without one.</summary>
    protected bool _lastRewardReceived;

    public override bool IsAllowed() => IsAllowed(0);

    public bool IsAllowed(long bankAmount) =>
        base.IsAllowed()
        && _limitService.IsBankAllowed(bankAmount)
        && _adService.TryGetReadyAdFormatForPlacement<TAdFormat>(PlacementId, out _);

    public virtual async Task<bool> RequestPaidAdAsync(int price, CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return false;
        if (!_adService.TryGetReadyAdFormatForPlacement<TAdFormat>(PlacementId, out var format))
        {
            Log.Debug("Placement:" + PlacementId + " not ready.");
            return false;
        }
        if (!_limitService.IsBankAllowed(price))
        {
            Log.Debug(string.Format("Placement:{0} bank limit exceeded (cost={1}).", PlacementId, price));
            return false;
        }
        Log.Debug("Placement:" + PlacementId + " Request start ...");
        AdShowResult result;
        // The game layer is not rebuilt under a video being watched, so that its reward is paid in this layer.
        using (Shell.LayerRestartHolds.Take())
            result = await format!.ShowAsync(this);
        if (token.IsCancellationRequested)
            Log.Debug(
                "Placement:" + PlacementId + " the screen that asked closed while the ad played; it is paid still."
            );
        Log.Debug(string.Format("Placement:{0} show completed, Status={1}", PlacementId, result.Status));
        _lastImpressionData = result.ImpressionData;
        _lastRewardReceived = result.RewardReceived;
        if (result.Status != EnumAdShowStatus.Success)
            return false;
        _limitService.OnBankUsed(price);
        return true;
    }
}

/// <summary>A placement that grants its configured rewards after the ad, with the two show events of analytics.</summary>
public class RewardedAdPlacement<TAdFormat>(
    IAdService adService,
    ConfAdPlacementWithReward conf,
    IAdLimitService limitService,
    IEconomics economics,
    Analytic analytic,
    ILocalSave? save = null
) : RequestableAdPlacement<TAdFormat>(adService, conf, limitService)
    where TAdFormat : class, IAdFormat
{
    private readonly ConfAdPlacementWithReward _confWithReward = conf;

    public override async Task<bool> RequestPaidAdAsync(int price, CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return false;
        // Every request that gets this far counts towards the day, whether or not an ad is then shown.
        var showsCount = _limitService.IncrementAndGetDailyShowsCount();
        FireAdvShows(EnumAdvShowsAction.Initiated, showsCount, price, new AdImpressionData());
        var ok = await base.RequestPaidAdAsync(price, token);
        if (!ok)
            return false;
        if (!_lastRewardReceived)
        {
            Log.Debug("Placement:" + PlacementId + " closed before its reward; nothing granted.");
            return false;
        }
        FireAdvShows(EnumAdvShowsAction.Rewarded, showsCount, price, _lastImpressionData);
        GrantRewards();
        // A restore that replaces this game would drop them with it: they are kept for the game that comes in.
        Economy.CarriedRewards.KeepIfReplacing(PlacementId, _confWithReward.rewards);
        // The video cannot be watched again: its rewards and the day's counts are written at once, so a game that
        // ends now keeps them.
        save?.SaveLocal();
        return true;
    }

    public void FireAdvShows(EnumAdvShowsAction action, long showsCount, long price, AdImpressionData impression)
    {
        AdShowsEvent.Fire(
            analytic,
            _limitService,
            _conf.placement_id,
            PlacementId,
            action,
            showsCount,
            price,
            impression
        );
    }

    private void GrantRewards()
    {
        using var scope = analytic.BeginEconomics<RewardedAdEvent>();
        if (_conf.placement_id == EnumAdvertisingPlacementId.EnergyShop)
            scope.Evt.economics_context = EnumContext.AdvEnergyShop;
        using var transaction = economics.GetContext(scope);
        foreach (var reward in _confWithReward.rewards)
            transaction.Add(reward.proto_id, reward.amount);
    }
}
