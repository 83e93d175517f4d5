/*
 * Checks when a forced lucky tap takes effect: not on the first two taps, not below level 2, then
 * once the level is reached. LuckyClickId is the count it follows.
 */
using Orvane.Core;
using Orvane.Game.Board.Resources;
using Orvane.Game.Levels;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.LuckyClick;

public sealed class LuckyClickTests
{
    [Fact]
    public void A_lucky_tap_gives_a_richer_shell_from_level_two_and_its_count_survives_a_restart()
    {
        using var game = TestGame.OnBoard();
        var data = game.Factory.Get<M2LuckyClickPersistent>();
        data.ForceLuckyClick = true;
        // A new player's first two washes from the tide pools are a set pair of shells, which no lucky tap replaces.
        game.Tap((2, 0));
        game.Tap((2, 0));
        Assert.Equal(0, data.LuckyClickId);

        game.Tap((3, 1));
        Assert.Equal(0, data.LuckyClickId);
        // The set pair is used up, so only the level, named in this log line, holds the luck back.
        Assert.Contains("не прошли по уровню 2", data.Logger.LastLog);

        var xp = game.Factory.Get<XpLevel>();
        var levelId = game.Factory.Get<IConfigs>().Find<ConfXPLevels>(LevelsBindings.XpLevelsPath)!.level_id;
        // Adds just the levels missing up to 2: one for a player at level 1.
        game.Factory.Get<Orvane.Game.Economy.IInventory>().Add(levelId, 2 - xp.CurrentLevel);
        game.Tap((3, 1));

        Assert.Equal(1, data.LuckyClickId);
        Assert.Contains("выпал из генератора", game.Factory.Get<M2Stats>().History);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));

        game.Restart();
        // The data is fetched anew, since the object held from before the restart would prove
        // nothing about saving.
        Assert.Equal(1, game.Factory.Get<M2LuckyClickPersistent>().LuckyClickId);
    }
}
