/*
 * Checks how the tutorial manager keeps lesson rows: which ones survive a load, which calls create
 * them, and when a lesson counts as underway. Each test builds its own manager, fills it through
 * Load or direct writes, then reads it back through the state queries, the row list or a fresh
 * DataGame passed to Save. Prefs.Store is static, so the constructor puts an in-memory store in
 * its place for each test and Dispose restores the earlier one.
 */
using Orvane.Core;
using Orvane.Game.Tutorial;
using Orvane.Schema;

namespace Orvane.Game.Tests.Tutorial;

public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;

    public TutorialManagerTests() => Prefs.Store = new MemoryPreferences();

    public void Dispose() => Prefs.Store = _previous;

    [Fact]
    public void Loading_drops_rows_without_an_id_and_restarts_running_lessons_at_their_step()
    {
        var manager = new TutorialManager();
        manager.Load(
            Saved(
                new DataTutorial { proto_id = 0, step = 9 },
                new DataTutorial
                {
                    proto_id = 5,
                    step = 2,
                    state = EnumTutorialState.Active,
                },
                new DataTutorial
                {
                    proto_id = 6,
                    step = 1,
                    state = EnumTutorialState.Complete,
                },
                new DataTutorial { proto_id = 7, step = 1 },
                new DataTutorial { proto_id = 7, step = 4 }
            )
        );

        // Lesson 5 was saved as Active at step 2: loading resets the state but keeps the step.
        Assert.Equal((EnumTutorialState.Inactive, 2), (manager.GetState(5), manager.GetStep(5)));
        Assert.True(manager.IsComplete(6));
        // Of two rows for one lesson both are kept, and the later one is the one read and written.
        Assert.Equal(4, manager.GetStep(7));
        // The increment touches just the later row of lesson 7, taking it from 4 to 5, so the
        // saved steps are 1 and 5.
        manager.IncStep(7);
        var saved = new DataGame();
        manager.Save(saved);
        Assert.Equal([5u, 6u, 7u, 7u], saved.tutorials.Select(t => t.proto_id));
        Assert.Equal([1, 5], saved.tutorials.Where(t => t.proto_id == 7).Select(t => t.step));
    }

    [Theory]
    // A lesson cut short by the end of the game loads as not started with its step: it is still underway, so what
    // waits for lessons does not jump in before its runner takes it up again.
    [InlineData(EnumTutorialState.Active, 2, true)]
    [InlineData(EnumTutorialState.Inactive, 2, true)]
    [InlineData(EnumTutorialState.Inactive, 0, false)]
    [InlineData(EnumTutorialState.Complete, 3, false)]
    public void A_lesson_running_or_cut_short_counts_as_underway(EnumTutorialState state, int step, bool underway)
    {
        var manager = new TutorialManager();
        manager.Load(
            Saved(
                new DataTutorial
                {
                    proto_id = 5,
                    step = step,
                    state = state,
                }
            )
        );
        // Nothing but the loaded row decides this: an inactive lesson counts once its step is
        // above zero, while a complete one does not even at step 3.
        Assert.Equal(underway, manager.LessonUnderway);
        manager.Activate(5);
        Assert.True(manager.LessonUnderway);
        manager.Complete(5);
        Assert.False(manager.LessonUnderway);
    }

    [Fact]
    public void Only_writes_and_state_reads_make_a_row()
    {
        var manager = new TutorialManager();

        // These four reads must come before GetState, because the empty list below shows that none
        // of them adds a row.
        Assert.Equal(
            (0, false, false, true),
            (manager.GetStep(3), manager.IsComplete(3), manager.IsActive(3), manager.IsInactive(3))
        );
        Assert.Empty(manager.Tutorials);
        // Unlike the reads above, GetState adds a row for lesson 3 at step 0, which is why 3
        // stands before 4 in the list.
        Assert.Equal(EnumTutorialState.Inactive, manager.GetState(3));
        manager.IncStep(4);
        Assert.Equal(
            [(3u, 0, EnumTutorialState.Inactive), (4u, 1, EnumTutorialState.Inactive)],
            manager.Tutorials.Select(t => (t.proto_id, t.step, t.state))
        );
        // Completion is not final: a later Activate makes the lesson active again.
        manager.Complete(4);
        manager.Activate(4);
        Assert.True(manager.IsActive(4));
    }

    [Fact]
    public void The_skip_all_switch_counts_every_lesson_complete_but_leaves_what_is_stored()
    {
        var manager = new TutorialManager();
        manager.Activate(8);
        manager.SetStep(8, 2);

        TutorialManager.DebugSkipAll.Set(true);

        // Lesson 99 has no row and still reads as complete, and lesson 8 stops reading as active
        // although its stored state is Active.
        Assert.Equal((true, false, false), (manager.IsComplete(99), manager.IsActive(8), manager.IsInactive(99)));
        Assert.Equal((EnumTutorialState.Active, 2), (manager.GetState(8), manager.GetStep(8)));
        // The switch is static, so it outlives this manager unless turned off; with it off, the
        // stored Active state of lesson 8 shows through again.
        TutorialManager.DebugSkipAll.Set(false);
        Assert.True(manager.IsActive(8));
    }

    private static DataGame Saved(params DataTutorial[] rows)
    {
        var data = new DataGame();
        data.tutorials.AddRange(rows);
        return data;
    }
}
