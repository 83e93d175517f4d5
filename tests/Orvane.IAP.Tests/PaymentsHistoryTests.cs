/*
 * Checks how the payment history stores entries, matches requests to them and derives counts, sums
 * and spending categories. Entries come in two ways: through the pending and status calls with a
 * Request, or through Load with a DataGame when a test needs chosen times, ids or prices. Each
 * test builds its own history over a clock set to Now, so interval figures do not depend on the
 * real time.
 */
using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.IAP.Tests;

public class PaymentsHistoryTests
{
    private const long Now = 1_700_000_000;
    private readonly ManualClock _time = new(Now);

    /// <summary>
    /// Result is left at its default, which the tests below count as OK; a test that needs a
    /// failure sets it afterwards.
    /// </summary>
    private static PurchaseRequest Request(string sku, string txId, string payload = "", double price = 100) =>
        new()
        {
            SKU = sku,
            TransactionID = txId,
            Payload = payload,
            Offer = new Offer(sku, price, price, "", [new ItemAmount { proto_id = 1 }], EnumOfferId.None),
        };

    [Fact]
    public void An_empty_history_answers_zero_everywhere()
    {
        var history = new PaymentsHistory(_time);
        var rfm = new UserRFMHistoryBased(history, new GameTime());
        Assert.Equal(
            (0.0, 0f, 0, 0, 0L, 0L),
            (
                history.GetGrossPaymentsSum(),
                history.GetPaymentsSumInInterval(86400),
                history.GetPaymentsCountInInterval(86400),
                history.GetPaymentsCount(),
                history.GetLastCompletedPaymentTime(),
                history.GetPrevCompletedPaymentTime()
            )
        );
        Assert.Equal(EnumPlayerRFMCategory.StarterPack, rfm.GetCategory());
        // With no payment there is no elapsed time, and int.MinValue marks that; a caller must
        // check for it before treating the result as a duration.
        Assert.Equal(int.MinValue, rfm.GetTimeSinceMostRecentPayment());
    }

    [Fact]
    public void Entries_are_matched_by_order_id_then_by_payload()
    {
        var history = new PaymentsHistory(_time);
        history.SavePendingPayment(Request("pack", "tx-a", "p1"));
        // Same SKU, other order id: a second entry is made, so the SKU alone never joins two
        // payments.
        history.SavePendingPayment(Request("pack", "tx-b", "p2"));
        Assert.Equal(2, history.GetHistory().Count);

        history.UpdatePendingPaymentStatus(Request("pack", "tx-a", "p1"), EnumClientPaymentStatus.Verified);
        Assert.Equal(EnumClientPaymentStatus.Verified, history.GetHistory()[0].status);

        // The payload is written with the status; then an unknown order id finds the entry by it.
        history.UpdatePendingPaymentStatus(Request("pack", "tx-b", "p2"), EnumClientPaymentStatus.Verified);
        // No entry has tx-new, so payload p2 leads to the second one, which keeps its own order
        // id, tx-b.
        Assert.True(history.FindRelevantEntry(Request("pack", "tx-new", "p2"), out var byPayload));
        Assert.Equal("tx-b", byPayload.order_id);
        // Now neither the order id nor a payload matches, so a third entry is added.
        history.SavePendingPayment(Request("pack", "tx-new"));
        Assert.Equal(3, history.GetHistory().Count);
    }

    [Fact]
    public void Only_verified_or_complete_ok_entries_count()
    {
        var history = new PaymentsHistory(_time);
        var request = Request("pack", "tx-1", price: 149.5);
        history.SavePendingPayment(request);
        Assert.Equal(0, history.GetPaymentsCount());

        history.UpdatePendingPaymentStatus(request, EnumClientPaymentStatus.Verified);
        Assert.Equal(1, history.GetPaymentsCount());
        Assert.Equal(149.5, history.GetGrossPaymentsSum());

        // The update copies the request's result into the entry, so a Complete status with a
        // failed result takes the payment out of the count again.
        request.Result = EnumBillingPaymentResult.ErrVerify;
        history.UpdatePendingPaymentStatus(request, EnumClientPaymentStatus.Complete);
        Assert.Equal(0, history.GetPaymentsCount());
    }

    // A payment granted by one road and brought again by another that fails keeps its grant; one never granted takes
    // the failure.
    [Fact]
    public void A_failure_is_recorded_only_in_an_entry_not_granted()
    {
        var history = new PaymentsHistory(_time);
        var granted = Request("pack", "tx-1");
        // Nothing was saved for tx-1 before: the status update adds the entry itself.
        history.UpdatePendingPaymentStatus(granted, EnumClientPaymentStatus.Verified);
        var failed = Request("pack", "tx-2");
        history.SavePendingPayment(failed);

        // The first request is a new object that shares only its order id with the granted one, as
        // when a payment arrives again.
        foreach (var request in new[] { Request("pack", "tx-1"), failed })
        {
            request.Result = EnumBillingPaymentResult.ErrAlreadyPurchased;
            history.UpdateBillingResultInPayment(request);
        }

        Assert.Equal(
            [EnumBillingPaymentResult.OK, EnumBillingPaymentResult.ErrAlreadyPurchased],
            history.GetHistory().Select(e => e.result)
        );
        Assert.Equal(1, history.GetPaymentsCount());
    }

    [Fact]
    public void Interval_figures_leave_out_future_stamps_and_the_30_day_ones_leave_out_today()
    {
        var history = new PaymentsHistory(_time);
        // Read as UTC, Now is 80,000 seconds past midnight. Ten seconds ago is therefore still
        // today, while five seconds before midnight is 80,005 seconds ago: yesterday, yet within
        // the last 86,400. The third stamp reduces to Now - Interval31d, the very edge of the long
        // window, which is measured back from Now and not from midnight.
        var today = (long)_time.CurrentTime.Date.ToStamp();
        long[] stamps =
        [
            Now + 1,
            Now - 10,
            today - BillingSpending.Interval31d + (Now - today),
            today - 5,
            Now - 40 * 86400,
        ];
        var data = new DataGame();
        for (var i = 0; i < stamps.Length; i++)
            data.client_payments.Add(
                new DataClientPayment
                {
                    id = (uint)i + 1,
                    sku = "s" + i,
                    price = 10,
                    timestamp = stamps[i],
                    status = EnumClientPaymentStatus.Complete,
                }
            );
        history.Load(data);

        // The last day holds the payment ten seconds ago and the one earlier today, not the one a second ahead.
        Assert.Equal(2, history.GetPaymentsCountInInterval(86400));
        // Earlier today is out; exactly 31 days old counts; 40 days old and the future stamp do not.
        Assert.Equal(2, BillingSpending.GetPaymentsCountLast30dExcludeToday(history, _time));
        // Two payments of 10 each, the same two as counted above.
        Assert.Equal(20u, BillingSpending.GetLtvLast30dExcludeToday(history, _time));
    }

    [Fact]
    public void New_ids_rise_above_loaded_and_cleared_ones_and_follow_the_server_id()
    {
        var history = new PaymentsHistory(_time);
        var data = new DataGame();
        data.client_payments.Add(new DataClientPayment { id = 41, sku = "old" });
        history.Load(data);
        // Clear drops the entries but not the highest id seen, so the next is 42 and not 1.
        history.Clear();
        history.SavePendingPayment(Request("a", "tx-1"));
        Assert.Equal(42u, history.GetHistory()[0].id);

        history.SetIDProvider(new FixedId(900));
        history.SavePendingPayment(Request("b", "tx-2"));
        // Without a provider, numbering goes on from the highest id used, 900, and not from the
        // last local one, 42.
        history.SetIDProvider(null);
        history.SavePendingPayment(Request("c", "tx-3"));
        Assert.Equal([42u, 900u, 901u], history.GetHistory().Select(e => e.id));
    }

    /// <summary>
    /// In the Dolphin case the last three average 5; counting the 100 as well would give 28.75,
    /// above the 20 that already makes a SuperWhale. A shorter history is divided by its own
    /// length: a single 20 averages 20, not 6.67.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 0 }, EnumPlayerRFMCategory.StarterPack)]
    [InlineData(new uint[] { 4 }, EnumPlayerRFMCategory.Minnow)]
    [InlineData(new uint[] { 100, 5, 5, 5 }, EnumPlayerRFMCategory.Dolphin)]
    [InlineData(new uint[] { 14, 16, 15 }, EnumPlayerRFMCategory.Whale)]
    [InlineData(new uint[] { 20 }, EnumPlayerRFMCategory.SuperWhale)]
    public void The_spending_category_averages_the_last_three_prices(uint[] prices, EnumPlayerRFMCategory expected)
    {
        var history = new PaymentsHistory(_time);
        var data = new DataGame();
        // The entries share one default timestamp, so "last" here means last in the list.
        foreach (var price in prices)
            data.client_payments.Add(new DataClientPayment { price = price, sku = "s" });
        history.Load(data);
        Assert.Equal(expected, new RFMBasedOnSpending().GetCategoryForHistory(history));
    }

    private sealed class FixedId(uint id) : PaymentsHistory.IEntryIDProvider
    {
        public uint HistoryEntryID(PurchaseRequest request) => id;
    }
}
