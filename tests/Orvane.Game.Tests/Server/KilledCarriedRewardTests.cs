using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.Rpc;

namespace Orvane.Game.Tests.Server;

/// <summary>
/// A kept reward paid into the game it was kept for, killed at each write of its payment: the next start finds it
/// paid exactly once, whether the kill came before the save, between the save and the list letting go, or after.
/// </summary>
[Collection("dev server")]
public sealed class KilledCarriedRewardTests() : DevServerTests("tirra-killed-rewards-")
{
    private const string Gem = "@item/stocks/gem";

    // Before every write of the kept list, the game's files as a kill there leaves them.
    private sealed class KillPoints(IStoredPreferences inner, Func<TestGame.FileSnapshot> files) : IStoredPreferences
    {
        public List<TestGame.FileSnapshot> Before { get; } = [];

        private void Writing(string key)
        {
            if (key != CarriedRewards.PrefsKey)
                return;
            inner.Flush(TimeSpan.FromSeconds(30));
            Before.Add(files());
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public string GetString(string key, string defaultValue) => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Writing(key);
            inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            Writing(key);
            inner.DeleteKey(key);
        }

        public bool Flush(TimeSpan patience) => inner.Flush(patience);

        public Task<bool> FlushAsync(TimeSpan patience) => inner.FlushAsync(patience);
    }

    // A game of a player on the server, with 7 gems kept for it as a restore of the account's game keeps them.
    private static (TestGame Game, long Gems) KeptForThisGame()
    {
        var game = TestGame.New();
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        game.Host.Step(30);
        var player = game.Factory.Get<CustomSaveController>().Controller.PlayerId;
        Assert.NotEqual(0ul, player);
        var kept = JsonSerializer.Serialize(
            new List<CarriedRewards.Grant>
            {
                new()
                {
                    Restore = "answered",
                    Player = player,
                    Source = "EnergyShop",
                    Rewards = [new() { Item = game.IdOf(Gem), Amount = 7 }],
                },
            }
        );
        Prefs.Store.SetString(CarriedRewards.PrefsKey, kept);
        return (game, game.Amount(Gem));
    }

    [Fact]
    public void A_kept_reward_killed_at_any_write_of_its_payment_is_paid_once()
    {
        var (game, gems) = KeptForThisGame();
        using var _ = game;
        var store = Prefs.Store;
        var points = new KillPoints(store, game.FilesNow);
        Prefs.Store = points;
        try
        {
            CarriedRewards.Deliver(game.Factory);
        }
        finally
        {
            Prefs.Store = store;
        }
        Assert.Equal(gems + 7, game.Amount(Gem));
        Assert.NotEmpty(points.Before);

        // Each start pays what the killed run had not written and lets go of what it had, and keeps nothing after.
        foreach (var at in points.Before)
        {
            game.KillAndStart(at);
            game.Host.Step(30);
            Assert.Equal(gems + 7, game.Amount(Gem));
            Assert.Equal("", Prefs.Store.GetString(CarriedRewards.PrefsKey, ""));
            game.KillAndStart();
            Assert.Equal(gems + 7, game.Amount(Gem));
        }
    }

    // The save that pays them is refused; a later save writes them, and the next start only lets go of them.
    [Fact]
    public void Kept_rewards_whose_paying_save_was_refused_are_paid_once_by_a_later_save()
    {
        var (game, gems) = KeptForThisGame();
        using var _ = game;
        var save = game.Factory.Get<CustomSaveController>();
        save.AllowSaving(false);
        CarriedRewards.Deliver(game.Factory);
        save.AllowSaving(true);
        Assert.Equal(gems + 7, game.Amount(Gem));
        Assert.NotEqual("", Prefs.Store.GetString(CarriedRewards.PrefsKey, ""));

        Assert.True(save.TrySaveLocal());
        game.KillAndStart();
        game.Host.Step(30);
        Assert.Equal(gems + 7, game.Amount(Gem));
        Assert.Equal("", Prefs.Store.GetString(CarriedRewards.PrefsKey, ""));
    }

    // A kill after the server answered a restore but before its game was written: the local game starts again, and
    // of the grants kept for the restored player it pays the one it refused to save after the answer, once, and lets
    // go of the one it saved with itself before.
    [Fact]
    public void Grants_of_a_restore_killed_before_its_game_was_written_go_to_the_game_that_stayed()
    {
        var game = TestGame.New();
        using var _ = game;
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        game.Host.Step(30);
        var player = game.Factory.Get<CustomSaveController>().Controller.PlayerId;
        var gems = game.Amount(Gem);
        CarriedRewards.Grant Kept(int amount, bool afterAnswer) =>
            new()
            {
                Restore = "answered",
                Player = player + 1000,
                AfterAnswer = afterAnswer,
                Source = "EnergyShop",
                Rewards = [new() { Item = game.IdOf(Gem), Amount = amount }],
            };
        Prefs.Store.SetString(
            CarriedRewards.PrefsKey,
            JsonSerializer.Serialize(new List<CarriedRewards.Grant> { Kept(5, false), Kept(7, true) })
        );

        game.KillAndStart();
        game.Host.Step(30);
        Assert.Equal(gems + 7, game.Amount(Gem));
        Assert.Equal("", Prefs.Store.GetString(CarriedRewards.PrefsKey, ""));
        game.KillAndStart();
        Assert.Equal(gems + 7, game.Amount(Gem));
    }
}
