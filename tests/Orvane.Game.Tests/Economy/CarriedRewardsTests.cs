using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Tests.Payments.Backends;
using Orvane.Schema;

namespace Orvane.Game.Tests.Economy;

/// <summary>The rewards paid while a restore replaces the game, kept for the game that comes in.</summary>
public sealed class CarriedRewardsTests : IDisposable
{
    private readonly ScopedPrefs _prefs = new();

    public void Dispose()
    {
        CarriedRewards.LayerStarts();
        _prefs.Dispose();
    }

    private static List<CarriedRewards.Grant> Kept() =>
        JsonSerializer.Deserialize<List<CarriedRewards.Grant>>(Prefs.Store.GetString(CarriedRewards.PrefsKey, "[]"))!;

    private static readonly ItemAmount[] Energy = [new() { proto_id = 11, amount = 30 }];

    public enum Outcome
    {
        Replaced,
        RefusedBeforeTheAnswer,
        WriteFailedAfterTheAnswer,
    }

    // Grants before the server's answer, after it and until the layer is rebuilt go to the restored player when its game
    // is written; a restore that replaced nothing lets go of them, as the live game holds them, and keeps nothing paid
    // after it. Nothing is kept once the layer is built again.
    [Theory]
    [InlineData(Outcome.Replaced, 3)]
    [InlineData(Outcome.RefusedBeforeTheAnswer, 0)]
    [InlineData(Outcome.WriteFailedAfterTheAnswer, 0)]
    public async Task Grants_are_kept_for_the_restored_player_only_while_the_restore_replaces_the_game(
        Outcome outcome,
        int kept
    )
    {
        CarriedRewards.KeepIfReplacing("EnergyShop", Energy);
        Assert.Empty(Kept());

        var restore = CarriedRewards.Begin();
        CarriedRewards.KeepIfReplacing("EnergyShop", Energy);
        Assert.Equal(0ul, Assert.Single(Kept()).Player);
        if (outcome == Outcome.RefusedBeforeTheAnswer)
            CarriedRewards.Abandoned(restore);
        else
        {
            await CarriedRewards.Replacing(restore, 7);
            CarriedRewards.KeepIfReplacing("EnergyShop", Energy);
            if (outcome == Outcome.WriteFailedAfterTheAnswer)
                CarriedRewards.Abandoned(restore);
        }
        CarriedRewards.KeepIfReplacing("EnergyShop", Energy);

        var grants = Kept();
        Assert.Equal(kept, grants.Count);
        Assert.All(grants, g => Assert.Equal((7ul, 11u, 30L), (g.Player, g.Rewards[0].Item, g.Rewards[0].Amount)));
        // Only the first was kept while the local game still saved.
        Assert.Equal(kept == 0 ? [] : [false, true, true], grants.Select(g => g.AfterAnswer));
        CarriedRewards.LayerStarts();
        CarriedRewards.KeepIfReplacing("EnergyShop", Energy);
        Assert.Equal(kept, Kept().Count);
    }

    // The layer of a restore cut off by a rebuild hears of its end late: that does not close a restore begun since.
    [Fact]
    public void A_late_end_of_an_earlier_restore_leaves_the_one_under_way()
    {
        var earlier = CarriedRewards.Begin();
        CarriedRewards.LayerStarts();
        CarriedRewards.Begin();
        CarriedRewards.Abandoned(earlier);
        Assert.True(CarriedRewards.ReplacingPending);
        CarriedRewards.KeepIfReplacing("EnergyShop", Energy);
        Assert.Single(Kept());
    }
}
