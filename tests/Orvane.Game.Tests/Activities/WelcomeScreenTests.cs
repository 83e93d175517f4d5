/*
 * Exercises the welcome greeting of a running activity: when it may be shown, what is saved, and
 * how its window reacts to taps. Each test starts its own game, finds the running festival and
 * builds greeting parts by hand around it, with the window manager and scheduler taken from that
 * game's factory. A test then either asks a part directly whether it should act, or sets it up,
 * reports the change to ACTIVE and runs the host until the start window appears. Parts built in
 * one test share the same festival and scheduler, so a state change made through one step is seen
 * by the later ones.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Windows;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities;

public sealed class WelcomeScreenTests
{
    /// <summary>
    /// Throws instead of returning null, so a missing festival stops the test at the lookup. Part
    /// and OneTime repeat this lookup on every call, so it must still find the festival after a
    /// change to FINISH.
    /// </summary>
    private static IActivity Festival(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.NONE)
        ?? throw new InvalidOperationException("no festival runs");

    /// <summary>
    /// The defaults describe a greeting that may be shown; a test overrides one argument to isolate
    /// one reason for refusal.
    /// </summary>
    private static ProtoActivityStartScreenPart Record(string prefab = "liveops/festival/main", bool show = true) =>
        new()
        {
            prefab = prefab,
            show_on_start = show,
            scheduler_preset = EnumUISchedulerPreset.MAIN_EVENT,
        };

    private static ActivityWelcomeScreenPart Part(TestGame game, ProtoActivityStartScreenPart record) =>
        new(
            Festival(game),
            record,
            game.Factory.Get<IUIWindowManager>(),
            game.Factory.Get<UIScheduler>(),
            game.Factory
        );

    /// <summary>
    /// Takes the activity manager as well, because its done state is kept there per activity type
    /// and not only in the part.
    /// </summary>
    private static ActivityOneTimeWelcomeScreenPart OneTime(TestGame game) =>
        new(
            Festival(game),
            new ProtoActivityOneTimeStartScreenPart
            {
                prefab = "liveops/festival/main",
                show_on_start = true,
                scheduler_preset = EnumUISchedulerPreset.MAIN_EVENT,
            },
            game.Factory.Get<IUIWindowManager>(),
            game.Factory.Get<UIScheduler>(),
            game.Factory,
            game.Factory.Get<IActivityManager>()
        );

    [Fact]
    public void An_active_event_greets_once_with_its_start_window_and_a_saved_greeting_stays_shown()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var part = Part(game, Record());
        part.Setup();

        // The handler is called directly, so the greeting starts without the festival itself
        // changing state.
        part.OnActivityChangeState(EnumActivityState.INCOMING, EnumActivityState.ACTIVE);
        game.Host.RunUntil(() => ui.Exists<ActivityStartWindow>(), 300);
        Assert.True(part.Done);
        Assert.True(part.DoneState.Value);

        var state = new DataGame();
        part.Save(state);
        var row = Assert.Single(state.activity_welcome);
        Assert.Equal((1u, Festival(game).Id, true, 0u), (row.id, row.activity_id, row.done, row.level));

        // A fresh part has no memory of the greeting, so the refusal below can only come from the
        // loaded row. Load comes before Setup here.
        var again = Part(game, Record());
        again.Load(state);
        again.Setup();
        Assert.False(again.ShouldPerformAction());
        // The end of the run clears it, so the next run greets again.
        Festival(game).ChangeState(EnumActivityState.FINISH);
        // Only the festival was told to finish, so the reset has to reach this part through the
        // activity it was set up on.
        Assert.False(again.Done);
        part.Dispose();
        again.Dispose();
    }

    [Fact]
    public void A_greeting_is_not_queued_or_not_shown_when_its_run_cannot_take_it()
    {
        using var game = TestGame.New();
        var scheduler = game.Factory.Get<UIScheduler>();
        var festival = Festival(game);

        Assert.False(Part(game, Record(prefab: "")).ShouldPerformAction());
        Assert.False(Part(game, Record(show: false)).ShouldPerformAction());
        // The control case: with neither field overridden the same record is accepted, which ties
        // the two refusals above to the empty prefab and the cleared flag.
        Assert.True(Part(game, Record()).ShouldPerformAction());

        // Once one run of a kind has greeted, a one-time greeting of that kind never shows again.
        var once = OneTime(game);
        Assert.True(once.ShouldPerformAction());
        once.Done = true;
        // This is a second part that was never marked done itself, so its refusal proves the state
        // is shared across parts.
        Assert.False(OneTime(game).ShouldPerformAction());
        Assert.True(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(festival.Proto.type));

        festival.ChangeState(EnumActivityState.FINISH);
        Part(game, Record()).PrepareWelcomeAction();
        // MAIN_EVENT is the preset Record uses, so this looks where the greeting would have been
        // queued.
        Assert.False(scheduler.IsAdded(EnumUISchedulerPreset.MAIN_EVENT));
    }

    [Fact]
    public void A_greeting_that_comes_up_under_a_tap_meant_for_the_board_stays_until_a_tap_for_it_closes_it()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var once = OneTime(game);
        once.Setup();
        once.OnActivityChangeState(EnumActivityState.INCOMING, EnumActivityState.ACTIVE);
        game.Host.RunUntil(() => ui.Find<ActivityStartWindow>() is not null, 300);

        // The player was tapping the board as it came up: a tap just after it has faded in lands on its tint, and the
        // greeting, told once in the whole game, stays for the player to read.
        game.Host.StepSeconds(0.35);
        game.Host.Tap(new Vector2(20, 20));
        game.Host.StepSeconds(0.2);
        Assert.NotNull(ui.Find<ActivityStartWindow>());
        Assert.True(once.Done);

        // A tap beside it once it has stood a moment is the player's own, and closes it.
        game.Host.StepSeconds(1);
        // Same point as the first tap, so only the timing differs: about 0.35 s after the window
        // was found then, about 1.55 s now (0.35 + 0.2 + 1).
        game.Host.Tap(new Vector2(20, 20));
        game.Host.RunUntil(() => !ui.Exists<ActivityStartWindow>(), 300);
        Assert.False(ui.Exists<ActivityStartWindow>());
        once.Dispose();
    }
}
