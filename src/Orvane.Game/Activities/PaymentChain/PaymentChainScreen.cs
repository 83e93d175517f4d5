using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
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

/// <summary>The chain window's texts; it closes as soon as its event is over.</summary>
public sealed class PaymentChainScreen : ModelHolder<PaymentChainScreen>, IViewModel, IUISelf, IInjectionTarget
{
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
        _subscribed = true;
        _paymentChainPart?.SendShowOfferStatistic();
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
        _subscribed = false;
        UIWindowExtensions.UpdateItemAmountWidgets(_factory);
    }
}
