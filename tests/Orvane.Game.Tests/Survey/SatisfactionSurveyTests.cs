/*
 * Checks when the satisfaction survey may be offered, and that accepting it pays only once. Each
 * test builds its own manager over a started game, because the outcome hangs on the attempt count,
 * the next attempt time and the completed flag that the manager carries from one showing to the
 * next.
 */
using Orvane.Core;
using Orvane.Game.Survey;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Survey;

public sealed class SatisfactionSurveyTests
{
    [Fact]
    public void Declines_put_the_offer_off_and_end_it_and_an_acceptance_pays_once()
    {
        using var game = TestGame.New();
        var conf = game.Factory.Get<IConfigs>().Get<ConfSatisfactionSurvey>(SatisfactionSurveyManager.ConfId);
        conf.enabled = true;
        conf.start_level = 0;
        // With two tries allowed, the single decline below leaves one, so the later acceptance is
        // still possible.
        conf.try_amount = 2;
        var survey = new SatisfactionSurveyManager(game.Factory);
        Assert.True(survey.CanShowWindow());

        var shown = new List<string>();
        Decline(game, survey);
        Assert.False(survey.CanShowWindow());
        Assert.Equal(1, survey.Attempt);
        // The manager stamped this time some frames earlier, so the clock may have ticked over
        // since; one second of slack absorbs that.
        Assert.True(survey.NextAttemptTime >= game.Factory.Get<ITimeProvider>().CurrentTimeStamp + conf.try_delay - 1);
        Assert.True(survey.CanShowWindowByQuestId(conf.force_show_quest_id));

        var coins = game.Amount("@item/stocks/coin");
        game.Host.Run(survey.ShowWindowAsync((rewards, title, _) => shown.Add(title)), 300);
        game.Host.Step(30);
        var window = (SatisfactionSurveyWindow)game.Factory.Get<UI>().Windows.Last().Wnd;
        game.TapNode(window.Visuals!, "Accept");
        // Two more presses reaching the window in the frame it closes, and the offer's own answer once more.
        window.OnAcceptSurvey();
        window.OnRejectSurvey();
        survey.OnAcceptSurvey();
        Assert.Equal(["Thank you!"], shown);
        Assert.Equal(coins + 50, game.Amount("@item/stocks/coin"));
        Assert.True(survey.Completed);
        Assert.Equal(1, survey.Attempt);
        Assert.False(survey.CanShowWindowByQuestId(conf.force_show_quest_id));
    }

    [Fact]
    public void Without_its_record_the_survey_is_never_due()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<Configs<ConfBase>>();
        // Emptied before the manager is made, so it cannot pick up the survey's record at any
        // point.
        configs.Clear();
        var survey = new SatisfactionSurveyManager(game.Factory);
        Assert.False(survey.CanShowWindow());
        Assert.False(survey.CanShowWindowByQuestId(0));
    }

    private static void Decline(TestGame game, SatisfactionSurveyManager survey)
    {
        // The offer needs frames to open before its button can be tapped, and more after the tap
        // for the answer to land.
        game.Host.Run(survey.ShowWindowAsync(null), 300);
        game.Host.Step(30);
        game.TapNode(game.Factory.Get<UI>().Windows.Last().Wnd.Visuals!, "Later");
        game.Host.Step(30);
    }
}
