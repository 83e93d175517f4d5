/*
 * Checks when the save-progress offer becomes ready, when it stays unmade, and how it runs from
 * popup to paid gift. Each test builds its own game, and the shared helpers raise the level and
 * look the offer's part up again on every call. Reaching a level only sets readiness; stepping the
 * host's frames afterwards is what turns a ready offer active. The full run therefore goes level,
 * frames, restart into the town, popup, sign-in, payment and reset, and each stage needs the one
 * before it.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SaveProgressReward;
using Orvane.Game.Levels;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.SaveProgressReward;

public sealed class SaveProgressOfferTests
{
    private const string Gem = "@item/stocks/gem";
    private const string Level = "@item/progress/level";

    /// <summary>
    /// Looks the part up afresh, so it also serves after a restart, when a reference taken earlier
    /// belongs to the previous run. It expects a running activity of this type and fails on null
    /// otherwise.
    /// </summary>
    private static ActivitySaveProgressRewardPart Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SAVE_PROGRESS_REWARD)!
            .FindImplementation<ActivitySaveProgressRewardPart>()!;

    private static void ToLevel(TestGame game, long level)
    {
        // Give adds an amount, so the difference from the current level is passed to land exactly
        // on the requested one.
        game.Give(Level, level - game.Factory.Get<XpLevel>().CurrentLevel);
        Part(game).OnNewLevel(level, []);
    }

    /// <summary>
    /// Among these cases readiness falls on 11, 16 and 21, which are 11 plus 0, 5 and 10; 25 is 14
    /// past 11 and so gives none.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(16, true)]
    [InlineData(21, true)]
    [InlineData(25, false)]
    public void The_offer_activates_at_its_level_and_then_every_five_levels(long level, bool activates)
    {
        using var game = TestGame.New();
        ToLevel(game, level);
        Assert.Equal(activates, Part(game).ReadyForActivate);
    }

    [Fact]
    public void A_level_between_two_listed_levels_clears_a_readiness_left_unused()
    {
        using var game = TestGame.New();
        var levels = game
            .Factory.Get<IConfigs>()
            .Get<ProtoActivitySaveProgressRewardPart>("@liveops/save_progress/offer")
            .level_for_activate;
        // A copy is needed because the next line empties the config's own list; the finally block
        // puts the values back even when an assertion fails.
        List<uint> shipped = [.. levels];
        levels.Clear();
        levels.AddRange([5, 11]);
        try
        {
            // No frame runs between the two levels, so the readiness from 5 is still unused when
            // 6, which lies between 5 and 11, clears it.
            ToLevel(game, 5);
            Assert.True(Part(game).ReadyForActivate);
            ToLevel(game, 6);
            Assert.False(Part(game).ReadyForActivate);
        }
        finally
        {
            levels.Clear();
            levels.AddRange(shipped);
        }
    }

    [Fact]
    public void Where_no_sign_in_works_the_offer_is_never_made()
    {
        using var game = TestGame.New();
        ToLevel(game, 11);
        // The same level and three frames make the offer active in a developer game, so staying
        // INCOMING here is a refusal and not a lack of time.
        game.Host.Step(3);
        Assert.Equal(EnumActivityState.INCOMING, Part(game).Activity.State);
        game.Restart(toBoard: false);
        game.Host.Step(120);
        Assert.Null(game.Window<UIFromConfWindow<UISaveProgressPopup>>());
    }

    // A developer run signs in test accounts, so there the offer can be taken up.
    [Fact]
    public void The_popup_shows_once_in_the_town_its_button_opens_the_sign_in_and_signing_in_pays_and_ends_the_offer()
    {
        using var game = TestGame.NewDeveloper();
        var part = Part(game);
        Assert.Equal(EnumActivityState.INCOMING, part.Activity.State);
        ToLevel(game, 11);
        game.Host.Step(3);
        Assert.Equal(EnumActivityState.ACTIVE, part.Activity.State);
        var finish = part.Activity.FindImplementation<ActivityFinish>()!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        // The offer lasts 259200 seconds, three days; the 5 seconds of slack cover time passing
        // between activation and this reading.
        Assert.InRange(finish.FinishStamp.Value - now, 259200 - 5, 259200);

        // Back in the town the popup comes up among the greetings, one an entry, once.
        game.Restart(toBoard: false);
        part = Part(game);
        Assert.True(
            game.EnterUntil(
                () => game.Window<UIFromConfWindow<UISaveProgressPopup>>() is not null,
                keep: w => w is UIFromConfWindow<UISaveProgressPopup>,
                inTown: true
            )
        );
        var popup = game.Window<UIFromConfWindow<UISaveProgressPopup>>()!;
        game.Host.Step(30);
        var screen = game.Live<UISaveProgressPopup>().Single();
        Assert.Equal(2, screen.Rewards.Value.Count);
        Assert.True(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.SAVE_PROGRESS_REWARD));
        game.TapNode(popup.Visuals!, "Sheet/Body/Save");
        game.Host.RunUntil(
            () => game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>() is not null,
            300
        );
        Assert.Null(game.Window<UIFromConfWindow<UISaveProgressPopup>>());

        // A sign-in from the save-progress window pays the gift and ends the offer.
        var gems = game.Amount(Gem);
        // Calls the sign-in handler directly with a made-up user, so no real provider takes part.
        game.Factory.Get<IAuthEventHandler>().OnSignInSuccess(EnumAuthProviderType.VK, new AuthUserInfo("42", null));
        game.Host.RunUntil(() => game.Amount(Gem) > gems, 600);
        Assert.Equal(gems + 10, game.Amount(Gem));
        Assert.Equal(EnumActivityState.FINISH, part.Activity.State);

        // After its rest the offer ends and the next one will greet again.
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(259200 + 3600 + 1);
        // The clock jump alone changes no state; these frames let the game notice that the time
        // has passed.
        game.Host.Step(5);
        Assert.False(
            game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.SAVE_PROGRESS_REWARD)
        );
    }
}
