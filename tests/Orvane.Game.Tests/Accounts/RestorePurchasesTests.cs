using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.TestForms;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Saves;
using Orvane.Game.Tests.Payments;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Tests.Accounts;

/// <summary>A restore by a sign-in on a second device, after a purchase there.</summary>
[Collection("dev server")]
public sealed class RestorePurchasesTests : IAsyncLifetime
{
    private const string Gems = DevServerPurchases.Gems;
    private const int PouchGems = 80;
    private DevServerPurchases _purchases = null!;

    private DevServerHost Server => _purchases.Server;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync()
    {
        Orvane.Game.Accounts.VkId.VkIdManager.SaveLastKnownUser(null);
        await _purchases.DisposeAsync();
    }

    private static ulong PlayerId(TestGame game) => game.Factory.Get<CustomSaveController>().Controller.PlayerId;

    private static UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>? SaveProgress(TestGame game) =>
        game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>();

    private static UITestSignInSheet? Sheet(TestGame game) =>
        game.Live<UITestSignInSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model is not null);

    private static void SignIn(TestGame game)
    {
        game.CloseWindows();
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        Assert.True(game.RunReal(() => SaveProgress(game) is not null, 10));
        game.Host.Step(30);
        game.TapNode(SaveProgress(game)!.Visuals!, "Sheet/Body/Providers/VK/Row/SignIn");
        Assert.True(game.RunReal(() => Sheet(game) is not null, 20), string.Join("; ", game.Errors));
        game.Host.Step(30);
        game.TapNode(Sheet(game)!.Node, "Sheet/Users/UserA");
    }

    private static void BuyPouch(TestGame game)
    {
        game.CloseWindows();
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
    }

    // The first device's player signs in with the test account, so that its game is the account's on the server.
    private (ulong Owner, long OwnerGems) AccountsGame()
    {
        var account = AccountDesk.Account("vk", "ada")!;
        using var first = _purchases.Start("card");
        var owner = PlayerId(first);
        SignIn(first);
        Assert.True(
            first.RunReal(() => Server.Store.IdentityOwner((int)EnumClientIdentifier.VK, account.UserId) == owner, 20)
        );
        Assert.True(first.RunReal(() => first.Factory.Get<AuthRewardService>().RewardClaimed, 20));
        // The gift's own save may still be under way: this one waits for it and follows.
        var save = first.Factory.Get<CustomSaveController>().TrySaveEverywhere();
        Assert.True(first.RunReal(() => save.IsCompleted));
        Assert.True(save.Result);
        return (owner, first.Amount(Gems));
    }

    private StoredPayment LastPayment()
    {
        ulong id = 1;
        while (Server.Store.FindPayment(id + 1) is not null)
            id++;
        return Server.Store.FindPayment(id)!;
    }

    // The second device buys before its player signs in with the account another device keeps: the account's game
    // comes in whole, and the pouch paid on this device comes with it, granted once, also across a kill.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_paid_before_signing_in_is_kept_when_the_accounts_game_is_restored(bool killedAfterRestore)
    {
        var (owner, ownerGems) = AccountsGame();

        using var second = _purchases.Start("card");
        var before = second.Amount(Gems);
        BuyPouch(second);
        Assert.True(DevServerPurchases.Pay(second, "card", "Pay"));
        Assert.True(DevServerPurchases.Finished(second), string.Join("; ", second.Errors));
        Assert.True(second.RunReal(() => second.Amount(Gems) == before + PouchGems, 20));
        var paid = second.Factory.Get<PaymentsHistory>().GetHistory().Single(PaymentsHistory.ShouldCountPayment);

        TestGame.FileSnapshot? restored = null;
        SignIn(second);
        Assert.True(
            second.RunReal(
                () =>
                {
                    if (PlayerId(second) == owner)
                        restored ??= second.FilesNow();
                    return second.Amount(Gems) == ownerGems + PouchGems;
                },
                40
            ),
            $"{PlayerId(second)} {second.Amount(Gems)} " + string.Join("; ", second.Errors)
        );
        if (killedAfterRestore)
        {
            second.KillAndStart(restored!);
            DevServerPurchases.Ready(second);
            Assert.True(second.RunReal(() => second.Amount(Gems) == ownerGems + PouchGems, 20));
        }
        second.Host.Step(120);
        Assert.Equal(owner, PlayerId(second));
        Assert.Equal(ownerGems + PouchGems, second.Amount(Gems));
        var entries = second.Factory.Get<PaymentsHistory>().GetHistory().Where(PaymentsHistory.ShouldCountPayment);
        Assert.Equal(paid.order_id, Assert.Single(entries).order_id);

        // Once delivered it stays delivered: another start grants nothing more.
        second.Restart(toBoard: false);
        DevServerPurchases.Ready(second);
        second.Host.Step(120);
        Assert.Equal(ownerGems + PouchGems, second.Amount(Gems));
    }

    public enum Undelivered
    {
        // Paid on the bank's page while the game was gone; the server's checks do not answer until the restore.
        PaidAtTheBank,

        // Granted in the game, whose completion the server does not answer until the restore.
        CompletionUnanswered,
    }

    // A pouch the server holds paid for the second device's player, not yet delivered or not yet completed there,
    // when that device signs in with the account's game: the payment goes to the game the player keeps, is granted
    // there once and completed, with no failure told or logged, and a later start adds nothing.
    [Theory]
    [InlineData(Undelivered.PaidAtTheBank)]
    [InlineData(Undelivered.CompletionUnanswered)]
    public void A_payment_open_on_the_server_at_a_restore_is_delivered_once_in_the_restored_game(Undelivered open)
    {
        var (owner, ownerGems) = AccountsGame();
        using var second = _purchases.Start("card");
        var buyer = PlayerId(second);
        var before = second.Amount(Gems);
        BuyPouch(second);
        StoredPayment payment;
        if (open == Undelivered.PaidAtTheBank)
        {
            Assert.True(DevServerPurchases.Answer(second, TestPaymentStep.CardDetails, "Pay"));
            Assert.True(
                second.RunReal(() => DevServerPurchases.Sheet(second, TestPaymentStep.BankConfirmation) != null)
            );
            payment = LastPayment();
            Server.Faults.Add(Fault.ServerError, times: 100_000, onlyCode: DevServerPurchases.ValidateCardPayment);
            Assert.True(Server.Payments.Confirm(payment.Id, payment.ConfirmKey, paid: true));
            second.KillAndStart();
            DevServerPurchases.Ready(second);
            second.Host.Step(60);
            Assert.Equal(before, second.Amount(Gems));
        }
        else
        {
            Server.Faults.Add(Fault.Stall, times: 100_000, onlyCode: DevServerPurchases.CompletePurchase);
            Assert.True(DevServerPurchases.Pay(second, "card", "Pay"));
            Assert.True(second.RunReal(() => second.Amount(Gems) == before + PouchGems, 20));
            Assert.True(second.RunReal(() => Server.RequestsOf(DevServerPurchases.CompletePurchase) > 0, 20));
            payment = LastPayment();
        }
        Assert.Equal((buyer, PaymentDesk.Paid), (payment.PlayerId, Server.Store.FindPayment(payment.Id)!.State));

        SignIn(second);
        Assert.True(second.RunReal(() => PlayerId(second) == owner, 40), string.Join("; ", second.Errors));
        Server.Faults.Clear();
        string Where() =>
            string.Format(
                "gems {0}, payment {1}, errors: {2}",
                second.Amount(Gems),
                Server.Store.FindPayment(payment.Id)!.State,
                string.Join("; ", second.Errors)
            );
        Assert.True(
            second.RunReal(
                () =>
                    second.Amount(Gems) == ownerGems + PouchGems
                    && Server.Store.FindPayment(payment.Id)!.State == PaymentDesk.Completed,
                90
            ),
            Where()
        );
        second.RunReal(() => false, 3);

        Assert.Equal(owner, PlayerId(second));
        Assert.Equal(ownerGems + PouchGems, second.Amount(Gems));
        var entries = second.Factory.Get<PaymentsHistory>().GetHistory().Where(PaymentsHistory.ShouldCountPayment);
        Assert.Equal(payment.Id, Assert.Single(entries).id);
        Assert.Empty(Server.Store.OpenPendings(owner));
        Assert.Empty(Server.Store.OpenPendings(buyer));
        Assert.DoesNotContain(second.Errors, e => e.Contains("CompletePurchase") || e.Contains("recovery failed"));

        second.Restart(toBoard: false);
        DevServerPurchases.Ready(second);
        second.Host.Step(120);
        second.RunReal(() => false, 3);
        Assert.Equal(ownerGems + PouchGems, second.Amount(Gems));
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(payment.Id)!.State);
    }

    // A second pouch is paid while the restore writes down the first one it keeps for the account's game, before that
    // game is written: the local game is already being dropped, so the pouch must not be written into it, and comes
    // to the account's game with the first, each granted once.
    [Fact]
    public void A_purchase_paid_while_the_restore_keeps_the_earlier_one_comes_to_the_accounts_game_too()
    {
        var (owner, ownerGems) = AccountsGame();
        using var second = _purchases.Start("card");
        var before = second.Amount(Gems);
        BuyPouch(second);
        Assert.True(DevServerPurchases.Pay(second, "card", "Pay"));
        Assert.True(DevServerPurchases.Finished(second), string.Join("; ", second.Errors));
        Assert.True(second.RunReal(() => second.Amount(Gems) == before + PouchGems, 20));

        // The second pouch waits on the bank's page while the player signs in.
        BuyPouch(second);
        Assert.True(DevServerPurchases.Answer(second, TestPaymentStep.CardDetails, "Pay"));
        Assert.True(second.RunReal(() => DevServerPurchases.Sheet(second, TestPaymentStep.BankConfirmation) != null));
        var held = new HeldFlushes(Prefs.Store);
        Prefs.Store = held;
        try
        {
            // The test account's sign-in finishes under the bank's page, which its own sheet does not open over.
            var link = second
                .Factory.Get<Orvane.Rpc.GameServerHub>()
                .RegisterIdentity(EnumClientIdentifier.VK, AccountDesk.Account("vk", "ada")!.UserId);
            Assert.True(second.RunReal(() => held.Waiting, 40), string.Join("; ", second.Errors));
            Assert.NotEqual(owner, PlayerId(second));
            Assert.True(DevServerPurchases.Answer(second, TestPaymentStep.BankConfirmation, "Pay"));
            Assert.True(second.RunReal(() => second.Amount(Gems) == before + 2 * PouchGems, 30));
            second.Host.Step(60);
            held.Release();
            Assert.True(second.RunReal(() => link.IsCompleted, 20));
            Assert.True(
                second.RunReal(() => PlayerId(second) == owner && second.Amount(Gems) == ownerGems + 2 * PouchGems, 60),
                $"{PlayerId(second)} {second.Amount(Gems)} " + string.Join("; ", second.Errors)
            );
            second.RunReal(() => false, 3);
            Assert.Equal(ownerGems + 2 * PouchGems, second.Amount(Gems));
        }
        finally
        {
            held.Release();
            Prefs.Store = held.Inner;
        }
    }

    // Preferences whose write of the purchases a restore keeps is held until released, as on a slow disk; other
    // writes go on.
    private sealed class HeldFlushes(IStoredPreferences inner) : IStoredPreferences
    {
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public IStoredPreferences Inner => inner;

        public bool Waiting { get; private set; }

        public void Release() => _released.TrySetResult();

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public bool Flush(TimeSpan patience) => inner.Flush(patience);

        public async Task<bool> FlushAsync(TimeSpan patience)
        {
            if (Waiting || !inner.HasKey(Orvane.Game.Payments.CarriedPurchases.PrefsKey))
                return await inner.FlushAsync(patience);
            Waiting = true;
            await _released.Task;
            return await inner.FlushAsync(patience);
        }
    }
}
