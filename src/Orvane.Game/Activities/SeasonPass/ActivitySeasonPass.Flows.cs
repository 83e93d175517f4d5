using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SeasonPass;

// The season's windows: its start and main window in the lobby, its end with the last payments, and the purchase
// of a pass with the window that celebrates it.
public sealed partial class ActivitySeasonPass
{
    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        if (_rejected)
            return;
        FillFinishSteps(scheduler);
        scheduler.Add(
            CanShowWelcomeScreen,
            GetWelcomeActionStep,
            EnumUISchedulerPreset.SEASON_START,
            UIContextFlags.Lobby
        );
    }

    public void FillFinishSteps(UIScheduler scheduler)
    {
        if (!_rejected)
            scheduler.Add(
                CanShowFinishScreen,
                GetFinishActionStep,
                EnumUISchedulerPreset.SEASON_END,
                UIContextFlags.Lobby
            );
    }

    public bool CanShowWelcomeScreen() =>
        !_activityManager.GetOneTimeWelcomeState(Activity.Proto.type) && Activity.State == EnumActivityState.ACTIVE;

    public bool CanShowFinishScreen() => Activity.State == EnumActivityState.FINISH && !_canFinish;

    /// <summary>Set when the player took an announcement's button rather than sending it away.</summary>
    public bool AnnouncementAccepted { get; set; }

    // The track follows the start only on its button: a greeting sent away opens nothing more by itself.
    private IUIWaitSequenceStep GetWelcomeActionStep()
    {
        var sequence = new UIWaitSequencer();
        sequence.Submit(new UIStepAction(() => AnnouncementAccepted = false));
        sequence.Submit(
            SeasonPassWindows.AnnouncementStep<SeasonPassStartWindow>(
                _factory,
                SeasonPassWindows.StartWindowId,
                this,
                OnStartScreenShown
            )
        );
        sequence.Submit(new UIStepTaskAction(() => AnnouncementAccepted ? ShowMainScreen() : Task.CompletedTask));
        return sequence;
    }

    private void OnStartScreenShown()
    {
        SendOfferAnalytics<EventOfferStart>();
        _cumulStatsPart?.Reset();
        _cumulStatsPart?.Init();
        SendAnalytics(EnumSeasonPassEventAction.StartActivity, 0);
        SendAnalytics(EnumSeasonPassEventAction.UnlockStage, 1);
        _activityManager.SetOneTimeWelcomeState(Activity.Proto.type, true);
    }

    private async Task ShowMainScreen()
    {
        if (await SeasonPassMainWindow.OpenAsync(_factory) is { } window)
        {
            Play(_proto.open_main_sfx);
            await window.WaitClose(Token);
        }
    }

    /// <summary>Opens the season's main window; bound to the lobby icon and the board widget.</summary>
    [UIKit.Mvvm.BindableMethod]
    public void OpenMainScreen()
    {
        if (_rejected)
            return;
        // A player who opens the track before its start has greeted them has met the season: the start, which tells
        // what the track already shows, no longer comes up on a later visit to the town.
        if (CanShowWelcomeScreen())
            OnStartScreenShown();
        SeasonPassMainWindow.OpenAsync(_factory).Forget();
    }

    // The end window, then what is still unlocked, then the bank for a token boost holder, then the finish. Each
    // payment marks what it paid and is saved with the finish flag, so a restart in the middle pays nothing twice.
    private IUIWaitSequenceStep GetFinishActionStep()
    {
        ApplyPendingPoints();
        OpenReachedStages();
        var rewards = RewardsProcessor.GetUnlockedRewards();
        var coins = HasTokenBoost.Value ? CurrentBankCoins.Value : 0;
        var sequence = new UIWaitSequencer();
        sequence.Submit(
            SeasonPassWindows.AnnouncementStep<SeasonPassEndWindow>(_factory, EndWindowId(rewards, coins), this, null)
        );
        if (rewards.Count > 0)
            sequence.Submit(
                new RewardWindowStep(() =>
                {
                    RewardsProcessor.ClaimUnlockedRewards();
                    return WithSeasonTexts(new RewardWindowBuilder(_factory, rewards));
                })
            );
        if (coins > 0)
            sequence.Submit(
                new RewardWindowStep(() =>
                    ClaimBankCoins() is > 0 and var paid
                        ? WithSeasonTexts(new RewardWindowBuilder(_factory, BankChest(paid)))
                        : null
                )
            );
        sequence.SubmitSimpleCallback(FinishSeason);
        return sequence;
    }

    // The end's words: the gifts it is about to pay; with nothing left to pay, a pass that sails on into the next
    // season, a season closed before its first gift, or every gift already paid (as when a game closed while the end
    // paid them comes back here). None promises gifts its button cannot give, nor says gifts were paid that never were.
    private string EndWindowId(List<ItemAmount> rewards, int coins)
    {
        if (rewards.Count > 0 || coins > 0)
            return SeasonPassWindows.EndWindowId;
        if (EndedBeforeItsTime() && (HasVip.Value || HasTokenBoost.Value))
            return SeasonPassWindows.EndHeldOverWindowId;
        var anyPaid = false;
        foreach (var pair in _rewardPairs)
            anyPaid |=
                pair.Regular.State == EnumActivityRewardState.CLAIMED
                || pair.Vip.State == EnumActivityRewardState.CLAIMED;
        return anyPaid ? SeasonPassWindows.EndPaidWindowId : SeasonPassWindows.EndUnreachedWindowId;
    }

    // Stars the badge counted but no bar has shown yet are the player's all the same: the end moves the season on by
    // them, stage by stage and then bank step by bank step, so that it pays what they reached.
    private void ApplyPendingPoints()
    {
        if (_pendingProgress <= 0 || BankFull)
        {
            _pendingProgress = 0;
            return;
        }
        var points = _pendingProgress;
        _pendingProgress = 0;
        while (points > 0 && !BankFull && GetTargetProgress(CurrentStageNumber.Value) is > 0 and var target)
        {
            var room = Math.Max(0, target - CurrentProgress.Value);
            if (points < room)
            {
                CurrentProgress.Value += points;
                break;
            }
            points -= room;
            CurrentProgress.Value = 0;
            if (CurrentStageNumber.Value >= Count)
                CurrentBankCoins.Value = Math.Min(
                    CurrentBankCoins.Value + (int)_proto.bonus_bank.convert_to_amount,
                    MaxBankCoins.Value
                );
            CurrentStageNumber.Value += 1;
        }
        TargetProgress.Value = GetTargetProgress(CurrentStageNumber.Value);
        IsBonusBankActivated.Value = AllRewardsUnlocked;
    }

    // A run of the bar that the window cut short has moved the season past stages it did not open; the end opens
    // them, so that it pays them with the rest instead of dropping what the player saw the bar reach.
    private void OpenReachedStages()
    {
        var opened = false;
        for (var i = 0; i < Math.Min(CurrentStageNumber.Value, Count); i++)
            opened |= UnlockStageRewards(i);
        if (!opened)
            return;
        foreach (var stage in _stageViewModels)
            stage.Refresh(HasVip.Value);
        UpdateNotificator();
    }

    private RewardWindowBuilder WithSeasonTexts(RewardWindowBuilder builder) =>
        builder
            .WithTitle(_proto.rewards_title)
            .WithTapToContinueText(_proto.rewards_tap_continue)
            .WithCancellationToken(Token);

    private ProtoItemChest BankChest(int coins) =>
        new()
        {
            chest_prefab = _proto.bank_chest_prefab,
            content = [new ItemAmount { proto_id = _proto.bonus_bank.convert_to, amount = coins }],
        };

    private void FinishSeason()
    {
        UpdateWidgets();
        if (EndedBeforeItsTime() && (HasVip.Value || HasTokenBoost.Value))
            _factory.Find<SeasonPassHeldOver>()?.Hold(HasVip.Value, HasTokenBoost.Value);
        _canFinish = true;
        _activityManager.ForceSetOneTimeWelcomeState(Activity.Proto.type, false);
        SendAnalytics(EnumSeasonPassEventAction.FinishActivity, StageMilestone);
    }

    // Cut short: its end was brought before the end its schedule gave it (the server's schedule no longer lists it).
    private bool EndedBeforeItsTime() =>
        Activity.FindImplementation<ActivitySchedulePart>() is { FinishStamp: >= 0 } planned
        && Activity.FindImplementation<IActivityFinish>() is { } finish
        && finish.FinishStamp.Value < planned.FinishStamp;

    /// <summary>Pays the bank once and empties it; the coins paid.</summary>
    public int ClaimBankCoins()
    {
        var coins = CurrentBankCoins.Value;
        if (coins <= 0)
            return 0;
        using var info = _analytic.BeginEconomics<SeasonPassBonusBankEvent>();
        info.Evt.event_proto_id = Id;
        info.Evt.subcontext = (uint)BankMilestone;
        using (var transaction = _economics.GetContext(info))
        {
            transaction.Add(_proto.bonus_bank.convert_to, coins);
            SendAnalytics(EnumSeasonPassEventAction.ClaimBankCoins, BankMilestone);
        }
        CurrentBankCoins.Value = 0;
        BankCoinsProgress.Value = 0;
        return coins;
    }

    public bool TryFinalize() => _rejected || _canFinish;

    public bool CanShowIcon() =>
        !_rejected
        && (Activity.State == EnumActivityState.ACTIVE || Activity.State == EnumActivityState.FINISH && !_canFinish);

    private Orvane.IAP.Billing? ReadyBilling() =>
        _factory.Find<Orvane.IAP.Billing>() is { } billing && billing.IsReady() ? billing : null;

    /// <summary>A pass offer of the store, or none when the store has no such offer.</summary>
    public Offer? ResolveOffer(ConfBillingItemRef reference)
    {
        if (ReadyBilling() is not { } billing)
            return null;
        if (!string.IsNullOrEmpty(reference.explicit_sku))
            return billing.Offers.OffersBySKU.GetValueOrDefault(reference.explicit_sku);
        return billing.Offers.AllOffers.FirstOrDefault(o =>
            o.Group == reference.group_id && o.Index == reference.index
        );
    }

    /// <summary>Opens the purchase window, when the store is ready and both passes are on sale.</summary>
    [UIKit.Mvvm.BindableMethod]
    public void OpenBuyPassScreen()
    {
        if (_rejected || ReadyBilling() is null)
            return;
        _factory
            .Find<UIKit.Windows.IUIWindowManager>()
            ?.Find<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>()
            ?.Close();
        var vip = ResolveOffer(_proto.offer_vip);
        var super = ResolveOffer(_proto.offer_super);
        if (vip is null || super is null)
        {
            Log.Error($"The season pass {Activity.Proto.strid} has a pass that the store does not sell");
            return;
        }
        SeasonPassBuyWindow.OpenAsync(_factory, vip, super, this).Forget();
        SendOfferAnalytics<EventOfferShow>();
        Play(_proto.open_buy_ticket_sfx);
    }

    /// <summary>
    /// The captain's pass at the foot of the energy shop, with the energy it brings; nothing once the player holds it
    /// or while the store is not ready.
    /// </summary>
    public string GetBottomWidgetTemplate(out UIKit.Mvvm.IViewModel? viewModel)
    {
        viewModel = null;
        if (_rejected || ReadyBilling() is null || HasVip.Value || string.IsNullOrEmpty(_proto.enrgy_shop_widget))
            return "";
        if (ResolveOffer(_proto.offer_vip) is not { } offer)
            return "";
        var energy = _factory.Find<ConfStockMap>()?.energy;
        IReadOnlyItemAmount? energyReward = offer.Rewards.FirstOrDefault(r => r.proto_id == energy);
        viewModel = new SeasonPassOfferViewModel(offer.LocalPrice, energyReward, this);
        return _proto.enrgy_shop_widget;
    }

    public void BuyTicket(Offer? ticket)
    {
        if (ticket is null || ReadyBilling() is not { } billing || billing.IsBusy())
            return;
        if (Settings.ENABLE_BILLING)
            billing.Purchase(ticket.SKU);
        SendOfferAnalytics<EventOfferClick>();
    }

    private void OnBillingSuccess(BillingSuccessEvent e)
    {
        if (e.Request.Result != EnumBillingPaymentResult.OK || e.Request.Offer is not { } offer)
            return;
        if (offer.Group != EnumBillingGoodsGroup.BankSeasonPassTicket)
            return;
        using var info = _analytic.BeginEconomics<SeasonPassTicketEvent>();
        info.Evt.offer_proto_id = (uint)offer.OfferProtoId;
        info.Evt.event_proto_id = Id;
        info.Evt.offer_type = offer.Group;
        foreach (var reward in offer.Rewards)
            info.TrackAddition(reward.proto_id, reward.amount);
    }

    public bool TryShowBillingSuccessWindow(BillingSuccessEvent e)
    {
        if (e.Request.Offer is not { Group: EnumBillingGoodsGroup.BankSeasonPassTicket } offer)
            return false;
        ShowSeasonPassTicketReward(offer).Forget();
        return true;
    }

    private async Task ShowSeasonPassTicketReward(Offer offer)
    {
        var token = Token;
        Play(_proto.ticket_purchased_sfx);
        var hasTokenBoost = offer.Rewards.Any(r => r.proto_id == _proto.token_boost);
        if (hasTokenBoost)
            SetScrollPosition(CurrentStageNumber.Value, 0);
        var ticket = await SeasonPassTicketRewardWindow.OpenAsync(_factory, hasTokenBoost);
        if (token.IsCancellationRequested)
            return;
        if (ticket is not null)
            await ticket.WaitClose(token);
        if (token.IsCancellationRequested)
            return;
        var main = _factory.Find<UIKit.Windows.IUIWindowManager>()?.Find<SeasonPassMainWindow>();
        var builder = new RewardWindowBuilder(_factory, offer.Rewards)
            .WithTitle(_proto.rewards_title)
            .WithTapToContinueText(_proto.rewards_tap_continue)
            .WithClaimPrefab(_proto.free_reward_claim_vfx)
            .WithCancellationToken(token);
        if (main?.Visuals?.GetComponentInChildren<UIComponents.Rewards.ItemFlyTargetResolver>(true) is { } resolver)
            builder.WithTargetResolver(resolver);
        await builder.TryShow(null);
        await builder.WaitLaunchRewards(token).SuppressCancellation();
        if (token.IsCancellationRequested)
            return;
        if (main is { Visuals: not null, Screen: { } screen })
            screen.PlayBuyTicketAnimation().Forget();
        else
            foreach (var stage in _stageViewModels)
                stage.Refresh(HasVip.Value);
    }

    public void SendOfferAnalytics<T>()
        where T : AnalyticsBillingEvent, new()
    {
        var evt = _analytic.New<T>();
        evt.offer_type = EnumBillingGoodsGroup.BankSeasonPassTicket;
        evt.offer_proto_id = (uint)EnumOfferId.SeasonPass1;
        if (evt is EventOfferClick click)
            click.click_type = EnumOfferClickType.ButtonBuy;
        _analytic.Fire(evt);
    }
}
