/*
 * Fills the sprint's start window and passes its button on to the sprint. OnStarted copies the
 * texts and the prize into properties and then hands the screen itself to the model holder on its
 * node. The part, texts and window record are optional: a missing one leaves empty texts, an empty
 * prize or the default reward templates.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Profile;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>The sprint's start window: its texts, the final prize and the button that starts the first stage.</summary>
public sealed class SprintOrdersStartScreen : ActivityStartScreen, IViewModel
{
    [InjectOptional, NotCopied]
    private ActivitySprintOrders? _part = null;

    [InjectOptional, NotCopied]
    private ConfUISprintOrdersStartLocalization? _texts = null;

    [InjectOptional, NotCopied]
    private ConfUIWindow? _window = null;

    public RewardsWidgetView? rewardsWidgetView;

    public Property<long> Lifetime { get; private set; } = new();
    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> PrizeText { get; } = new();
    public Property<string> StartBtnText { get; } = new();
    public Property<List<IReadOnlyItemAmount>> FinalRewards { get; } = new();

    protected override void OnStarted()
    {
        // The prize shows each reward in the template this window's record maps for it.
        if (_window is not null)
            rewardsWidgetView?.SetCustomRewardPrefabSource(new UIWindowItemsPrefabSource(_window.items_prefab_map));
        // Takes over the sprint's own property instead of copying its value, so the countdown
        // follows ActivitySprintOrders.Tick. It has to happen before SetViewModel, or the holder
        // would be given the unused one.
        if (_part is not null)
            Lifetime = _part.Lifetime;
        Title.Value = _texts?.title ?? "";
        Description.Value = _texts?.description ?? "";
        PrizeText.Value = _texts?.prize_title ?? "";
        StartBtnText.Value = _texts?.btn_continue ?? "";
        FinalRewards.Value = _part?.GetFinalRewards() ?? [];
        Node.GetComponent<UISprintOrdersStartScreenModelHolder>()?.SetViewModel(this, false);
    }

    [BindableMethod]
    public void StartButtonClicked()
    {
        // StartProcess queues the main window before this one closes; without a part the button
        // only closes the window.
        _part?.StartProcess();
        CloseHandler?.Invoke();
    }
}

/// <summary>Binds the sprint's start template to its screen.</summary>
public sealed class UISprintOrdersStartScreenModelHolder : ModelHolder<SprintOrdersStartScreen>;
