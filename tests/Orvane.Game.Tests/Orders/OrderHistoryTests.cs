/*
 * Checks which closed orders reach the generator's history. Orders made by Closed are put straight
 * into the pool and a tick archives them, while SpoilOrder closes one without archiving it.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>The archive of closed orders keeps the last forty generated ones and every configured one.</summary>
public sealed class OrderHistoryTests
{
    [Fact]
    public void Generated_orders_past_forty_push_out_the_earliest_while_configured_and_spoiled_ones_are_kept_apart()
    {
        using var game = TestGame.New();
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        generator.Tick();
        // Borrowed from a generated order, so the made-up orders have a character that exists in
        // the configuration.
        var character = generator.PAZ[0].Character;
        var initial = Closed(EnumOrderType.Initial, 1000, character);
        generator.PAZ.Add(initial);
        generator.Tick();
        // The tick walks the pool from the back: the orders are archived in the order of their ids.
        var generated = Enumerable
            .Range(0, 42)
            .Select(i => Closed(EnumOrderType.Generated, 2041u - (uint)i, character));
        // Ids stand in the pool from 2041 down to 2000, so 2000 is archived first.
        generator.PAZ.AddRange(generated);
        generator.Tick();
        var spoiled = Closed(EnumOrderType.Generated, 3000, character);
        // Set back to active, so that SpoilOrder and not completion is what closes it.
        spoiled.Status = EnumOrderStatus.Active;
        generator.PAZ.Add(spoiled);
        generator.SpoilOrder(spoiled);

        var kept = generator.History.Where(o => o.IsGenerated()).Select(o => o.Id).ToList();
        // 42 orders less the earliest two, 2000 and 2001, leave 2002 to 2041 in that order.
        Assert.Equal(Enumerable.Range(2002, 40).Select(i => (uint)i), kept);
        Assert.Contains(initial, generator.History);
        Assert.True(spoiled.IsSpoiled);
        Assert.DoesNotContain(spoiled, generator.History);
    }

    private static Order Closed(EnumOrderType type, uint id, Character character) =>
        new()
        {
            Id = id,
            Type = type,
            Status = EnumOrderStatus.Complete,
            Character = character,
            Identifier = type == EnumOrderType.Generated ? "" : "closed_" + id,
        };
}
