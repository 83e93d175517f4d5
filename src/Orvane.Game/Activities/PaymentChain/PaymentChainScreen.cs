using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.Game.Sounds;
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Effects;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>
/// The chain window's texts; it closes as soon as its event is over. While a step in view holds a gift box whose
/// contents depend on the events running, a line under the chain says what it opens as now.
/// </summary>
public sealed class PaymentChainScreen : ModelHolder<PaymentChainScreen>, IViewModel, IUISelf, IInjectionTarget
{
    /// <summary>The line for a gift box that opens as its own contents now; {0} is what they are.</summary>
    public string _giftAsOrigin = "";

    /// <summary>The line for a gift box a running event turns into something else; {0} is what it opens as.</summary>
    public string _giftReplaced = "";

    [InjectOptional, NotCopied]
    private IConfigs? _configs = null;

    [InjectOptional, NotCopied]
    private IActivityManager? _activityManager = null;

    [InjectOptional, NotCopied]
    private ActivityPaymentChainMilestonePart? _paymentChainPart = null;

    [Inject, NotCopied]
    private ConfPaymentChainWindowLocalization _localization = null!;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [NotCopied]
    private UIWindowBase? _self;

    [NotCopied]
    private bool _subscribed;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();

    /// <summary>What a gift box in view opens as now; empty when no step in view holds one.</summary>
    public Property<string> GiftHint { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        SetViewModel(this, false);
        if (_activity is not { State: EnumActivityState.ACTIVE } activity)
        {
            _self?.CloseImmediately();
            return;
        }
        activity.OnStateChange += OnStateChange;
        if (_paymentChainPart is not null)
            _paymentChainPart.OnMoved += ShowGiftHint;
        _subscribed = true;
        ShowGiftHint();
        _paymentChainPart?.SendShowOfferStatistic();
    }

    /// <summary>Names what the first gift box of the steps in view opens as now, from the events that run.</summary>
    public void ShowGiftHint()
    {
        GiftHint.Value = "";
        if (_paymentChainPart is not { } chain || _configs is null || _activityManager is null)
            return;
        for (
            var step = chain.CurrentMilestoneIndex;
            step < chain.CurrentMilestoneIndex + ActivityPaymentChainUI.ShownSteps;
            step++
        )
            foreach (var reward in chain.GetMilestone(step)?.GetReward() ?? [])
            {
                if (_configs.Find<ConfBase>(reward.proto_id) is not ProtoPolymorphItem gift)
                    continue;
                var now = _activityManager.ReplacePolymorphProto(reward.proto_id, reward.amount, gift.origin);
                var name = (_configs.Find<ConfBase>(now.proto_id) as ProtoItem)?.name ?? "";
                var line = now.proto_id == gift.origin ? _giftAsOrigin : _giftReplaced;
                GiftHint.Value = line.Length == 0 ? "" : string.Format(line, name.ToLowerInvariant());
                return;
            }
    }

    private void OnStateChange(EnumActivityState state)
    {
        if (state is EnumActivityState.FINISH or EnumActivityState.ARCHIVE)
            _self?.CloseImmediately();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && _activity is not null)
            _activity.OnStateChange -= OnStateChange;
        if (_subscribed && _paymentChainPart is not null)
            _paymentChainPart.OnMoved -= ShowGiftHint;
        _subscribed = false;
        UIWindowExtensions.UpdateItemAmountWidgets(_factory);
    }
}
