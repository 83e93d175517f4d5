using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>The season's main window: the bar, the stage track with its rewards, the bank and the VIP offer.</summary>
public sealed class SeasonPassMainWindow : UIWindow<SeasonPassMainScreen>
{
    public const string WindowId = "@windows/season_pass_main";

    protected override UIMeta MakeMeta() =>
        new()
        {
            Prefab = "",
            SortingLayerOverride = "UI Foreground",
            HasBackgroundTint = true,
        };

    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    /// <summary>
    /// Opens the window on the running season. The widgets and icons of every stage's gifts load with it: the track
    /// fills its rows as the window's screen is set up, while other loads may still be running.
    /// </summary>
    public static async Task<SeasonPassMainWindow?> OpenAsync(IFactory factory)
    {
        if (SeasonPassWindows.Running(factory) is not { } part)
            return null;
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(WindowId) is not { } conf)
            return null;
        var window = UIWindowManagerExtension.New<SeasonPassMainWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf.localization, part]
        );
        window.AssetDeps.Add(StageAssets(factory.Get<IConfigs>(), part));
        await window.OpenAsync();
        window.Screen?.Initialize();
        return window;
    }

    // Each stage's two cells name their widgets themselves, as the records of their gifts give them.
    private static RewardWidgetAssets StageAssets(IConfigs configs, ActivitySeasonPass part) =>
        new(
            configs,
            new SimpleRewardPrefabSource(),
            part.RewardPairs.SelectMany(p => p.Regular.GivenItems.Concat(p.Vip.GivenItems))
        );
}

/// <summary>What the main window shows and plays: its texts, and the pending points filling the bar.</summary>
[HeldBy("SeasonPassMainScreenLocalizationHolder")]
public sealed class SeasonPassMainScreen : ActivitySimpleScreen, IViewModel
{
    public Node? mainProgressVfx;
    public Node? lockInput;
    public VirtualVerticalList? stageList;
    public float progressDelay = 0.4f;
    public float unlockVipDelay = 0.3f;
    public float mainProgressStepDuration = 0.8f;
    public float mainProgressMinDuration = 0.25f;
    public float stagesProgressDelay = 0.2f;
    public float stagesProgressStepDuration = 0.35f;
    public float unlockStagesDelay = 0.2f;
    public Ease mainProgressEase = Ease.OutQuad;
    public Ease stagesProgressEase = Ease.InOutSine;

    [Inject]
    private ConfSeasonPassMainScreenLocalization _localization = null!;

    [Inject]
    private ActivitySeasonPass _activitySeasonPass = null!;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> BankTitleText { get; } = new() { Value = "" };
    public Property<string> BankDescriptionText { get; } = new() { Value = "" };

    public ActivitySeasonPass Part => _activitySeasonPass;

    public void Initialize()
    {
        TitleText.Value = _localization.title;
        BankTitleText.Value = _localization.bank_title;
        SetBankDescription();
        _activitySeasonPass.CurrentStageNumber.OnValueChanged += OnChanged;
        _activitySeasonPass.HasTokenBoost.OnValueChanged += OnChanged;
        Node.GetComponentInChildren<SeasonPassMainScreenHolder>(includeInactive: true)
            ?.SetViewModel(_activitySeasonPass, false);
        Node.GetComponent<SeasonPassMainScreenLocalizationHolder>()?.SetViewModel(this, false);
        RefreshListLaidOut().Forget();
        _activitySeasonPass.ResetProgressAnimation();
        _activitySeasonPass.CalculateStageProgress(_activitySeasonPass.CurrentStageNumber.Value, 0);
        if (_activitySeasonPass.CanStartProgressAnimation())
            StartAnimation(progressDelay, false).Forget();
    }

    private void OnChanged() => SetBankDescription();

    // The list sizes its rows from the window's layout, which is known a frame after the window opens.
    private async Task RefreshListLaidOut()
    {
        if (await Frames.Next(DestroyToken).SuppressCancellation())
            return;
        stageList?.Invalidate();
        _activitySeasonPass.SetScrollPosition(_activitySeasonPass.CurrentStageNumber.Value, 0);
    }

    public void SetBankDescription() => BankDescriptionText.Value = GetBankDescription();

    // The bank pays out only to a holder of the star boost, so only the boost, not the captain's pass alone, makes it
    // the player's own; the description follows the boost as it comes.
    public string GetBankDescription() =>
        _activitySeasonPass.AllRewardsUnlocked ? _localization.bank_description_in_process
        : _activitySeasonPass.HasTokenBoost.Value ? _localization.bank_description_unlocked
        : _localization.bank_description_locked;

    [BindableMethod]
    public void BuyPass() => _activitySeasonPass.OpenBuyPassScreen();

    [BindableMethod]
    public void CloseWindow() => CloseHandler?.Invoke();

    /// <summary>Plays the pending points into the bar, moves the track and opens the stages reached.</summary>
    public async Task StartAnimation(float delay, bool withUnlockVip)
    {
        var token = DestroyToken;
        if (await Frames.Delay(delay, token).SuppressCancellation())
            return;
        lockInput?.SetActive(true);
        var part = _activitySeasonPass;
        part.PrepareAnimation();
        var main = part.GetMainProgressTween(
            mainProgressStepDuration,
            mainProgressMinDuration,
            mainProgressEase,
            PlayProgressVfx
        );
        if (!await PlayTween(main, token) || await Frames.Delay(stagesProgressDelay, token).SuppressCancellation())
            return;
        if (!await PlayTween(part.GetStagesProgressTween(stagesProgressStepDuration, stagesProgressEase), token))
            return;
        if (await Frames.Delay(unlockStagesDelay, token).SuppressCancellation())
            return;
        if (withUnlockVip)
        {
            await part.UnlockVipRewards(token);
            if (token.IsCancellationRequested)
                return;
        }
        part.UpdateAfterAnimation();
        lockInput?.SetActive(false);
    }

    // Runs a sequence on the window's clock; false when the window went first (the sequence dies with it).
    private async Task<bool> PlayTween(Sequence sequence, CancellationToken token)
    {
        if (World is not { } world || token.IsCancellationRequested)
            return false;
        world.Tweens.Play(sequence).SetLink(Node);
        await sequence.AwaitCompletion(token).SuppressCancellation();
        return sequence.IsCompleted && !token.IsCancellationRequested;
    }

    public async Task PlayBuyTicketAnimation()
    {
        if (!await Frames.Delay(unlockVipDelay, DestroyToken).SuppressCancellation())
            await StartAnimation(0, true);
    }

    /// <summary>A flash at the bar's end as each stage completes.</summary>
    public void PlayProgressVfx() => FlashProgressVfx().Forget();

    private async Task FlashProgressVfx()
    {
        if (mainProgressVfx is null)
            return;
        mainProgressVfx.SetActive(true);
        if (!await Frames.Delay(0.4, DestroyToken).SuppressCancellation())
            mainProgressVfx.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_activitySeasonPass is null)
            return;
        _activitySeasonPass.CurrentStageNumber.OnValueChanged -= OnChanged;
        _activitySeasonPass.HasTokenBoost.OnValueChanged -= OnChanged;
    }
}
