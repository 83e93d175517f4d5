using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Parts;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Windows;

/// <summary>
/// The main screen of a score event: the time left, the score, and the milestone bar of the reward track, which runs
/// up to the score and pays each milestone it reaches. The bar is what pays: there is no button to collect with, so
/// nothing on screen offers a prize the bar is about to pay.
/// </summary>
[HeldBy("UIActivityTrackScreenHolder")]
public sealed class UIActivityTrackScreen : ActivitySimpleScreen, IViewModel
{
    public Text? TimeLeft;
    public Text? ScoreText;

    [Inject]
    private ActivityMilestones _milestones = null!;

    [Inject]
    private ActivityScore _score = null!;

    [Inject]
    private IConfigs _configs = null!;

    [Inject]
    private ITimeProvider _time = null!;

    private long _shownSecond = -1;

    /// <summary>The milestones of the bar, from the mark of the last prize taken.</summary>
    public Property<ProgressBarWithMilestonesParams> TrackParams { get; } = new();

    /// <summary>The score the bar runs to.</summary>
    public Property<uint> TrackScore { get; } = new();

    public override void Init(IFactory factory, IReadOnlyList<object>? deps)
    {
        base.Init(factory, deps);
        _score.OnScoreUpdate += OnScoreUpdate;
        BuildTrack();
        Node.GetComponent<UIActivityTrackScreenHolder>()?.SetViewModel(this, false);
        Refresh();
    }

    /// <summary>Opens the list of the event's prizes over this screen.</summary>
    public void Click_Prizes() =>
        _milestones.Activity.FindImplementation<ActivitySimpleWindowsPart>()?.ShowRewardsListScreenAsUnuniq();

    /// <summary>Opens how the event works over this screen.</summary>
    public void Click_Rules() =>
        _milestones.Activity.FindImplementation<ActivitySimpleWindowsPart>()?.ShowRulesScreenAsUnuniq();

    protected override void OnUpdate()
    {
        var now = _time.CurrentTimeStamp;
        if (now != _shownSecond)
            ShowTimeLeft(now);
    }

    protected override void OnDestroyed()
    {
        if (_score is not null)
            _score.OnScoreUpdate -= OnScoreUpdate;
        if (TrackParams.Value is { } track)
        {
            track.OnRewardClaimed -= OnMilestoneReached;
            track.OnScoresChanged -= OnBarMoved;
        }
    }

    private void OnScoreUpdate(long score) => Refresh();

    private void OnBarMoved(uint scores) => ShowScoreText();

    // The bar starts from the last prize taken, so that it runs over every prize the score has won since.
    private void BuildTrack()
    {
        var milestones = new List<ProgressBarMilestoneViewModel>();
        long mark = 0;
        long taken = 0;
        foreach (var milestone in _milestones.Milestones)
        {
            mark += milestone.UnlockPrice;
            var model = new ProgressBarMilestoneViewModel(
                _configs,
                ToScores(mark),
                milestone.ItemProperty.Value!,
                ProgressBarMilestoneViewModel.DefaultPositionWeight
            );
            if (milestone.State == EnumActivityRewardState.CLAIMED)
            {
                model.SetReceivedState(true);
                taken = mark;
            }
            milestones.Add(model);
        }
        var track = new ProgressBarWithMilestonesParams(milestones, ToScores(taken));
        track.OnRewardClaimed += OnMilestoneReached;
        track.OnScoresChanged += OnBarMoved;
        TrackParams.Value = track;
    }

    /// <summary>The bar reached a milestone: its prize is paid now, before its icons fly.</summary>
    private void OnMilestoneReached(int index)
    {
        if (index < _milestones.Milestones.Count && _milestones.Milestones[index].Claim())
        {
            if (index == _milestones.Milestones.Count - 1 && !_milestones.Proto.loop)
                _milestones.Activity.ChangeState(EnumActivityState.FINISH);
        }
        Refresh();
    }

    private static uint ToScores(long value) => (uint)Math.Clamp(value, 0, uint.MaxValue);

    private void Refresh()
    {
        TrackScore.Value = ToScores(_score.Score);
        ShowScoreText();
        ShowTimeLeft(_time.CurrentTimeStamp);
    }

    /// <summary>
    /// The line under the bar counts what the bar shows: while the bar still runs up to the score, the count and the
    /// next mark are the bar's, so the line never names a mark the bar has passed nor a count it has not reached.
    /// </summary>
    private void ShowScoreText()
    {
        if (ScoreText is null)
            return;
        var shown = (long)(TrackParams.Value?.CurrentScores ?? ToScores(_score.Score));
        long mark = 0;
        long? next = null;
        var uncollected = 0;
        foreach (var milestone in _milestones.Milestones)
        {
            mark += milestone.UnlockPrice;
            if (mark > shown)
                next ??= mark;
            else if (milestone.State == EnumActivityRewardState.UNLOCK)
                uncollected++;
        }
        // Past its last mark the bar stands full, and the line counts every coin.
        ScoreText.Value =
            next is { } goal ? $"Coins counted: {UIFormat.Counter(shown)} of {UIFormat.Counter(goal)}"
            : uncollected == 1 ? $"Coins counted: {UIFormat.Counter(_score.Score)}, the last prize on its way"
            : uncollected > 1 ? $"Coins counted: {UIFormat.Counter(_score.Score)}, {uncollected} prizes on their way"
            : $"Coins counted: {UIFormat.Counter(_score.Score)}, every prize won";
    }

    private void ShowTimeLeft(long now)
    {
        _shownSecond = now;
        if (TimeLeft is null)
            return;
        var finish = _milestones.Activity.FindImplementation<ActivityFinish>()?.FinishStamp.Value ?? -1;
        TimeLeft.Value = finish < 0 ? "" : "Ends in " + FormatLeft(Math.Max(0, finish - now));
    }

    /// <summary>Days and hours while days are left, then hours and minutes, then minutes and seconds.</summary>
    public static string FormatLeft(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        if (span.TotalDays >= 1)
            return $"{(int)span.TotalDays}d {span.Hours}h";
        if (span.TotalHours >= 1)
            return $"{span.Hours}h {span.Minutes}m";
        return $"{span.Minutes}m {span.Seconds}s";
    }
}
