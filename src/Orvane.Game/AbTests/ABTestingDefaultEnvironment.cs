using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.AbTests;

/// <summary>
/// Computes groups from a distribution dice: the player id for seed slot 0 (a game that never had one, with no server,
/// throws this install's own number instead), else a random number rolled once per slot and kept in the player
/// state, so tests that share a slot share a dice.
/// </summary>
public sealed class ABTestingDefaultEnvironment(IABTestUser user, Func<ulong>? installDice = null)
    : ABTestingBase.IEnvironment,
        IPersistent<DataGame>
{
    private static readonly TaggedLogger _log = new("ABTestingBase", true);

    private readonly Dictionary<int, ulong> _distributionDice = [];

    public int CalcGroupIndex(ABTestingBase.ABTest test)
    {
        var dice = Dice(test.SeedSlot);
        if (test.GroupsCount < 2)
            return 0;
        if (test.HasGroupingPattern())
            return ABTestingBase.GetGroupIndexFromLetter(
                test.GroupingPattern[(int)(dice % (ulong)test.GroupingPattern.Length)]
            );
        return (int)(dice % (ulong)test.GroupsCount);
    }

    public bool IsReady() => user.RegTimeStamp != 0;

    public void Load(DataGame dataGame)
    {
        _distributionDice.Clear();
        foreach (var slot in dataGame.ab_test_seed_slots)
            _distributionDice[slot.slot_id] = slot.distribution_dice;
    }

    public void Save(DataGame dataGame)
    {
        foreach (var (slot, dice) in _distributionDice)
            dataGame.ab_test_seed_slots.Add(new DataABTestSeedSlot { slot_id = slot, distribution_dice = dice });
    }

    private ulong Dice(int slot)
    {
        if (slot == 0 && user.PlayerId == 0 && installDice is not null)
            return installDice();
        if (slot == 0)
        {
            if (_log.IsEnabled())
                _log.Debug(
                    string.Format(
                        "A/B test: Using player ID {0} as distribution dice for slot {1}",
                        user.PlayerId,
                        slot
                    )
                );
            return user.PlayerId;
        }
        if (_distributionDice.TryGetValue(slot, out var dice))
            return dice;
        // Each player's own roll; a seeded game (a replayed play) rolls from its seeded draws, so it meets the same groups.
        dice = (ulong)(
            Shell.GameEntry.Seed is not null && Orvane.Engine.World.Current is { } world
                ? world.Random.Range(1, int.MaxValue)
                : Random.Shared.Next(1, int.MaxValue)
        );
        _distributionDice[slot] = dice;
        if (_log.IsEnabled())
            _log.Debug("A/B test: Rolled new distribution dice {0} for slot {1}", dice, slot);
        return dice;
    }
}

/// <summary>The container's maker of the A/B environment: the default one, over the game's player.</summary>
public sealed class ABTestingEnvironmentCreator : ICreator
{
    public object? Make(IFactory factory) =>
        new ABTestingDefaultEnvironment(factory.Get<IABTestUser>(), () =>
            Hash.CRC32(factory.Get<Analytics.IInstallID>().GetInstallID())
        );
}
