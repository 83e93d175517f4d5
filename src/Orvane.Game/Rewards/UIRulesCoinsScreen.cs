using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Shell.States;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Rewards;

/// <summary>
/// The little help window on how coins are earned, opened from the quest window: it points the player to the board,
/// where coins are made, or back to the quest they are for.
/// </summary>
public sealed class UIRulesCoinsScreen : ModelHolder<UIRulesCoinsScreen>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowPath = "@windows/rules_coins";

    [Inject, NotCopied]
    private ConfUIRulesCoinsLocalization _localization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private GameplayStateMachine _stateMachine = null!;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextContinue { get; } = new();
    public Property<string> TextDescription { get; } = new();

    /// <summary>Opens the window from its record; nothing when no window came back.</summary>
    public static async Task<UIRulesCoinsScreen?> Open(IFactory factory)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = await UIFromConfWindow<UIRulesCoinsScreen>.OpenAsync(factory, conf, []);
        return window?.Visuals?.GetComponent<UIRulesCoinsScreen>();
    }

    protected override void OnStarted() => SetViewModel(this, false);

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        TextTitle.Value = _localization.title;
        TextContinue.Value = _localization.tap_continue;
        TextDescription.Value = _localization.description;
    }

    /// <summary>To the board, where coins are made; the state machine decides what entering it again means.</summary>
    public void Action_ClickGoToM2()
    {
        _stateMachine.EnterAsync<M2State>(waitOpenSplash: true).Forget();
        _self?.Close();
    }

    public void Action_ClickShowQuest()
    {
        UIQuestWindow.OpenAsync(_factory).Forget();
        _self?.Close();
    }
}
