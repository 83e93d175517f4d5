using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.TestForms;
using Orvane.Game.Activities;
using Orvane.Game.Activities.PaymentChain;
using Orvane.Game.Payments;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Tests;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Calendar.Server.Tests;

/// <summary>
/// What a player with a store and an account does that a player without a server cannot: buys, by pointer, the
/// offers the calendar finishes only through a purchase (the starter pack, the harbour chain's steps, the super
/// pass), answers the test store's sheet, and signs in through the offer to keep the harbour safe with the test
/// sign-in form. Payments and sign-ins go to the server and come back in real time, which the play waits out.
/// </summary>
public sealed class StorePlay(TestGame game)
{
    // The windows whose buttons buy or sign in, by their root's name, and the button pressed there with the name of
    // the node that holds it: the pack's price, the season's way to its passes and the super pass, the offer to keep
    // the harbour safe and the account to sign in with.
    private static readonly (string Window, string Holder, string Button)[] Presses =
    [
        ("StarterPack", "Body", "Buy"),
        ("SeasonPassMainWindow", "Sheet", "Buy"),
        ("SeasonPassBuyWindow", "Super", "Buy"),
        ("SaveProgressOffer", "Body", "Save"),
        ("SaveProgress", "Row", "SignIn"),
    ];

    /// <summary>
    /// Whether the starter pack was bought: it is offered only to a player who never paid, so the player buys it
    /// before anything else.
    /// </summary>
    public bool PackBought { get; private set; }

    // The pack is waited for while it is on offer; once it is gone (or never came) the rest is bought all the same.
    private bool MayBuy =>
        PackBought
        || game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.STARTER_PACK) is null;

    /// <summary>Where the starter pack stands, for the day's line.</summary>
    public string Pack()
    {
        var pack = game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.STARTER_PACK);
        var billing = game.Factory.Get<Billing>();
        return $"pack {pack?.State.ToString() ?? "none"}, billing {(billing.IsInitialized() ? "on" : "off")}, "
            + $"{Paid} paid{(PackBought ? " with the pack" : "")}";
    }

    private bool _inPack;

    /// <summary>
    /// Told before a purchase or a sign-in is pressed: an offer a purchase ends at once is seen running before it goes.
    /// </summary>
    public Action? Look { get; set; }

    /// <summary>The sheets answered: payments and sign-ins.</summary>
    public int Paid { get; private set; }

    public int SignedIn { get; private set; }

    /// <summary>What a buyer presses on a window, or null for what any player presses.</summary>
    public Node? Prefer(UIWindowBase window, IReadOnlyList<Node> buttons)
    {
        if (window.Visuals is not { } root)
            return null;
        if (Find<UITestPaymentSheet>(root) is { } pay)
        {
            Paid++;
            PackBought |= _inPack;
            _waiting = Waiting.Payment;
            return pay.Node.Find("Sheet/Buttons/Pay");
        }
        if (Find<UITestSignInSheet>(root) is { } signIn)
        {
            SignedIn++;
            _waiting = Waiting.Account;
            return signIn.Node.Find("Sheet/Users/UserA");
        }
        // The chain's step to take is its current one; a paid step is bought there.
        if (
            root.GetComponentsInChildren<PaymentChainElementViewModelHolder>()
                .FirstOrDefault(s => s.IsCurrent.Value && !s.Taken.Value)
                ?.Node.Find("Take") is
            { } take
        )
        {
            if (!buttons.Contains(take))
                return null;
            _waiting = Waiting.Payment;
            Look?.Invoke();
            return take;
        }
        foreach (var (name, holder, button) in Presses)
            if (
                Named(root, name) is not null
                && buttons.FirstOrDefault(b => b.Name == button && b.Parent?.Name == holder) is { } node
                && (name is "StarterPack" or "SaveProgressOffer" or "SaveProgress" || MayBuy)
            )
            {
                _inPack = name == "StarterPack";
                Look?.Invoke();
                _waiting = button == "SignIn" ? Waiting.SignInSheet : Waiting.Payment;
                return node;
            }
        return null;
    }

    /// <summary>A payment or a sign-in under way: the play lets real time pass until the game has its answer.</summary>
    public bool WaitOut(UIWindowBase window)
    {
        var waiting = _waiting;
        _waiting = Waiting.None;
        var billing = game.Factory.Get<Billing>();
        var auth = game.Factory.Get<IAuthService>();
        bool Sheet<T>()
            where T : Component => game.Live<T>().Any(s => s.Node.ActiveInHierarchy);
        bool Settled() =>
            !billing.IsBusy() && game.Window<UIBillingSpinner>() is not { Visuals.ActiveInHierarchy: true };
        switch (waiting)
        {
            case Waiting.Payment:
                // A price pressed opens the store's sheet once the server has the purchase; a sheet paid ends in the
                // goods, once the server has confirmed it.
                game.RunReal(() => Sheet<UITestPaymentSheet>() || Settled(), 30);
                break;
            case Waiting.SignInSheet:
                game.RunReal(() => Sheet<UITestSignInSheet>() || auth.IsAnyAuthenticated(), 20);
                break;
            case Waiting.Account:
                game.RunReal(() => auth.IsAnyAuthenticated() && !Sheet<UITestSignInSheet>(), 20);
                break;
            default:
                if (window is not UIBillingSpinner)
                    return false;
                game.RunReal(() => Settled(), 30);
                break;
        }
        game.Host.Step(10);
        return true;
    }

    private enum Waiting
    {
        None,
        Payment,
        SignInSheet,
        Account,
    }

    private Waiting _waiting;

    private static T? Find<T>(Node root)
        where T : Component => root.GetComponentsInChildren<T>().FirstOrDefault(c => c.Node.ActiveInHierarchy);

    private static Node? Named(Node root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
            if (Named(child, name) is { } found)
                return found;
        return null;
    }
}
