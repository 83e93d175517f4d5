using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Email;
using Orvane.Game.Payments.TestForms;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>
/// A dev server on loopback and games that buy through its test payment forms: each game names the server, the back
/// end to take and the server's developer token, has an e-mail for the card form, and waits until billing is ready.
/// </summary>
public sealed class DevServerPurchases : IAsyncDisposable
{
    public const string Gems = "@item/stocks/gem";
    public const int CompletePurchase = 121;
    public const int CreateCardPayment = 300;
    public const int ValidateCardPayment = 301;

    private readonly string _root;

    private DevServerPurchases(string root, DevServerHost server)
    {
        _root = root;
        Server = server;
    }

    public DevServerHost Server { get; }

    public static async Task<DevServerPurchases> StartAsync()
    {
        var root = Directory.CreateTempSubdirectory("tirra-purchases-").FullName;
        return new DevServerPurchases(
            root,
            await DevServerHost.StartAsync(Path.Combine(root, "server.db"), 0, quiet: true, clock: TestClock.Device)
        );
    }

    public async ValueTask DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        await Server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// A new developer game on this server with the back end named ("card" or "store"), knowing the player's e-mail
    /// unless it is given as null.
    /// </summary>
    public TestGame Start(string backend, string? email = "player@example.com")
    {
        var game = StartUnready(backend, Server.DeveloperToken);
        Ready(game);
        if (email is not null)
            game.Factory.Get<IEmailProvider>().RegisterNewEmail(EnumEmailSource.ManualInput, email);
        // Written at once, so that a game killed later still has it.
        game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        return game;
    }

    /// <summary>A new developer game on this server with the back end named and the developer token given, not waited for.</summary>
    public TestGame StartUnready(string backend, string developerToken)
    {
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=" + Server.Gateway,
                    "PAYMENT_TEST_BACKEND=" + backend,
                    "SERVER_DEVELOPER_TOKEN=" + developerToken,
                ],
            }
        );
        return TestGame.NewDeveloper();
    }

    /// <summary>Waits, after a start or a restart, until the game is signed in to the server and billing is ready.</summary>
    public static void Ready(TestGame game)
    {
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        Assert.True(
            game.RunReal(() => game.Factory.Get<Orvane.IAP.Billing>().IsReady()),
            string.Join("; ", game.Errors)
        );
    }

    /// <summary>
    /// Waits until the game has heard the server finish the transaction of a purchase: the server counts a completion
    /// as it arrives and marks the payment completed before it answers, and the game's entry reads verified until that
    /// answer is back on the loop, however many frames that takes on a busy machine.
    /// </summary>
    public static bool Finished(TestGame game) =>
        game.RunReal(
            () =>
                game
                    .Factory.Get<Orvane.IAP.PaymentsHistory>()
                    .GetHistory()
                    .Any(e => e.status == EnumClientPaymentStatus.Complete),
            60
        );

    public static string Title(TestPaymentStep step) =>
        step switch
        {
            TestPaymentStep.StorePurchase => "Test store",
            TestPaymentStep.CardDetails => "Test card form",
            _ => "Test bank confirmation",
        };

    /// <summary>The open sheet of a step of the test forms, or null.</summary>
    public static UITestPaymentSheet? Sheet(TestGame game, TestPaymentStep step) =>
        game.Live<UITestPaymentSheet>()
            .FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model?.TextTitle.Value == Title(step));

    /// <summary>
    /// Waits for the sheet of the step, checks that it says it is a test and names what is paid for, and presses one
    /// of its buttons.
    /// </summary>
    public static bool Answer(TestGame game, TestPaymentStep step, string button)
    {
        // A sheet after the first waits for the server's answer, whose tries may each run to their own limit and be
        // tried again on a busy machine: the wait outlasts a few of them.
        if (!game.RunReal(() => Sheet(game, step) is not null, 60))
            return false;
        game.Host.Step(30);
        var sheet = Sheet(game, step)!;
        // The game's spinner turns from the purchase's start, but waits unseen behind the store's own form.
        Assert.False(game.Window<Orvane.Game.Payments.UIBillingSpinner>()?.Visuals?.ActiveSelf ?? false);
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        Assert.NotEqual("", sheet.Model.TextProduct.Value);
        Assert.NotEqual("", sheet.Model.TextPrice.Value);
        game.TapNode(sheet.Node, "Sheet/Buttons/" + button);
        return true;
    }

    /// <summary>
    /// Answers the sheets of one back end: the store's one sheet, or the card form and the bank's page; the last
    /// sheet gets <paramref name="lastButton"/>, the others "Pay".
    /// </summary>
    public static bool Pay(TestGame game, string backend, string lastButton)
    {
        TestPaymentStep[] steps =
            backend == "store"
                ? [TestPaymentStep.StorePurchase]
                : [TestPaymentStep.CardDetails, TestPaymentStep.BankConfirmation];
        for (var i = 0; i < steps.Length; i++)
            if (!Answer(game, steps[i], i == steps.Length - 1 ? lastButton : "Pay"))
                return false;
        return true;
    }
}
