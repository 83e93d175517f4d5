/*
 * Drives QuestsManager without a running game, through the stores and hand-ended cutscenes of
 * QuestFixture. The tests follow a mission from ready to paid, the step to the next chapter, and
 * the repair of saved states on loading. A payment takes two calls in order: CompleteCurQuest
 * starts the cutscene, and Finish ends it, upon which the price is taken and the rewards are
 * granted. Saved writes states by hand for the cases that play would not easily reach.
 */
using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestsManagerTests
{
    [Theory]
    [InlineData(60, false, "60/100")]
    [InlineData(250, true, "100/100")]
    public void A_mission_is_ready_once_the_coins_cover_its_price(long coins, bool ready, string progress)
    {
        var story = new QuestFixture([10, 100, 30, 40]);
        var quests = story.Make();
        quests.Setup();
        // Moves to the second mission, whose price is 100; the prices of the others play no part
        // in the label.
        quests.DebugSetCurrentMission(quests.Groups[0].Id, quests.Groups[0].Missions[1]);
        story.Give(QuestFixture.Coins, coins);

        Assert.Equal(ready, quests.IsReady.Value);
        // The label stops at the price, so 250 coins read "100/100".
        Assert.Equal(progress, quests.ProgressText.Value);
        // The same in both rows, so this progress follows the place in the chapter, the second of
        // four missions, and not the coins.
        Assert.Equal(0.5f, quests.Progress.Value);
    }

    [Fact]
    public void Pressing_twice_while_the_cutscene_plays_pays_once_and_only_after_a_good_spend()
    {
        var story = new QuestFixture([10, 20]);
        var quests = story.Make();
        quests.Setup();
        story.Give(QuestFixture.Coins, 15);
        var completed = new List<(uint, bool)>();
        // Records each completion with its chapter flag, so the list shows both how often the
        // event was raised and with what.
        quests.OnCompleteCurQuest += (q, changeGroup) => completed.Add((q.Id, changeGroup));

        quests.CompleteCurQuest();
        // The 15 coins still cover the price of 10, yet the mission is not ready while its
        // cutscene plays, and the second press starts nothing.
        Assert.False(quests.IsReady.Value);
        quests.CompleteCurQuest();
        Assert.Equal(1, story.Cutscenes.Started);

        // The coins went elsewhere while the cutscene played: nothing is granted and the mission stays to do.
        story.Inventory.Spend(QuestFixture.Coins, 10);
        // Only 5 coins are left against a price of 10, so the spend made at the end of the
        // cutscene fails.
        story.Cutscenes.Finish();
        Assert.Empty(completed);
        Assert.Equal(0, story.Inventory.Amount(QuestFixture.Xp));
        Assert.Equal(1u, quests.CurMission!.Id);
        Assert.Equal(EnumQuestStatus.Active, quests.CurMission.Status);

        story.Give(QuestFixture.Coins, 10);
        Assert.True(quests.IsReady.Value);
        quests.CompleteCurQuest();
        story.Cutscenes.Finish();
        // A single entry, with false because the next mission is in the same chapter.
        Assert.Equal([(1u, false)], completed);
        // Over the whole test: 15 less 10 spent elsewhere, plus 10 given, less the price of 10,
        // leaves 5.
        Assert.Equal(5, story.Inventory.Amount(QuestFixture.Coins));
        // One mission pays 10 experience and 5 energy, so a second payment would show here as 20
        // and 10.
        Assert.Equal(10, story.Inventory.Amount(QuestFixture.Xp));
        Assert.Equal(5, story.Inventory.Amount(QuestFixture.Energy));
        Assert.Equal(2u, quests.CurMission!.Id);
    }

    [Fact]
    public void A_cancelled_cutscene_pays_nothing_and_leaves_the_mission_payable()
    {
        var story = new QuestFixture([10]);
        var quests = story.Make();
        quests.Setup();
        story.Give(QuestFixture.Coins, 10);

        quests.CompleteCurQuest();
        // Cancelling skips the callback, so the price is never taken. The mission must then become
        // ready again, or the player could not retry it.
        story.Cutscenes.Finish(cancelled: true);

        Assert.Equal(10, story.Inventory.Amount(QuestFixture.Coins));
        Assert.True(quests.IsReady.Value);
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]
    public void The_last_mission_moves_on_to_the_next_chapter_only_when_its_content_is_here(
        bool nextMissing,
        bool changeGroup,
        int chapterAfter
    )
    {
        var story = new QuestFixture([10], [10]);
        var quests = story.Make();
        // Content is marked missing by the chapter's id, which is why it is looked up in
        // Conf.items.
        if (nextMissing)
            story.Locations.Missing.Add(story.Conf.items[1]);
        quests.Setup();
        story.Give(QuestFixture.Coins, 10);
        var completed = new List<bool>();
        quests.OnCompleteCurQuest += (_, change) => completed.Add(change);

        quests.CompleteCurQuest();
        story.Cutscenes.Finish();

        // The completion is reported once in both cases; the flag tells whether the story went on
        // to the next chapter.
        Assert.Equal([changeGroup], completed);
        Assert.Equal(chapterAfter, quests.CurGroup!.Index);
        // Without the content the story stays in the first chapter, and the manager reports both a
        // lock and something to load.
        Assert.Equal(nextMissing, quests.IsLock());
        Assert.Equal(nextMissing, quests.NeedLoad());
    }

    [Fact]
    public void A_saved_state_with_two_active_missions_keeps_the_first_and_resets_later_chapters()
    {
        var story = new QuestFixture([10, 10, 10, 10], [10, 10]);
        // Mission ids follow from the order of the rows: 1 to 4 in the first chapter, 1 and 2 in
        // the second. Missions 2 and 3 are both active, a state that loading has to repair.
        var state = Saved(
            story,
            (0, EnumQuestStatus.Completed),
            (0, EnumQuestStatus.Active),
            (0, EnumQuestStatus.Active),
            (0, EnumQuestStatus.None),
            (1, EnumQuestStatus.Completed),
            (1, EnumQuestStatus.Active)
        );
        var quests = story.Make();
        quests.Load(state);

        // Mission 2 comes first of the two active ones and stays current; mission 3 falls back to
        // None.
        Assert.Equal((0, 2u), (quests.CurGroup!.Index, quests.CurMission!.Id));
        Assert.Equal(
            [EnumQuestStatus.Completed, EnumQuestStatus.Active, EnumQuestStatus.None, EnumQuestStatus.None],
            quests.Groups[0].Missions.Select(m => m.Status)
        );
        // Even the completed mission of the second chapter is reset, because the chapter before it
        // is not finished.
        Assert.All(quests.Groups[1].Missions, m => Assert.Equal(EnumQuestStatus.None, m.Status));
    }

    [Fact]
    public void Continuing_a_save_opens_the_next_shipped_chapter_and_missions_added_by_an_update()
    {
        // The next chapter's content ships with the game, so a save whose first chapter is done continues there.
        var story = new QuestFixture([10, 10], [10]);
        var finished = Saved(story, (0, EnumQuestStatus.Completed), (0, EnumQuestStatus.Completed));
        var quests = story.Make();
        quests.Load(finished);
        // The save has no row for the second chapter, yet its first mission becomes active on
        // loading.
        Assert.Equal(
            (1, 1u, EnumQuestStatus.Active),
            (quests.CurGroup!.Index, quests.CurMission!.Id, quests.CurMission.Status)
        );

        // An update appended a third mission to a chapter the player had finished: it becomes current.
        var grown = new QuestFixture([10, 10, 10]);
        // Only missions 1 and 2 get rows, so the state knows nothing of the third mission in the
        // chapter.
        var before = Saved(grown, (0, EnumQuestStatus.Completed), (0, EnumQuestStatus.Completed));
        before.story.RemoveAll(r => r.quest_id == 3);
        var again = grown.Make();
        again.Load(before);
        Assert.Equal((3u, EnumQuestStatus.Active), (again.CurMission!.Id, again.CurMission.Status));
    }

    [Fact]
    public void Saving_and_loading_keeps_the_current_mission_and_the_seen_intros()
    {
        var story = new QuestFixture([10, 20]);
        var quests = story.Make();
        quests.Setup();
        story.Give(QuestFixture.Coins, 10);
        quests.CompleteCurQuest();
        story.Cutscenes.Finish();
        var state = new DataGame();
        quests.Save(state);

        // A second manager over the same configs plays the part of the next run, and is given the
        // progress through the saved state.
        var loaded = story.Make();
        loaded.Load(state);

        Assert.Equal(2u, loaded.CurMission!.Id);
        Assert.Equal(EnumQuestStatus.Completed, loaded.Groups[0].Missions[0].Status);
        // The title is the one the fixture builds from the chapter's and the mission's numbers,
        // both counted from 1.
        Assert.Equal("Chapter 1 mission 2", loaded.MissionName.Value);
        Assert.Equal("story/busts/elsa", loaded.CharacterPrefab.Value);
    }

    /// <summary>
    /// If the game's major version were 3, the rows would save as 4.0.0, 3.0.0 and 2.0.0, and only
    /// the first would lose the flag.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    public void The_update_flag_is_dropped_when_the_state_comes_from_a_later_major_version(int majorAhead, bool kept)
    {
        var story = new QuestFixture([10, 20]);
        var quests = story.Make();
        quests.Setup();
        quests.SetForceUpdate();
        var state = new DataGame();
        quests.Save(state);
        var major = int.Parse(Settings.VERSION.Split('.')[0], System.Globalization.CultureInfo.InvariantCulture);
        // Written after Save, so that nothing Save puts in this field can replace the version
        // under test.
        state.player.client_version = $"{major + majorAhead}.0.0";

        var loaded = story.Make();
        loaded.Load(state);

        Assert.Equal(kept, loaded.NeedForceUpdate());
    }

    /// <summary>
    /// Builds a saved state from one row per mission. Chapter is an index into Conf.items, and an
    /// index past the end throws.
    /// </summary>
    private static DataGame Saved(QuestFixture story, params (int Chapter, EnumQuestStatus Status)[] rows)
    {
        var state = new DataGame();
        // The last mission id given out in each chapter.
        var next = new Dictionary<int, uint>();
        foreach (var (chapter, status) in rows)
        {
            // A chapter not met before counts as 0, so its first row gets id 1. Rows for chapters
            // 0, 0, 1 become missions 1, 2 and 1; a mission in the middle cannot be skipped.
            next[chapter] = next.GetValueOrDefault(chapter) + 1;
            state.story.Add(
                new DataStory
                {
                    proto_id = story.Conf.items[chapter],
                    quest_id = next[chapter],
                    status = status,
                }
            );
        }
        return state;
    }
}
