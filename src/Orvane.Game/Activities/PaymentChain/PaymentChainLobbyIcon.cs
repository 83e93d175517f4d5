/*
 * Keeps the town icon tied to the activity it stands for. OnStarted binds the icon to its own
 * template, and OnActivityRefresh later hands the finish part to the timer holder and stores the
 * chain part. ShowWindow goes through that stored part, so a tap does nothing until a refresh has
 * found one.
 */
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

/// <summary>Binds the chain's icon to its template.</summary>
public sealed class PaymentChainLobbyIconHolder : ModelHolder<PaymentChainLobbyIcon>;

/// <summary>The chain's icon in the town: the time the chain has left; a tap opens the chain.</summary>
public sealed class PaymentChainLobbyIcon : UIActivityLobbyIcon, IViewModel
{
    public ActivityFinishHolder? _finishModelHolder;
    public PaymentChainLobbyIconHolder? _iconModelHolder;

    protected override void OnStarted() => _iconModelHolder?.SetViewModel(this, false);

    private ActivityPaymentChainMilestonePart? _paymentChainPart;

    protected override void OnActivityRefresh(IActivity? activity)
    {
        // A refresh without an activity leaves the earlier binding and chain part in place.
        if (activity is null)
            return;
        // The timer is bound only when the part found is the concrete ActivityFinish, the type the
        // holder is given.
        if (activity.FindImplementation<IActivityFinish>() is ActivityFinish finish)
            _finishModelHolder?.SetViewModel(finish, false);
        _paymentChainPart = activity.FindImplementation<ActivityPaymentChainMilestonePart>();
    }

    [BindableMethod]
    public void ShowWindow() => _paymentChainPart?.ShowWindowFromIcon();
}
