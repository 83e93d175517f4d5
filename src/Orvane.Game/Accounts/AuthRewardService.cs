using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Shell;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Accounts;

/// <summary>
/// The one-time reward for linking the game to an account: granted after the first successful sign-in, once the
/// server link has finished, and remembered in the player state. A link that failed (no answer) still grants it; a
/// link the server answered by keeping the account with another game that is not restored here grants nothing, and
/// the reward waits for a link that is made: the account's own game has had its gift.
/// </summary>
public sealed class AuthRewardService : IPersistent<DataGame>, IDisposable
{
    private readonly TaggedLogger _logger = new("AuthRewardService", true);
    private readonly ConfAuthReward _conf;
    private readonly IIdentityProvider _identityProvider;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly Action _saveGrant;
    private readonly Func<PlayerSettings.SettingsViewModel?> _settings;
    private readonly IFactory? _factory;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _pendingRestartSignal;
    private bool _rewardClaimed;
    private bool _isDisposed;

    public AuthRewardService(
        ConfAuthReward conf,
        IIdentityProvider identityProvider,
        IEconomics economics,
        Analytic analytic,
        Action saveGrant,
        Func<PlayerSettings.SettingsViewModel?>? settings = null,
        IFactory? factory = null
    )
    {
        _factory = factory;
        _settings = settings ?? (() => null);
        _conf = conf;
        _identityProvider = identityProvider;
        _economics = economics;
        _analytic = analytic;
        _saveGrant = saveGrant;
        EventBus.Subscribe<RestartSignal>(HandleRestartSignal);
    }

    public bool RewardClaimed => _rewardClaimed;

    public IReadOnlyList<ItemAmount> Rewards => _conf.rewards;

    /// <summary>The settings' reward hint is on while the reward is still to be had.</summary>
    public void Load(DataGame dataGame)
    {
        _rewardClaimed = dataGame.auth_reward.claimed;
        ShowRewardAvailable(!_rewardClaimed);
    }

    public void Save(DataGame dataGame) => dataGame.auth_reward = new DataAuthReward { claimed = _rewardClaimed };

    public void PendingLogin() => PendingLoginAsync().Forget();

    public async Task PendingLoginAsync()
    {
        if (_rewardClaimed || _isDisposed || _disposalCts.IsCancellationRequested)
            return;
        try
        {
            if (_identityProvider.RegisterIdentityAttempt)
            {
                await WaitWhileLinking(_disposalCts.Token);
                if (_isDisposed || _disposalCts.IsCancellationRequested)
                    return;
            }
            if (_identityProvider.LinkKeptApart)
            {
                _logger.Info("The account keeps another game; this game's gift waits for a link that is made");
                return;
            }
            if (!_pendingRestartSignal)
                ClaimRewards();
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            _logger.Error(e.ToString());
        }
    }

    /// <summary>Grants the rewards once; an empty list grants nothing and leaves the reward unclaimed.</summary>
    public void ClaimRewards()
    {
        if (_rewardClaimed || _conf.rewards.Count == 0)
            return;
        // The gift waits off the counters until its window sends it, also while that window waits behind the
        // sign-in's own dialog.
        var gift = new GiftWindow();
        _factory?.Find<UIComponents.Counters.ItemAmountWidgetRegistry>()?.HoldAdds(() => !gift.Done && !_isDisposed);
        using (var scope = _analytic.BeginEconomics<AuthRewardClaimedEvent>())
        using (var transaction = _economics.GetContext(scope))
            foreach (var reward in _conf.rewards)
                transaction.Add(reward.proto_id, reward.amount);
        _rewardClaimed = true;
        ShowRewardAvailable(false);
        _saveGrant();
        if (!QueueRewardWindow(gift))
            gift.Done = true;
    }

    private sealed class GiftWindow
    {
        public bool Done { get; set; }
    }

    // The window's step, which lets the gift go when it ends, however it ends.
    private sealed class GiftStep(IUIWaitSequenceStep window, GiftWindow gift) : IUIWaitSequenceStep
    {
        public void StartPlayback(Action? onComplete) =>
            window.StartPlayback(() =>
            {
                gift.Done = true;
                onComplete?.Invoke();
            });

        public void StopPlayback()
        {
            gift.Done = true;
            window.StopPlayback();
        }
    }

    /// <summary>
    /// The reward window in the popup queue, showing what the gift brought. A made-up account of this device keeps
    /// nothing, so its window does not say the harbour is saved.
    /// </summary>
    public IUIWaitSequenceStep MakeRewardsAnim(IReadOnlyList<ItemAmount> rewards)
    {
        var texts = _conf.localization;
        var onDevice = AccountsBindings.AccountsOnDevice() && texts.rewards_desc_on_device.Length > 0;
        return new Rewards.RewardWindowBuilder(_factory!, rewards)
            .WithTitle(onDevice ? texts.rewards_title_on_device : texts.rewards_title)
            .WithDescription(onDevice ? texts.rewards_desc_on_device : texts.rewards_desc)
            .WithTapToContinueText(texts.rewards_claim)
            .ShowSequence(null);
    }

    // The window holds the counters itself once it opens; its step's end, shown or not, lets the gift go.
    private bool QueueRewardWindow(GiftWindow gift)
    {
        if (_factory?.Find<UIScheduler>() is not { } scheduler)
            return false;
        var rewards = _conf.rewards;
        scheduler.Add(
            () => rewards.Count > 0,
            () => new GiftStep(MakeRewardsAnim(rewards), gift),
            EnumUISchedulerPreset.SAVE_PROGRESS_REWARDS,
            UIContextFlags.AnyState,
            // Dropped before it opened as the player left the screen: the gift is already in the inventory, so its
            // window waits for the next screen rather than letting the counters jump without a word.
            cancel: () => QueueAgain(gift),
            // The same window already waiting tells of the gift.
            diagOnDuplicate: () => gift.Done = true
        );
        return true;
    }

    // Queued on the next frame, once the scene that dropped it has finished its reset; a game being closed or
    // restarted lets the gift go instead.
    private void QueueAgain(GiftWindow gift)
    {
        if (_isDisposed || _pendingRestartSignal || World.Current is not { } world)
        {
            gift.Done = true;
            return;
        }
        QueueAgainAsync(world, gift).Forget();
    }

    private async Task QueueAgainAsync(World world, GiftWindow gift)
    {
        try
        {
            await world.Waits.NextFrame(_disposalCts.Token);
        }
        catch (OperationCanceledException)
        {
            gift.Done = true;
            return;
        }
        if (_isDisposed || _pendingRestartSignal || !QueueRewardWindow(gift))
            gift.Done = true;
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        EventBus.Unsubscribe<RestartSignal>(HandleRestartSignal);
        _disposalCts.Dispose();
    }

    private void ShowRewardAvailable(bool available)
    {
        if (_settings() is { } settings)
            settings.IsSaveProgressRewardAvailable.Value = available;
    }

    private void HandleRestartSignal(RestartSignal _) => _pendingRestartSignal = true;

    private async Task WaitWhileLinking(CancellationToken token)
    {
        if (World.Current is not { } world)
        {
            while (_identityProvider.RegisterIdentityAttempt)
                await Task.Delay(16, token);
            return;
        }
        await world.Waits.Until(() => !_identityProvider.RegisterIdentityAttempt, token);
        await world.Waits.NextFrame(token);
    }
}
