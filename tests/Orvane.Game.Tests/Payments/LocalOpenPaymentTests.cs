using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>
/// A developer run's test payments on this device that the game stopped with: the sheet left up when the window
/// closed, a kill before the grant was kept, and one after it. Each comes back at the next start, is finished or
/// refused there, and is granted once.
/// </summary>
public class LocalOpenPaymentTests
{
    private const string Gems = "@item/stocks/gem";
    private const string Pouch = "tirra.gems.pouch";
    private const int PouchGems = 80;

    private static int Granted(TestGame game) =>
        game.Factory.Get<PaymentsHistory>().GetHistory().Count(PaymentsHistory.ShouldCountPayment);

    [Theory]
    [InlineData("Pay", false)]
    [InlineData("Cancel", false)]
    [InlineData("Pay", true)]
    public void A_sheet_the_game_stopped_with_is_asked_again_at_the_next_start(string answer, bool killed)
    {
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);
        game.Factory.Get<Orvane.IAP.Billing>().Purchase(Pouch);
        game.Host.Step(30);
        Assert.Single(LocalPaymentAPI.Load(), p => p.Sku == Pouch && !p.Paid);

        if (killed)
            game.KillAndStart();
        else
            game.Restart(toBoard: false);
        Assert.True(game.AnswerTestStore(answer), "the open payment's sheet did not come back");
        game.Host.Step(60);

        var paid = answer == "Pay";
        Assert.Equal(before + (paid ? PouchGems : 0), game.Amount(Gems));
        Assert.Equal(paid ? 1 : 0, Granted(game));
        Assert.Empty(LocalPaymentAPI.Load());

        // Finished or refused, it is never asked again.
        game.Restart(toBoard: false);
        Assert.False(game.AnswerTestStore(), "a finished payment was asked again");
        Assert.Equal(before + (paid ? PouchGems : 0), game.Amount(Gems));
    }

    [Fact]
    public void A_paid_payment_killed_before_its_grant_was_kept_is_granted_at_the_next_start_and_once_after_it()
    {
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);
        var api = game.Factory.Get<PaymentAPI>();
        var toPipeline = api.OnPurchased!;
        TestGame.FileSnapshot? paid = null;
        api.OnPurchased = request =>
        {
            paid ??= game.FilesNow();
            toPipeline(request);
        };
        game.BuyOnTestStore(Pouch);
        game.Host.Step(30);
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        var open = LocalPaymentAPI.Load();
        Assert.Empty(open);

        // Killed as the sheet was paid: the save holds no grant, the store holds the payment as paid, and the next
        // start grants it without asking.
        game.KillAndStart(paid!);
        game.Host.RunUntil(() => game.Amount(Gems) == before + PouchGems, 600);
        Assert.False(game.AnswerTestStore(), "a paid payment was asked again");
        Assert.Equal(1, Granted(game));
        Assert.Empty(LocalPaymentAPI.Load());

        // Killed after the grant was kept but before the store forgot the payment: presented again, granted once.
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Prefs.Store.SetString(
            LocalPaymentAPI.OpenPaymentsKey,
            System.Text.Json.JsonSerializer.Serialize(
                new[]
                {
                    new LocalPaymentAPI.OpenPayment
                    {
                        Order = entry.order_id!,
                        Sku = Pouch,
                        Payload = entry.payload ?? "",
                        Paid = true,
                    },
                }
            )
        );
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => LocalPaymentAPI.Load().Count == 0, 600);
        game.Host.Step(60);
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(1, Granted(game));
        Assert.Equal(
            EnumClientPaymentStatus.Complete,
            Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory()).status
        );
    }

    // The pipeline may keep the grant in the save as soon as it hears of the payment: the preferences' file holds the
    // payment as paid by then, so a kill after the save presents it again, for the history to grant once.
    [Fact]
    public void A_paid_test_payment_is_on_disk_as_paid_when_the_pipeline_hears_of_it()
    {
        var previous = Prefs.Store;
        var prefs = new Backends.FlushedPrefs();
        Prefs.Store = prefs;
        try
        {
            var api = new LocalPaymentAPI(developerMode: true, confirm: _ => Task.FromResult(true));
            List<LocalPaymentAPI.OpenPayment>? onDisk = null;
            api.OnPurchased = _ =>
            {
                Prefs.Store = prefs.AfterKill();
                onDisk = LocalPaymentAPI.Load();
                Prefs.Store = prefs;
            };
            api.Purchase(Pouch, "payload-1");
            Assert.NotNull(onDisk);
            Assert.Equal((Pouch, true), (Assert.Single(onDisk).Sku, onDisk[0].Paid));
        }
        finally
        {
            Prefs.Store = previous;
        }
    }

    // A disk that holds the paid payment's write holds the grant, never the frame: the window draws on meanwhile, and
    // the pipeline hears of the payment once the file holds it as paid.
    [Fact]
    public void A_paid_test_payment_waits_for_a_slow_disk_while_the_frames_go_on()
    {
        if (!StalledPreferences.Possible)
            return;
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);
        var api = game.Factory.Get<PaymentAPI>();
        var toPipeline = api.OnPurchased!;
        var prefsFile = Path.Combine(game.DataFolder, Orvane.Game.Shell.GameEntry.PreferencesFile);
        List<LocalPaymentAPI.OpenPayment>? onDisk = null;
        api.OnPurchased = request =>
        {
            onDisk = System.Text.Json.JsonSerializer.Deserialize<List<LocalPaymentAPI.OpenPayment>>(
                System
                    .Text.Json.JsonDocument.Parse(File.ReadAllText(prefsFile))
                    .RootElement.GetProperty(LocalPaymentAPI.OpenPaymentsKey)
                    .GetString()!
            );
            toPipeline(request);
        };
        using (var disk = StalledPreferences.Of(game))
        {
            game.Factory.Get<Billing>().Purchase(Pouch);
            Assert.True(game.AnswerTestStore(untilHeard: false));
            game.Host.Step(60);
            Assert.Null(onDisk);
            Assert.Equal(before, game.Amount(Gems));
            disk.Release();
        }
        Assert.True(game.RunReal(() => game.Amount(Gems) == before + PouchGems, 30), "the payment was not granted");
        Assert.NotNull(onDisk);
        Assert.Equal((Pouch, true), (Assert.Single(onDisk).Sku, onDisk[0].Paid));
        Assert.Equal(1, Granted(game));
    }
}
