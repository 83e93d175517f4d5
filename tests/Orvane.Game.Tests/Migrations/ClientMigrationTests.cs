/*
 * Checks how a loaded save is repaired by migrations and how the finished ones are remembered.
 * Load runs the listed migrations over a DataGame, Save writes their ids as client_migration rows,
 * and a later Load skips the ids it finds there. Asynchronous migrations are started apart, by
 * AsyncApply, and end with Dispose. The private helpers supply a one-group configuration, story
 * rows, a counting save and a migration whose end the test controls.
 */
using Orvane.Core;
using Orvane.Game.Migrations;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Migrations;

public class ClientMigrationTests
{
    private const uint Group = FixQuestLock.QUEST_GROUP_0004;

    // Saved games hold these ids, so they are fixed by the hash, not by the code.
    [Theory]
    [InlineData("", 371857150UL)]
    [InlineData("abc", 1099313834UL)]
    [InlineData("Fix quest lock after open quest group 0004", 891088271UL)]
    [InlineData("Fix story quest without generator", 18446744072594409769UL)]
    [InlineData("Fetch likes count from server on login", 655713950UL)]
    public void A_migration_id_is_the_hash_of_its_description(string text, ulong id) =>
        Assert.Equal(id, ClientMigrationBase.IdOf(text));

    /// <summary>
    /// Quest 41 is listed before 42, and the reopening test expects 41 to be the quest that becomes
    /// active again.
    /// </summary>
    private static IFactory WithGroup()
    {
        var factory = new Factory();
        var group = new ProtoQuestsGroup { id = Group };
        group.quests.Add(new ProtoQuest { id = 41 });
        group.quests.Add(new ProtoQuest { id = 42 });
        factory.Bind<IConfigs>(new OneRecord(group));
        return factory;
    }

    private static DataStory Row(uint quest, EnumQuestStatus status) =>
        new()
        {
            proto_id = Group,
            quest_id = quest,
            status = status,
        };

    [Fact]
    public void A_stuck_quest_group_is_reopened_once_and_the_fix_is_remembered_in_the_save()
    {
        var state = new DataGame();
        state.story.AddRange([Row(41, EnumQuestStatus.Completed), Row(42, EnumQuestStatus.None)]);
        state.story.Add(new DataStory { proto_id = 7, quest_id = 1 });
        var migrations = new ClientMigrations(() => null!, ClientMigrations.InitMigrations(WithGroup(), false));

        // The group holds 41 Completed and 42 None, so no quest is active and it counts as stuck.
        // Both rows go and 41 comes back as Active; it stands after the row of group 7, which was
        // added last and stays untouched.
        migrations.Load(state);
        Assert.Equal(
            [(7u, 1u, EnumQuestStatus.None), (Group, 41u, EnumQuestStatus.Active)],
            state.story.Select(s => (s.proto_id, s.quest_id, s.status))
        );

        var saved = new DataGame();
        migrations.Save(saved);
        Assert.Contains(saved.client_migration, r => r.id == 891088271UL);

        var again = new DataGame();
        again.client_migration.AddRange(saved.client_migration);
        again.story.AddRange([Row(41, EnumQuestStatus.Completed), Row(42, EnumQuestStatus.None)]);
        // The save already carries the fix's id, so the same stuck rows stay as they are: two
        // rows, where a second repair would leave one.
        new ClientMigrations(() => null!, ClientMigrations.InitMigrations(WithGroup(), false)).Load(again);
        Assert.Equal(2, again.story.Count);
    }

    [Fact]
    public void A_group_with_an_active_quest_is_left_alone_and_only_the_first_event_order_goes()
    {
        var state = new DataGame();
        state.story.AddRange([
            Row(41, EnumQuestStatus.Active),
            Row(42, EnumQuestStatus.None),
            Row(43, EnumQuestStatus.Completed),
        ]);
        state.orders.AddRange([
            new DataOrder { id = 1, identifier = "event01" },
            new DataOrder { id = 2, identifier = "event01" },
        ]);
        state.activity_story_quest.story_started = true;

        // Quest 41 is active, so the three rows stay, the completed 43 included. Of the two orders
        // named event01 only id 1 goes, and story_started is cleared.
        new ClientMigrations(() => null!, ClientMigrations.InitMigrations(WithGroup(), false)).Load(state);

        Assert.Equal(3, state.story.Count);
        Assert.Equal([2u], state.orders.Select(o => o.id));
        Assert.False(state.activity_story_quest.story_started);
    }

    [Fact]
    public void Two_migrations_with_one_description_cannot_be_listed()
    {
        // Two instances of one class share a description and so an id; the constructor itself
        // refuses them, before any Load.
        var error = Assert.Throws<InvalidOperationException>(() =>
            new ClientMigrations(() => null!, [new StoryQuestRestart(), new StoryQuestRestart()])
        );
        Assert.Equal("Migration uuid collision for DATA_GAME and DATA_GAME", error.Message);
    }

    [Fact]
    public async Task An_async_migration_counts_only_when_it_ends_uncancelled()
    {
        var quick = new Waiting("quick", Task.CompletedTask);
        var stuck = new Waiting("stuck", new TaskCompletionSource().Task);
        var save = new CountingSave();
        var migrations = new ClientMigrations(() => save, [quick, stuck]);
        migrations.AsyncApply();
        migrations.Dispose();
        await Task.Yield();
        Assert.Contains(quick.GetId(), migrations.Completed);
        Assert.DoesNotContain(stuck.GetId(), migrations.Completed);
        // Only the quick migration asks for a save; the stuck one, ended by Dispose, must add
        // neither an id nor a save.
        Assert.Equal(1, save.Saves);
    }

    private sealed class CountingSave : Orvane.Game.Saves.ILocalSave
    {
        public int Saves;

        public bool InitialLoad() => false;

        public bool PrepareKeptState(int step) => false;

        public void SaveLocal() => Saves++;
    }

    /// <summary>
    /// Ends when the given work ends or the token is cancelled. WhenAny does not throw on
    /// cancellation, so DoApply returns normally in both cases and the caller has to look at the
    /// token to tell them apart.
    /// </summary>
    private sealed class Waiting(string name, Task work) : AsyncClientMigrationBase(name)
    {
        protected override async Task DoApply(CancellationToken cancellationToken) =>
            await Task.WhenAny(work, Task.Delay(Timeout.Infinite, cancellationToken));
    }

    /// <summary>
    /// Answers only for its one record: a matching id with the wrong type gives null, lookup by
    /// string finds nothing, and FindAll ignores the filter.
    /// </summary>
    private sealed class OneRecord(ConfBase record) : IConfigs
    {
        public bool EntryExists(uint id) => id == record.id;

        public T? Find<T>(uint id)
            where T : class => id == record.id ? record as T : null;

        public T? Find<T>(string strid)
            where T : class => null;

        public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
            where T : class => record is T t ? [t] : [];
    }
}
