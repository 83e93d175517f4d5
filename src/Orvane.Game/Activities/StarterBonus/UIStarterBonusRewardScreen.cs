using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>
/// The starter bonus's gift window: a few taps open the gift, whose rewards are granted and shown in the reward
/// window; closing that opens the next gift still waiting, or else brings the information window back.
/// </summary>
public sealed class UIStarterBonusRewardScreen
    : ModelHolder<UIStarterBonusRewardScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    [Inject, NotCopied]
    private ConfUIStarterBonusRewardLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    public TweenScenarioPlayer? _tweenScenario;
    public string _hideScenario = "";
    public string _afterClick1Scenario = "";
    public string _afterClick2Scenario = "";
    public int _clickAmount = 3;
    public float _openingRewardWindowDuration = 1.25f;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private ActivityStarterBonus? _starterBonus;

    [NotCopied]
    private int _amount;

    [NotCopied]
    private bool _closing;

    public Property<string> TextTitle { get; } = new();

    /// <summary>What the gift is for: the level whose gift it is, which may lie below the player's own.</summary>
    public Property<string> TextDescription { get; } = new() { Value = "" };

    public Property<string> TextContinue { get; } = new();

    public int Taps => _amount;

    public bool IsClosing => _closing;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        TextTitle.Value = _confLocalization.title;
        ShowTapsLeft();
    }

    // The hint tells how many taps the gift still wants, so a player is not left wondering why one did not open it.
    private void ShowTapsLeft()
    {
        var left = _clickAmount - _amount;
        TextContinue.Value =
            left <= 1
                ? _confLocalization.btn_continue_last
                : string.Format(CultureInfo.InvariantCulture, _confLocalization.btn_continue, left);
    }

    protected override void OnStarted()
    {
        _amount = 0;
        _closing = false;
        ShowTapsLeft();
        _starterBonus = StarterBonusLookup.Find(_factory);
        TextDescription.Value = _starterBonus?.CurrentBonus is { } bonus
            ? string.Format(CultureInfo.InvariantCulture, _confLocalization.description, bonus.CurLevel)
            : "";
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void Action_ClickReward()
    {
        _amount++;
        if (_tweenScenario is { } player)
        {
            if (_amount == 1)
                player.PlayScenarioByName(_afterClick1Scenario);
            else if (_amount == 2)
                player.PlayScenarioByName(_afterClick2Scenario);
        }
        if (_amount < _clickAmount || _closing)
        {
            if (!_closing)
                ShowTapsLeft();
            return;
        }
        var rewards = _starterBonus?.ClaimReward();
        ShowRewardsWindow(rewards);
        AnimHide();
        _closing = true;
    }

    /// <summary>
    /// Shows the granted rewards; when the reward window closes, a gift still waiting opens, or else the information
    /// window comes back.
    /// </summary>
    public void ShowRewardsWindow(List<ItemAmount>? rewards)
    {
        if (rewards is not { Count: > 0 })
            return;
        ShowAsync(_starterBonus, rewards).Forget();
    }

    private async Task ShowAsync(ActivityStarterBonus? part, List<ItemAmount> rewards)
    {
        // The reward window lies just below this one while the gift fades away.
        var order = _self?.Canvas?.SortingOrder ?? 0;
        using var cancellation = new CancellationTokenSource();
        var builder = new RewardWindowBuilder(_factory, rewards.Cast<IReadOnlyItemAmount>())
            .WithTitle(" ")
            .WithAutoplay(false)
            .WithOpeningAnimationDuration(_openingRewardWindowDuration);
        var window = await RewardsWindow.Open(_factory, builder, cancellation.Token);
        // A gift still waiting (one reached while this one was sent away) opens next; only then does the information
        // window name the next gift's level, which it would otherwise name while a gift waits now.
        if (window is null)
        {
            part?.OpenFromIcon();
            return;
        }
        window.DelegateOnClose += () => part?.OpenFromIcon();
        if (order > 0 && window.Canvas is { } canvas)
            canvas.SortingOrder = order - 1;
        window.PlaySequence();
        if (window.Screen is { } screen)
            screen.AnimShow(screen.OpenStarterBonusScenario);
    }

    public void AnimHide()
    {
        if (!IsDestroyed && !Node.IsDestroyed && _tweenScenario is { } player)
            if (player.PlayScenarioByName(_hideScenario) is { IsPlaying: true } hide)
            {
                hide.OnComplete += () =>
                {
                    if (!IsDestroyed)
                        _self?.Close();
                };
                return;
            }
        _self?.Close();
    }
}
