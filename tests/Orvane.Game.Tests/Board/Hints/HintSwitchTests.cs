/*
 * Checks the hint switches without a board: level rules turn kinds off, an override shows them
 * all, and a save keeps what the player chose. A small level source raises level events by hand,
 * and both tests use the same two rules, at levels 5 and 9.
 */
using Orvane.Game.Board.Hints;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Hints;

public class HintSwitchTests
{
    /// <summary>
    /// Raises the level event on demand and counts its subscribers, so a test can see whether a
    /// manager has let go of it.
    /// </summary>
    private sealed class Levels : IM2PlayerLevel
    {
        public event Action<long, IReadOnlyList<ItemAmount>>? OnNewLevel;

        public int Listeners => OnNewLevel?.GetInvocationList().Length ?? 0;

        public void Reach(long level) => OnNewLevel?.Invoke(level, []);
    }

    /// <summary>
    /// None and the unknown 99 stand between two real kinds, so ShowFinger goes off only if the
    /// walk continues past them. The rule at 9 shows that reaching 5 applies no later rule.
    /// </summary>
    private static ConfM2Hint RuleAtFive() =>
        new()
        {
            levels_rule =
            [
                new ConfM2HintLevelsRule
                {
                    level = 5,
                    off = [EnumM2Hint.TapGenerator, EnumM2Hint.None, (EnumM2Hint)99, EnumM2Hint.ShowFinger],
                },
                new ConfM2HintLevelsRule { level = 9, off = [EnumM2Hint.OrderButton] },
            ],
        };

    [Fact]
    public void Reaching_a_rule_level_switches_its_hints_off_for_good_and_the_override_shows_all()
    {
        var levels = new Levels();
        using var hints = new M2HintManager(levels, RuleAtFive());
        hints.Setup();
        levels.Reach(4);
        Assert.True(hints.TapGenerator && hints.ShowFinger);

        // An unknown value is skipped; the kinds after it in the same rule still go off.
        levels.Reach(5);
        Assert.False(hints.TapGenerator || hints.ShowFinger);
        Assert.True(hints.OrderButton && hints.MergeMove && hints.QuestButton && hints.ShowArrow);

        // The override lies over the switches without changing them: once it is lifted,
        // TapGenerator is off again as the rule left it.
        hints.EnableAll(true);
        Assert.True(hints.TapGenerator && hints.ShowFinger && hints.EnableAllState);
        hints.EnableAll(false);
        Assert.False(hints.TapGenerator);

        // Disposed early to check that it unsubscribes; the using disposes it again at the end, so
        // a second call must do no harm. Level 9 would turn OrderButton off if it were still
        // listening.
        hints.Dispose();
        Assert.Equal(0, levels.Listeners);
        levels.Reach(9);
        Assert.True(hints.OrderButton);
    }

    [Fact]
    public void A_saved_game_keeps_its_switches_and_a_later_start_applies_the_rules_it_passed()
    {
        var levels = new Levels();
        using var first = new M2HintManager(levels, RuleAtFive());
        first.Setup();
        first.MergeMove = false;
        var data = new DataGame();
        first.Save(data);

        // Written at level 2 with the player's own change; loaded at level 7, past the rule of level 5.
        using var loaded = new M2HintManager(levels, RuleAtFive());
        loaded.Load(data);
        // Loading restores the saved choices only; the rules are not applied until SetupHintOff is
        // given the level.
        Assert.True(loaded.TapGenerator && !loaded.MergeMove);
        // Level 7 is past the rule at 5 but short of the one at 9, so OrderButton stays on.
        loaded.SetupHintOff(7);
        Assert.False(loaded.TapGenerator || loaded.ShowFinger || loaded.MergeMove);
        Assert.True(loaded.OrderButton && loaded.QuestButton && loaded.MergeButton);

        // The saved record is a copy: later changes to the loaded switches do not reach it until the next save.
        loaded.OrderButton = false;
        Assert.True(data.hint.order_button);
        loaded.Save(data);
        Assert.False(data.hint.order_button || data.hint.tap_generator);
        Assert.True(data.hint.quest_button);
    }
}
