/*
 * Puts a pending restore payment row straight into the game's own store, runs one handling pass,
 * and checks both the row's final status and the logged refusal.
 */
using Orvane.Core;
using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Tests.Pendings;

public sealed class RestorePaymentPendingTests
{
    // The game's own service, as start-up binds it: the pending is refused by its handler, which says why.
    [Fact]
    public void A_restore_payment_pending_reaching_the_game_is_refused_with_its_id_and_sku_logged()
    {
        using var game = TestGame.New();
        var store = game.Factory.Get<IPendingsRepository>();
        var pending = new DataPending
        {
            id = 9_001,
            purpose = EnumPendingPurpose.RestorePayment,
            status = EnumPendingStatus.Pending,
        };
        // The sku here must match the one in the expected log line; the payment id is not
        // asserted.
        pending.SetPayload("""{"sku":"gems_pouch","internal_payment_id":77}""");
        store.Add(pending);

        game.Factory.Get<IPendingsService>().HandlePendings();

        // Single also proves the refused row stays in the store, exactly once, under its purpose.
        var row = store.Get(EnumPendingPurpose.RestorePayment, p => p.id == 9_001).Single();
        Assert.Equal(EnumPendingStatus.RejectedPurpose, row.status);
        Assert.Contains(game.Lines, l => l.Contains("Restore payment pending refused, id=9001, sku 'gems_pouch'"));
    }
}
