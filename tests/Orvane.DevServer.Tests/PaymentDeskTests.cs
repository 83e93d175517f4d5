/*
 * Follows card and test store payments through a development server, from registration to payment,
 * completion, cancellation or expiry. Most tests start a server, sign in one or more ClientGame
 * devices, register a payment through OpenPayment and then send requests through Call, checking
 * both the answers and what the server's store holds. A card payment is invoiced, answered by a
 * post to its confirmation page, validated and completed, in that order. Between being paid and
 * being completed it is held for its player as an open pending. One test drives PlayerStore alone,
 * to make a database write fail halfway.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not run beside other tests
/// of the "dev server" collection.
/// </summary>
[Collection("dev server")]
public class PaymentDeskTests
{
    /// <summary>
    /// Registers a purchase and returns the id the server gave it, which the later requests name.
    /// Hub.Call returns true when the call failed, hence the Assert.False with the error as its
    /// message.
    /// </summary>
    private static async Task<ulong> OpenPayment(ClientGame client, string sku)
    {
        var rpc = new CREATE_PURCHASE();
        rpc.req.purchase = new PurchaseData { sku = sku, payment_source = EnumPaymentSource.YookassaIAP };
        Assert.False(await client.Hub.Call(rpc, default), rpc.GetError()?.ToString());
        return rpc.rsp.payment_id;
    }

    /// <summary>
    /// Sends a request that must be answered and hands the same object back, so a caller can read
    /// rsp in one expression. A refusal the server expresses as a status, such as INVALID_PAYMENT,
    /// still passes here; only a failed call stops the test.
    /// </summary>
    private static async Task<T> Call<T>(ClientGame client, T rpc)
        where T : Orvane.Records.IRpc
    {
        Assert.False(await client.Hub.Call(rpc, default), rpc.GetError()?.ToString());
        return rpc;
    }

    [Fact]
    public async Task A_card_payment_is_paid_on_its_confirmation_page_validated_and_completed_only_once()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("card"), f.Server.Gateway, "device-card");
        using var other = new ClientGame(f.ClientFolder("other"), f.Server.Gateway, "device-other");
        client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        other.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await client.Hub.Startup();
        await other.Hub.Startup();
        var id = await OpenPayment(client, "tirra.gems.pouch");

        // The token and email are the ones accepted further down, so the refusal comes from the
        // sender alone: the payment belongs to the other device.
        var foreign = new YOOKASSA_CREATE_PAYMENT();
        foreign.req.payment_id = id;
        foreign.req.payment_token = "test_abc";
        foreign.req.email = "a@b.c";
        Assert.Equal(YookassaCreatePaymentStatus.INVALID_PAYMENT, (await Call(other, foreign)).rsp.status);
        // Now the owner asks and only the token differs from the accepted request. Neither refusal
        // uses the payment up, as the next request invoices it.
        var wrongToken = new YOOKASSA_CREATE_PAYMENT();
        wrongToken.req.payment_id = id;
        wrongToken.req.payment_token = "real-token";
        wrongToken.req.email = "a@b.c";
        Assert.Equal(YookassaCreatePaymentStatus.INVALID_PAYMENT, (await Call(client, wrongToken)).rsp.status);

        var create = new YOOKASSA_CREATE_PAYMENT();
        create.req.payment_id = id;
        create.req.payment_token = "test_abc";
        create.req.email = "a@b.c";
        await Call(client, create);
        Assert.Equal(YookassaCreatePaymentStatus.OK_PAYMENT_PENDING, create.rsp.status);
        // The page's address carries the payment id and a key. The posts below show that the id
        // alone does not open it.
        Assert.StartsWith(f.Server.Address + PaymentDesk.ConfirmPath + id + "?key=", create.rsp.url);
        // Nobody has answered the page yet, so validation tells the client to ask again, and
        // completion is refused as out of order.
        Assert.Equal(YookassaValidatePaymentStatus.TRY_AGAIN, (await Call(client, Validate(id))).rsp.status);
        var early = new COMPLETE_PURCHASE();
        early.req.payment_id = id;
        Assert.Equal(CompletePurchaseStatus.INVALID_STATE, (await Call(client, early)).rsp.status);

        using var http = new HttpClient();
        var guessed = await http.PostAsync(f.Server.Address + PaymentDesk.ConfirmPath + id + "?key=0&answer=pay", null);
        Assert.False(guessed.IsSuccessStatusCode);
        // Changes just the last character of the key: an 'a' becomes 'b' and anything else becomes
        // 'a', so the result differs from the real key whatever it ends in.
        var nearMiss = create.rsp.url[..^1] + (create.rsp.url[^1] == 'a' ? 'b' : 'a');
        Assert.False((await http.PostAsync(nearMiss + "&answer=pay", null)).IsSuccessStatusCode);
        Assert.True((await http.PostAsync(create.rsp.url + "&answer=pay", null)).IsSuccessStatusCode);
        // The key is right this time, but the payment has its answer, and a later cancel must not
        // undo it.
        Assert.False((await http.PostAsync(create.rsp.url + "&answer=cancel", null)).IsSuccessStatusCode);
        // The paid payment waits for its player on the server until it is completed.
        var player = f.Server.Store.FindPayment(id)!.PlayerId;
        var held = Assert.Single(f.Server.Store.OpenPendings(player));
        Assert.Equal(EnumPendingPurpose.RestorePayment, held.Purpose);
        // The comma after the id closes the number, so payment 1 would not be matched by a payload
        // for payment 12.
        Assert.Contains("\"internal_payment_id\":" + id + ",", held.Payload);
        Assert.Contains("\"explicit_tx_id\":\"" + create.rsp.tx_id + "\"", held.Payload);
        var paid = await Call(client, Validate(id));
        Assert.Equal(
            (YookassaValidatePaymentStatus.OK, EnumPaymentMethod.BankCard),
            (paid.rsp.status, paid.rsp.payment_method)
        );

        // The same completion is sent twice. The first delivers the payment and the second is
        // refused by its state, so a repeated request cannot deliver twice.
        var statuses = new List<CompletePurchaseStatus>();
        for (var i = 0; i < 2; i++)
        {
            var complete = new COMPLETE_PURCHASE();
            complete.req.payment_id = id;
            statuses.Add((await Call(client, complete)).rsp.status);
        }
        Assert.Equal([CompletePurchaseStatus.OK, CompletePurchaseStatus.INVALID_STATE], statuses);
        // Completion also closes the pending, so the player is not handed the payment again, and
        // validation now reports it as completed instead of OK.
        Assert.Empty(f.Server.Store.OpenPendings(player));
        Assert.Equal(YookassaValidatePaymentStatus.PAYMENT_COMPLETED, (await Call(client, Validate(id))).rsp.status);
    }

    // A device pays for two pouches, one completed and one paid but not yet delivered, and then signs in with the
    // account another device keeps: both payments go with it to the account's player, the undelivered one's pending
    // waits for that player, and the session the device had before still gets its answers.
    [Fact]
    public async Task A_restore_hands_the_callers_payments_to_the_restored_player_who_is_answered_for_them()
    {
        await using var f = await ServerFixture.StartAsync();
        using var owner = new ClientGame(f.ClientFolder("owner"), f.Server.Gateway, "device-owner");
        using var buyer = new ClientGame(f.ClientFolder("buyer"), f.Server.Gateway, "device-buyer");
        using var stranger = new ClientGame(f.ClientFolder("stranger"), f.Server.Gateway, "device-stranger");
        foreach (var client in new[] { owner, buyer, stranger })
        {
            client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
            await client.Hub.Startup();
        }
        // With keep_my_data set, the owner's present game is tied to this sign-in. The buyer's
        // later restore with the same id_type and id_value, but without the flag, therefore leads
        // to the owner's player.
        var keep = new RESTORE_GAME();
        keep.req.id_type = EnumClientIdentifier.VK;
        keep.req.id_value = "owner-signs-in-here";
        keep.req.keep_my_data = true;
        Assert.Equal(RestoreGameStatus.Success, (await Call(owner, keep)).rsp.status);
        // Read before the buyer restores, so that both ids are at hand when the move from one to
        // the other is checked.
        var ownerId = owner.Controller.PlayerId;
        var buyerId = buyer.Controller.PlayerId;

        // Takes a new payment of the buyer as far as paid: registered, invoiced and confirmed on
        // its page, but not completed.
        async Task<ulong> Paid()
        {
            var id = await OpenPayment(buyer, "tirra.gems.pouch");
            var create = new YOOKASSA_CREATE_PAYMENT();
            create.req.payment_id = id;
            create.req.payment_token = "test_abc";
            create.req.email = "a@b.c";
            await Call(buyer, create);
            using var http = new HttpClient();
            Assert.True((await http.PostAsync(create.rsp.url + "&answer=pay", null)).IsSuccessStatusCode);
            return id;
        }
        var delivered = await Paid();
        var waiting = await Paid();
        Assert.Equal(CompletePurchaseStatus.OK, (await Call(buyer, Complete(delivered))).rsp.status);
        // Two payments were paid and one completed, so one pending is left: that of the waiting
        // payment.
        Assert.Single(f.Server.Store.OpenPendings(buyerId));

        var restore = new RESTORE_GAME();
        restore.req.id_type = EnumClientIdentifier.VK;
        restore.req.id_value = "owner-signs-in-here";
        Assert.Equal(RestoreGameStatus.Success, (await Call(buyer, restore)).rsp.status);
        Assert.Equal(ownerId, restore.rsp.state.player.id);

        // Both payments change hands, the completed one too, and MovedFrom keeps the id of the
        // player they came from.
        foreach (var id in new[] { delivered, waiting })
            Assert.Equal(
                (ownerId, buyerId),
                (f.Server.Store.FindPayment(id)!.PlayerId, f.Server.Store.FindPayment(id)!.MovedFrom)
            );
        Assert.Empty(f.Server.Store.OpenPendings(buyerId));
        var held = Assert.Single(f.Server.Store.OpenPendings(ownerId));
        Assert.Contains("\"internal_payment_id\":" + waiting + ",", held.Payload);
        // The restore ended the owner's sessions on other devices; the session of the restored game's login, as the
        // owner, and the old session's completion are both answered; no other player is.
        using var restored = new ClientGame(f.ClientFolder("owner"), f.Server.Gateway, "device-owner");
        restored.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await restored.Hub.Startup();
        Assert.Equal(ownerId, restored.Controller.PlayerId);
        Assert.Equal(YookassaValidatePaymentStatus.OK, (await Call(restored, Validate(waiting))).rsp.status);
        // The stranger differs from the buyer in having no tie to the payment, neither as its
        // player nor as the one it was moved from, and is refused for validation and completion
        // alike.
        Assert.Equal(
            YookassaValidatePaymentStatus.INVALID_PAYMENT,
            (await Call(stranger, Validate(waiting))).rsp.status
        );
        Assert.Equal(CompletePurchaseStatus.INVALID_PAYMENT, (await Call(stranger, Complete(waiting))).rsp.status);
        // Sent on the buyer's session from before the restore, although the payment now belongs to
        // the owner. It closes the pending under the owner's id.
        Assert.Equal(CompletePurchaseStatus.OK, (await Call(buyer, Complete(waiting))).rsp.status);
        Assert.Empty(f.Server.Store.OpenPendings(ownerId));
        // A completion sent again after the restore, its first answer lost, is told the payment was completed.
        Assert.Equal(CompletePurchaseStatus.INVALID_STATE, (await Call(restored, Complete(delivered))).rsp.status);
        Assert.Equal(CompletePurchaseStatus.INVALID_STATE, (await Call(restored, Complete(waiting))).rsp.status);

        // A second restore of the same game moves nothing more, and the buyer's own new payments stay its own.
        Assert.Equal(RestoreGameStatus.Success, (await Call(buyer, restore)).rsp.status);
        // A payment registered after the restore stays with the buyer and has a MovedFrom of 0,
        // the value for one that was not moved.
        var later = await OpenPayment(buyer, "tirra.gems.pouch");
        Assert.Equal(
            (buyerId, 0ul),
            (f.Server.Store.FindPayment(later)!.PlayerId, f.Server.Store.FindPayment(later)!.MovedFrom)
        );
    }

    /// <summary>
    /// Runs once for each outcome of the test store: a paid report leaves the sandbox pending and
    /// an unpaid one the cancel pending. In both cases the first valid report settles the payment.
    /// </summary>
    [Theory]
    [InlineData(true, EnumPendingPurpose.RuStoreIAPSandbox)]
    [InlineData(false, EnumPendingPurpose.RuStoreIAPCancel)]
    public async Task The_test_stores_report_leaves_the_player_a_pending_once(bool paid, EnumPendingPurpose purpose)
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("store"), f.Server.Gateway, "device-store");
        client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await client.Hub.Startup();
        var id = await OpenPayment(client, "tirra.gems.pouch");
        var player = f.Server.Store.FindPayment(id)!.PlayerId;
        // The report names its player and payment only inside this Base64 text of a JSON object,
        // so both ids must be the real ones for the report to find the payment.
        var payload = Convert.ToBase64String(
            Encoding.UTF8.GetBytes(
                "{\"player_id\":" + player + ",\"payment_id\":" + id + ",\"tx_id\":\"\",\"ctime\":0}"
            )
        );
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", f.Server.DeveloperToken);
        var report = new
        {
            developer_payload = payload,
            product_id = "tirra.gems.pouch",
            paid,
        };

        // The payload is right but the product is not the one registered. The with expression
        // makes a changed copy, so report itself stays valid for the two posts that follow.
        Assert.False(
            (
                await http.PostAsJsonAsync(
                    f.Server.Address + "/dev/store/purchase",
                    report with
                    {
                        product_id = "other",
                    }
                )
            ).IsSuccessStatusCode
        );
        Assert.True((await http.PostAsJsonAsync(f.Server.Address + "/dev/store/purchase", report)).IsSuccessStatusCode);
        // The identical report again: it is refused, and the single pending below shows that it
        // added nothing.
        Assert.False(
            (await http.PostAsJsonAsync(f.Server.Address + "/dev/store/purchase", report)).IsSuccessStatusCode
        );

        var pending = Assert.Single(f.Server.Store.OpenPendings(player));
        Assert.Equal(purpose, pending.Purpose);
        Assert.Contains("\"internal_payment_id\":" + id, pending.Payload);
        Assert.Contains("\"sku\":\"tirra.gems.pouch\"", pending.Payload);
    }

    // A pending that cannot be written takes the payment's move back with it, so the report can be made again.
    [Fact]
    public async Task A_paid_move_whose_pending_fails_leaves_the_payment_open()
    {
        var folder = Directory.CreateTempSubdirectory("tirra-move-").FullName;
        try
        {
            var path = Path.Combine(folder, "db");
            var store = new PlayerStore(path);
            var player = await store.RegisterAsync("1.0", 0);
            var id = await store.AddPaymentAsync(player.Id, "gems_small", EnumPaymentSource.Debug, 0);
            // A second connection to the same file adds a trigger that aborts each insert into
            // pendings, which makes the second half of the move fail without touching the store's
            // code.
            using (var side = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
            {
                side.Open();
                using var trigger = side.CreateCommand();
                trigger.CommandText =
                    "CREATE TRIGGER no_pendings BEFORE INSERT ON pendings BEGIN SELECT RAISE(ABORT, 'full'); END;";
                trigger.ExecuteNonQuery();
            }
            // Each call makes the same move, allowed only from Created, so the test can repeat it
            // once the cause of the failure is gone.
            Task<bool> Move() =>
                store.MovePaymentWithPendingAsync(
                    id,
                    [PaymentDesk.Created],
                    PaymentDesk.Paid,
                    "inv-1",
                    EnumPendingPurpose.RuStoreIAPSandbox,
                    "{}",
                    0
                );
            // RAISE(ABORT) undoes only the statement that hit the trigger. That the payment still
            // reads Created shows the whole move was given up, not just the insert.
            await Assert.ThrowsAnyAsync<Exception>(Move);
            Assert.Equal(PaymentDesk.Created, store.FindPayment(id)!.State);
            Assert.Empty(store.OpenPendings(player.Id));

            using (var side = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path))
            {
                side.Open();
                using var drop = side.CreateCommand();
                drop.CommandText = "DROP TRIGGER no_pendings;";
                drop.ExecuteNonQuery();
            }
            // With the trigger gone the same move succeeds. A further one returns false instead of
            // throwing, because the payment is no longer in Created, and adds no second pending.
            Assert.True(await Move());
            Assert.Equal(PaymentDesk.Paid, store.FindPayment(id)!.State);
            Assert.Single(store.OpenPendings(player.Id));
            Assert.False(await Move());
            Assert.Single(store.OpenPendings(player.Id));
        }
        finally
        {
            // Pooled connections keep the database file open after they are disposed, and on
            // Windows an open file would make the folder's deletion fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Sends the same valid report body each time and spoils one thing about the request, so each
    /// status can be traced to that one thing. The unspoiled request at the end must then succeed.
    /// </summary>
    [Fact]
    public async Task A_test_store_report_needs_the_developer_token_a_json_body_and_no_foreign_page()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("store"), f.Server.Gateway, "device-store");
        client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await client.Hub.Startup();
        var id = await OpenPayment(client, "tirra.gems.pouch");
        var player = f.Server.Store.FindPayment(id)!.PlayerId;
        var payload = Convert.ToBase64String(
            Encoding.UTF8.GetBytes(
                "{\"player_id\":" + player + ",\"payment_id\":" + id + ",\"tx_id\":\"\",\"ctime\":0}"
            )
        );
        var report = "{\"developer_payload\":\"" + payload + "\",\"product_id\":\"tirra.gems.pouch\",\"paid\":true}";
        var token = f.Server.DeveloperToken;
        // Builds a new message on each call, since an HttpRequestMessage can be sent only once. A
        // null token leaves the Authorization header out altogether.
        HttpRequestMessage Report(string? sent, string type = "application/json")
        {
            var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Address + "/dev/store/purchase")
            {
                Content = new StringContent(report, Encoding.UTF8),
            };
            // StringContent sets text/plain by default, so the type under test has to replace it.
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
            if (sent is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sent);
            return request;
        }
        // A browser adds an Origin header to a page's cross-site post. The token and body are
        // valid here, so the header alone earns the 403.
        var fromPage = Report(token);
        fromPage.Headers.Add("Origin", "http://evil.example");
        var forged = new (string Name, HttpRequestMessage Request, HttpStatusCode Status)[]
        {
            ("no token", Report(null), HttpStatusCode.Unauthorized),
            ("a wrong token", Report(token + "x"), HttpStatusCode.Unauthorized),
            ("a form post", Report(token, "application/x-www-form-urlencoded"), HttpStatusCode.UnsupportedMediaType),
            ("a web page", fromPage, HttpStatusCode.Forbidden),
        };
        using var http = new HttpClient();
        foreach (var (name, request, status) in forged)
        {
            using var answer = await http.SendAsync(request);
            Assert.True(status == answer.StatusCode, name + " got " + answer.StatusCode);
        }
        // Checked before the good report is sent, as that one leaves a pending of its own.
        Assert.Empty(f.Server.Store.OpenPendings(player));

        using var paid = await http.SendAsync(Report(token));
        Assert.Equal(HttpStatusCode.OK, paid.StatusCode);
        Assert.Single(f.Server.Store.OpenPendings(player));
    }

    /// <summary>
    /// Builds the request without sending it, so a test can choose which client sends it.
    /// </summary>
    private static COMPLETE_PURCHASE Complete(ulong id)
    {
        var rpc = new COMPLETE_PURCHASE();
        rpc.req.payment_id = id;
        return rpc;
    }

    /// <summary>The real time, moved on by hand.</summary>
    private sealed class LaterClock : TimeProvider
    {
        /// <summary>
        /// Added to the running real time, so time still passes between steps. Tests set it before
        /// a request to make the server see a later moment.
        /// </summary>
        public TimeSpan Ahead;

        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Ahead;
    }

    /// <summary>
    /// A request the desk accepts for an open payment of the sender: the token and email are those
    /// of the successful card payments above.
    /// </summary>
    private static YOOKASSA_CREATE_PAYMENT Invoice(ulong id)
    {
        var rpc = new YOOKASSA_CREATE_PAYMENT();
        rpc.req.payment_id = id;
        rpc.req.payment_token = "test_abc";
        rpc.req.email = "a@b.c";
        return rpc;
    }

    // The player closed the card form (nothing reaches the server), closed the bank's page unanswered, or answered
    // it: a payment nobody carries on expires, reads so, validates as cancelled and is never paid after; one answered
    // keeps its answer.
    [Theory]
    [InlineData("registered", PaymentDesk.Expired)]
    [InlineData("invoiced", PaymentDesk.Expired)]
    [InlineData("cancelled", PaymentDesk.Cancelled)]
    [InlineData("paid", PaymentDesk.Paid)]
    public async Task A_card_payment_nobody_carries_on_expires_and_an_answered_one_keeps_its_answer(
        string left,
        string state
    )
    {
        // The clock goes to the server at its start and is kept here, so moving Ahead moves the
        // running server's time.
        var clock = new LaterClock();
        await using var f = await ServerFixture.StartAsync(clock);
        using var client = new ClientGame(f.ClientFolder("card"), f.Server.Gateway, "device-card");
        client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await client.Hub.Startup();
        var id = await OpenPayment(client, "tirra.gems.pouch");
        using var http = new HttpClient();
        var url = "";
        if (left != "registered")
        {
            // Invoiced late in the registration's life: the invoice counts its own time.
            clock.Ahead = TimeSpan.FromSeconds(PaymentDesk.CardPaymentLifetime - 60);
            var invoice = await Call(client, Invoice(id));
            Assert.Equal(YookassaCreatePaymentStatus.OK_PAYMENT_PENDING, invoice.rsp.status);
            url = invoice.rsp.url;
            // Now 60 seconds past the registration's lifetime but only 120 seconds into the
            // invoice's. TRY_AGAIN shows that the payment is still open.
            clock.Ahead += TimeSpan.FromSeconds(120);
            Assert.Equal(YookassaValidatePaymentStatus.TRY_AGAIN, (await Call(client, Validate(id))).rsp.status);
            if (left is "cancelled" or "paid")
                Assert.True(
                    (
                        await http.PostAsync(url + "&answer=" + (left == "paid" ? "pay" : "cancel"), null)
                    ).IsSuccessStatusCode
                );
        }

        // A whole further lifetime. A payment only registered is now one lifetime old, and an
        // invoiced one is a lifetime plus 120 seconds past its invoice, so both are over.
        clock.Ahead += TimeSpan.FromSeconds(PaymentDesk.CardPaymentLifetime);
        // Validation goes first and the store is read after it, so the state checked is the one
        // the player's own request leaves behind.
        var validated = (await Call(client, Validate(id))).rsp.status;
        Assert.Equal(state, f.Server.Store.FindPayment(id)!.State);
        Assert.Equal(
            state == PaymentDesk.Paid
                ? YookassaValidatePaymentStatus.OK
                : YookassaValidatePaymentStatus.PAYMENT_CANCELED,
            validated
        );
        // The checks below are for payments that ended unpaid; a paid one rightly still has its
        // pending.
        if (state == PaymentDesk.Paid)
            return;
        // Over, it is neither invoiced again nor paid on its page, and nothing waits for the player.
        Assert.Equal(YookassaCreatePaymentStatus.PAYMENT_CANCELED, (await Call(client, Invoice(id))).rsp.status);
        // A payment that was only registered has no confirmation page to try.
        if (url.Length > 0)
            Assert.False((await http.PostAsync(url + "&answer=pay", null)).IsSuccessStatusCode);
        Assert.Equal(state, f.Server.Store.FindPayment(id)!.State);
        Assert.Empty(f.Server.Store.OpenPendings(f.Server.Store.FindPayment(id)!.PlayerId));
    }

    /// <summary>
    /// Builds the question a client asks after the confirmation page. The tests send it repeatedly
    /// for one payment, so its answer follows the state and asking does not settle a paid payment.
    /// </summary>
    private static YOOKASSA_VALIDATE_PAYMENT Validate(ulong id)
    {
        var rpc = new YOOKASSA_VALIDATE_PAYMENT();
        rpc.req.payment_id = id;
        return rpc;
    }
}
