using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Survey;

/// <summary>
/// Offers the satisfaction survey once the player has reached the configured level: accepting opens the survey page
/// and grants its rewards, declining puts the next offer off, and after enough declines it is not offered again.
/// </summary>
public sealed class SatisfactionSurveyManager : IPersistent<DataGame>
{
    public const string ConfId = "@satisfaction_survey_conf";

    private readonly ConfSatisfactionSurvey? _windowConf;
    private readonly IFactory _factory;
    private readonly ITimeProvider? _time;
    private readonly IEconomics? _economics;
    private readonly Analytic? _analytic;
    private bool _surveyCompleted;
    private byte _attempt;
    private long _nextAttemptTime;
    private Action<List<ItemAmount>, string, string>? _onAccept;

    public SatisfactionSurveyManager(IFactory factory)
    {
        _factory = factory;
        _time = factory.Find<ITimeProvider>();
        _economics = factory.Find<IEconomics>();
        _analytic = factory.Find<Analytic>();
        _windowConf = factory.Find<IConfigs>()?.Find<ConfSatisfactionSurvey>(ConfId);
    }

    public bool Completed => _surveyCompleted;

    public byte Attempt => _attempt;

    public long NextAttemptTime => _nextAttemptTime;

    /// <summary>Whether the survey is due now; without its record it never is.</summary>
    public bool CanShowWindow() =>
        _windowConf is { enabled: true } conf
        && Now() >= _nextAttemptTime
        && (_factory.Find<Levels.XpLevel>()?.CurrentLevel ?? 0) >= conf.start_level
        && !AttemptsOver()
        && !_surveyCompleted;

    /// <summary>A completed quest can force the offer, whatever the level, the time and the declines.</summary>
    public bool CanShowWindowByQuestId(uint questId) =>
        _windowConf is { enabled: true } conf && !_surveyCompleted && questId == conf.force_show_quest_id;

    public bool AttemptsOver() => _attempt >= (_windowConf?.try_amount ?? 0);

    /// <summary>Opens the offer; <paramref name="showReward"/> shows what an acceptance brought.</summary>
    public async Task ShowWindowAsync(Action<List<ItemAmount>, string, string>? showReward)
    {
        _onAccept = showReward;
        await SatisfactionSurveyWindow.Open(_factory, _windowConf?.rewards ?? [], OnAcceptSurvey, OnRejectSurvey);
        SurveyEvent(EnumWindowAction.SHOW);
    }

    /// <summary>Opens the survey page and pays its rewards, once: a survey already completed pays nothing again.</summary>
    public void OnAcceptSurvey()
    {
        if (_surveyCompleted)
            return;
        SurveyEvent(EnumWindowAction.ACCEPT);
        _surveyCompleted = true;
        var conf = _windowConf ?? new ConfSatisfactionSurvey();
        if (conf.survey_url.Length > 0 && World.Current?.Urls.Open(conf.survey_url) is not true)
            Log.Warn("The survey page could not be opened: " + conf.survey_url);
        if (_analytic is not null && _economics is not null)
        {
            using var context = _analytic.BeginEconomics<EventSatisfactionSurveyComplete>(EnumContext.None);
            using var transaction = _economics.GetContext(context);
            foreach (var reward in conf.rewards)
                transaction.Add(reward.proto_id, reward.amount);
            SurveyEvent(EnumWindowAction.CLAIM_REWARDS);
        }
        var texts = SatisfactionSurveyWindow.Texts(_factory);
        _onAccept?.Invoke(conf.rewards, texts.rewards_title, texts.rewards_description);
        _onAccept = null;
    }

    public void OnRejectSurvey()
    {
        SurveyEvent(EnumWindowAction.DECLINE);
        _nextAttemptTime = Now() + (_windowConf?.try_delay ?? 0);
        _onAccept = null;
        _attempt++;
    }

    private long Now() => _time?.CurrentTimeStamp ?? 0;

    // The attempts count the answer to come, so the first offer reports 1.
    private void SurveyEvent(EnumWindowAction action)
    {
        if (_analytic is null)
            return;
        var e = _analytic.New<ShowAndClickWindows>();
        e.window = EnumShowAndClickWindow.SURVEY;
        e.action = action;
        e.attempts = (uint)_attempt + 1;
        _analytic.Fire(e);
    }

    public void Load(DataGame dataGame)
    {
        _attempt = dataGame.satisfaction_survey.attempt;
        _nextAttemptTime = dataGame.satisfaction_survey.next_try_time;
        _surveyCompleted = dataGame.satisfaction_survey.complete;
    }

    public void Save(DataGame dataGame)
    {
        dataGame.satisfaction_survey.attempt = _attempt;
        dataGame.satisfaction_survey.next_try_time = _nextAttemptTime;
        dataGame.satisfaction_survey.complete = _surveyCompleted;
    }
}
