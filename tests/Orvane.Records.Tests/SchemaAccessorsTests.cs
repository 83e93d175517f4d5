/*
 * Checks the hand-made accessors of the schema records at their edges: picking an entry from a
 * list by number, telling a null payload from an empty one, and the timing rules of a pending
 * entry. Each test builds its own record and passes times in as plain numbers, so no clock is
 * involved.
 */
using Orvane.Schema;

namespace Orvane.Records.Tests;

public sealed class SchemaAccessorsTests
{
    /// <summary>
    /// Health counts from 1: 2 picks the second entry, 1 and anything below picks the first, 3 and
    /// anything above the third. The item's own skin icon is not used while the list has entries.
    /// </summary>
    [Theory]
    [InlineData(-5, "first")]
    [InlineData(0, "first")]
    [InlineData(1, "first")]
    [InlineData(2, "second")]
    [InlineData(3, "third")]
    [InlineData(1000, "third")]
    public void A_health_picks_its_entry_clamped_to_the_list(int health, string icon)
    {
        var item = new ProtoM2Item();
        item.skin.icon = "own";
        foreach (var name in new[] { "first", "second", "third" })
            item.health.Add(new ConfM2ItemHealth { skin = { icon = name } });

        Assert.Equal(icon, item.EnsureIcon(health));
        Assert.Equal("first", item.GetIcon());
    }

    /// <summary>
    /// The index counts from 0 and wraps both ways: 4 over three variants gives 1, "b", and -1
    /// gives the last, "c". C#'s % alone would leave -1 negative. With no variants the plain icon
    /// is returned.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(4, "b")]
    [InlineData(-1, "c")]
    public void A_skin_counts_its_variant_around_the_list(int idx, string icon)
    {
        var skin = new ConfM2ItemSkin
        {
            icon = "plain",
            idx = idx,
            variants = { "a", "b", "c" },
        };

        Assert.Equal(icon, skin.EnsureIcon());
        Assert.Equal("plain", new ConfM2ItemSkin { icon = "plain", idx = idx }.EnsureIcon());
    }

    [Fact]
    public void A_pending_payload_tells_none_from_empty()
    {
        var pending = default(DataPending);
        Assert.Null(pending.GetPayload());

        pending.SetPayload("");
        Assert.Equal("", pending.GetPayload());

        pending.SetPayload("{\"coins\":5}");
        Assert.Equal("{\"coins\":5}", pending.GetPayload());
        Assert.Equal("id=0, purpose=None, status=Pending, payload={\"coins\":5}", pending.ToString());
    }

    /// <summary>
    /// A week is 7 * 86,400 = 604,800 seconds, and the age must exceed it: exactly a week is still
    /// kept. Received and the undefined status 9 do not expire even at 10,000,000 seconds.
    /// </summary>
    [Theory]
    [InlineData(EnumPendingStatus.Complete, 604_800, false)]
    [InlineData(EnumPendingStatus.Complete, 604_801, true)]
    [InlineData(EnumPendingStatus.RejectedPayload, 604_801, true)]
    [InlineData(EnumPendingStatus.Received, 10_000_000, false)]
    [InlineData((EnumPendingStatus)9, 10_000_000, false)]
    public void A_settled_pending_expires_a_week_after_its_claim(EnumPendingStatus status, long age, bool expired)
    {
        var pending = new DataPending { claim_time = 1000 };
        pending.ChangeStatus(status, 1000);

        Assert.Equal(expired, pending.IsExpired(1000 + age));
    }

    [Fact]
    public void Going_back_to_pending_keeps_the_claim_time()
    {
        var pending = new DataPending { claim_time = 7 };
        pending.ChangeStatus(EnumPendingStatus.Pending, 99);
        Assert.Equal(7, pending.claim_time);

        // Unlike the change to Pending, this one takes the new time as the claim time.
        pending.ChangeStatus(EnumPendingStatus.Received, 99);
        Assert.Equal(99, pending.claim_time);
        // The two differ in status and claim time yet count as equal, so IsEqual looks at neither.
        Assert.True(pending.IsEqual(new DataPending { status = EnumPendingStatus.Complete }));
    }
}
