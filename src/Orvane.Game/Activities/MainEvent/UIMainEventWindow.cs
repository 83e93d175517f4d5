/*
 * Opens the main event's window and fills its screen from the running event. OpenAsync finds the
 * event and the window's config record, hands the localization and the event to the new window,
 * and fills the screen once opening has finished. The screen copies the event's values into its
 * own properties, which the view binds to, so later progress does not reach an open window. Its
 * buttons call back into the event or leave through CloseHandler.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The main event's window: the stage's progress, what it is about, and the claim once the stage is full.</summary>
public sealed class UIMainEventWindow : UIWindow<UIMainEventScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    /// <summary>Opens the window over the running main event; none without one.</summary>
    public static async Task<UIMainEventWindow?> OpenAsync(IFactory factory)
    {
        // A missing manager, no running main event, or an activity without this implementation all
        // end here with null, before any window is created.
        if (
            factory
                .Find<IActivityManager>()
                ?.FindRunningActivityByType(EnumActivityType.MAIN_EVENT)
                ?.FindImplementation<ActivityMainEvent>()
            is not { } part
        )
            return null;
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(ActivityMainEvent.MainWindowId) is not { } conf)
            return null;
        var window = UIWindowManagerExtension.New<UIMainEventWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf.localization, part]
        );
        // Layer and tint come from the config record and are set before OpenAsync, so the window
        // already has them when it opens.
        window.Meta.SortingLayerOverride = UIFromConfWindow.LayerName(conf.sorting_layer);
        window.Meta.HasBackgroundTint = conf.has_background_tint;
        await window.OpenAsync();
        // Runs only after the opening is awaited. With no screen the filling is skipped, yet the
        // event is still marked as met.
        window.Screen?.Initialize();
        part.MarkMet(window);
        return window;
    }
}

/// <summary>What the main event's window shows and does; it reads the event once, when it opens.</summary>
[HeldBy("UIMainEventScreenHolder")]
public sealed class UIMainEventScreen : ActivitySimpleScreen, IViewModel
{
    [Inject]
    private ConfUIMainEventLocalization _localization = null!;

    [Inject]
    private ActivityMainEvent _activityMainEvent = null!;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> RewardTooltipText { get; } = new() { Value = "" };
    public Property<string> ContinueBtnText { get; } = new() { Value = "" };
    public Property<string> ClaimBtnText { get; } = new() { Value = "" };
    public Property<string> ProgressText { get; } = new() { Value = "" };
    public Property<float> ProgressFill { get; } = new();
    public Property<bool> CanClaimRewards { get; } = new();
    public Property<bool> ShowTooltip { get; } = new();

    public void Initialize()
    {
        // Read once so the description and the claim flag agree: a full stage gets the claim text
        // and true, any other the start text and false.
        var canClaim = _activityMainEvent.CanClaimRewards.Value;
        TitleText.Value = _localization.title;
        DescriptionText.Value = canClaim ? _localization.claim_description : _localization.start_description;
        RewardTooltipText.Value = _localization.reward_tooltip;
        ContinueBtnText.Value = _localization.start_btn_text;
        ClaimBtnText.Value = _localization.claim_btn_text;
        ProgressText.Value = _activityMainEvent.ProgressText.Value;
        ProgressFill.Value = _activityMainEvent.ProgressFill.Value;
        CanClaimRewards.Value = canClaim;
        ShowTooltip.Value = false;
        // Comes last, so the holder receives a model whose values are already filled.
        Node.GetComponent<UIMainEventScreenHolder>()?.SetViewModel(this, false);
    }

    [BindableMethod]
    public void ContinueBtnClick() => CloseHandler?.Invoke();

    [BindableMethod]
    public void ClaimBtnClick()
    {
        // The sound is optional: without a name or a provider the claim still goes ahead.
        if (!string.IsNullOrEmpty(_activityMainEvent.Proto.clamp_rewards_sound))
            _soundProvider?.PlayOnceAt(_activityMainEvent.Proto.clamp_rewards_sound, Vector3.Zero);
        _activityMainEvent.ClaimRewards();
        CloseHandler?.Invoke();
    }

    /// <summary>
    /// Tapping again while the tooltip is up hides it as the touch begins, then shows it again when
    /// the click lands.
    /// </summary>
    [BindableMethod]
    public void ShowTooltipClick() => ShowTooltip.Value = true;

    // Any new touch hides the tooltip; the tap that shows it lands after its own touch began.
    protected override void OnUpdate()
    {
        if (ShowTooltip.Value && Orvane.UIKit.Widgets.UITouch.IsTouchBegan())
            ShowTooltip.Value = false;
    }
}
