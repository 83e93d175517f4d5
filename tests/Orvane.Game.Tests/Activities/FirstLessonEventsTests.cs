/*
 * Walks a new player through the whole first lesson and checks at each stop that the day's events
 * are still shut, then that they open on the next visit to the board. The clock is set to a
 * weekday on which the expected events run, so their schedule alone would not keep them out. The
 * steps follow the lesson's script and depend on one another: each waits for the overlay, lesson
 * step or window that the next tap needs.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities;

/// <summary>
/// The events open to every player from the first day, the harbour rush, the gull post and the crazy cauldrons, keep
/// out of the first lesson: its board holds the lesson's own orders, and the day's events open once it is done.
/// </summary>
public sealed class FirstLessonEventsTests
{
    /// <summary>
    /// The events watched for being shut, on either day; each case names separately the ones that
    /// must open.
    /// </summary>
    private static readonly EnumActivityType[] DayOne =
    [
        EnumActivityType.SPECIAL_ORDER,
        EnumActivityType.SUPER_DROP,
        EnumActivityType.CRAZY_CAULDRONS,
    ];

    [Theory]
    // The rush and the gull post run on Mondays, the cauldrons on Thursdays.
    [InlineData(DayOfWeek.Monday, new[] { EnumActivityType.SPECIAL_ORDER, EnumActivityType.SUPER_DROP })]
    [InlineData(DayOfWeek.Thursday, new[] { EnumActivityType.CRAZY_CAULDRONS })]
    public void The_days_events_wait_for_the_end_of_the_first_lesson(DayOfWeek day, EnumActivityType[] opening)
    {
        using var game = TestGame.New(lessons: true, TestClock.Next(day, 9));
        var lesson = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        var lessons = game.Factory.Get<TutorialManager>();
        var activities = game.Factory.Get<IActivityManager>();
        // Two signs of an open event are checked: a watched activity that is incoming or active,
        // and a harbour rush order among the generator's orders. The text names the stop in the
        // failure message.
        void Shut(string when)
        {
            var running = Running(activities).Intersect(DayOne).ToList();
            Assert.True(running.Count == 0, $"{string.Join(", ", running)} open {when}");
            Assert.DoesNotContain(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o =>
                o.Identifier == "harbour_rush"
            );
        }

        game.ReadComic();
        game.Host.Step(30);
        Shut("in the town");
        game.Play();
        // The step number alone is not enough, as the moves below need the overlay on screen too.
        game.Host.RunUntil(() => lessons.GetStep(lesson) == 1 && Overlay(game) is not null, 600);
        game.Host.Step(30);
        Shut("on the lesson's board");
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        game.Tap((3, 1));
        game.Host.Step(60);
        game.Drag((2, 5), (4, 5));
        // An active mask hole shows that the overlay now points at something to tap.
        game.Host.RunUntil(() => Overlay(game)?.MaskHole?.Node.ActiveSelf == true, 600);
        game.Host.Step(30);
        Shut("while the first order is taught");
        game.TapNode(TutorialBoard.ReadyOrder(game.Board)!.ArrowTarget!);
        Assert.True(game.RunReal(() => lessons.GetStep(lesson) == 4), "the delivery did not move the lesson on");
        game.Host.Step(30);
        Shut("after the first delivery");
        game.Home();
        game.Host.RunUntil(() => game.Lobby!.Node.Find("Ui/Quest") is { ActiveInHierarchy: true }, 600);
        game.Host.Step(60);
        Shut("back in the town");
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.Host.RunUntil(() => game.QuestWindow is not null, 120);
        var build = game.QuestWindow!.Node.Find("Sheet/Body/Build")!;
        // The hand must be up before the Build button is tapped.
        game.Host.RunUntil(() => Overlay(game)?.Node.GetComponentInChildren<TutorialHand>() is not null, 300);
        game.Host.Step(60);
        game.TapNode(build);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 120);
        Assert.True(game.RunReal(() => lessons.IsComplete(lesson)), "building the mission did not end the lesson");

        // The lesson done, the next visit to the board opens the day's events.
        game.Host.Step(120);
        game.CloseWindows();
        game.Play();
        game.Host.Step(120);
        // A superset is asked for, so other events may run beside the expected ones.
        Assert.Superset(opening.ToHashSet(), Running(activities).ToHashSet());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    /// <summary>
    /// INCOMING counts as running, so an event that is only about to open already breaks the
    /// lesson's quiet.
    /// </summary>
    private static IEnumerable<EnumActivityType> Running(IActivityManager activities) =>
        activities
            .Activities.Where(a => a.State is EnumActivityState.INCOMING or EnumActivityState.ACTIVE)
            .Select(a => a.ActivityType);

    private static UITutorial? Overlay(TestGame game) => game.Live<UITutorial>().FirstOrDefault();
}
