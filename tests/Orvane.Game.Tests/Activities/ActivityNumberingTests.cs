/*
 * Checks the running number that each activity gets within its type. The provider keeps, for each
 * type, the latest activity and its number: asking again for that activity repeats the number, and
 * asking for another one counts up. Save and Load carry this through a DataGame.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Board;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivityNumberingTests
{
    private static Activity Of(uint id, EnumActivityType type) =>
        new(id, new ProtoActivity { id = id, type = type }, new ManualClock(0));

    [Fact]
    public void Each_new_activity_of_a_type_gets_the_next_number_and_only_the_latest_is_remembered()
    {
        var ids = new ActivityTypeIdProvider();
        var first = Of(1, EnumActivityType.MAIN_EVENT);
        var second = Of(2, EnumActivityType.MAIN_EVENT);
        Assert.Equal(1u, ids.GetUniqId(first));
        Assert.Equal(1u, ids.GetUniqId(first));
        Assert.Equal(2u, ids.GetUniqId(second));
        Assert.Equal(2u, ids.GetUniqId(second));
        Assert.Equal(1u, ids.GetUniqId(Of(3, EnumActivityType.SEASON_PASS)));
        // The first activity had number 1, but the second has replaced it as the latest, so it
        // counts as new and gets 3.
        Assert.Equal(3u, ids.GetUniqId(first));
        // Asking through the wrapper gives 3 again, because the first activity is now the latest.
        Assert.Equal(3u, new ActivityIncreasingUniqId(first, ids).UniqId);
    }

    [Fact]
    public void The_numbers_survive_a_save_that_replaces_whatever_the_list_held()
    {
        var state = new DataGame();
        state.activity_uniq.Add(
            new DataActivityUniqId
            {
                activity_type = EnumActivityType.MAIN_EVENT,
                activity_id = 5,
                id = 2,
            }
        );
        state.activity_uniq.Add(
            new DataActivityUniqId
            {
                activity_type = EnumActivityType.MAIN_EVENT,
                activity_id = 7,
                id = 4,
            }
        );
        var ids = new ActivityTypeIdProvider();
        ids.Load(state);
        // Of the two rows for this type, the one with activity 7 and number 4 is in force, so its
        // number is repeated.
        Assert.Equal(4u, ids.GetUniqId(Of(7, EnumActivityType.MAIN_EVENT)));
        Assert.Equal(1u, ids.GetUniqId(Of(9, EnumActivityType.SEASON_PASS)));

        ids.Save(state);
        // Two rows remain, one for each type: the save replaces the old list and does not append
        // to it.
        Assert.Equal(2, state.activity_uniq.Count);
        var reloaded = new ActivityTypeIdProvider();
        reloaded.Load(state);
        // Activity 8 is not the remembered 7, so it gets 4 + 1 = 5.
        Assert.Equal(5u, reloaded.GetUniqId(Of(8, EnumActivityType.MAIN_EVENT)));
    }
}
