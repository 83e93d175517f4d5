using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Quests;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>
/// The main screen of a score event: the time left, the score, the reward track with what each milestone pays, and
/// the button that collects every reward the score has unlocked.
/// </summary>
public sealed class UIActivityTrackScreen : ActivitySimpleScreen
{
    public const string CellTemplate = "liveops/festival/track_cell";

    public Text? TimeLeft;
    public Text? ScoreText;
    public Node? Track;
    public Button? ClaimButton;

    [Inject]
    private ActivityMilestones _milestones = null!;

    [Inject]
    private ActivityScore _score = null!;

    [Inject]
    private IConfigs _configs = null!;

    [Inject]
    private ITimeProvider _time = null!;

    private readonly List<Node> _cells = [];
    private long _shownSecond = -1;

    public override void Init(IFactory factory, IReadOnlyList<object>? deps)
    {
        base.Init(factory, deps);
        _score.OnScoreUpdate += OnScoreUpdate;
        BuildTrack();
        Refresh();
    }

    /// <summary>Collects every unlocked reward through the economics chain; a second press finds nothing to take.</summary>
    public void Click_Claim()
    {
        _milestones.ClaimAll();
        Refresh();
    }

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
    }

    private void OnScoreUpdate(long score) => Refresh();

    private void BuildTrack()
    {
        if (Track is null || World is not { } world)
            return;
        foreach (var milestone in _milestones.Milestones)
        {
            var cell = world.Assets.Instantiate(CellTemplate, Track);
            var icon = QuestsExtensions.GetIconForQuestWindow(milestone.GivenItem, _configs);
            if (world.Assets.Sprite(icon) is { } sprite)
                cell.Find("Prize/Icon")!.GetComponent<Image>()!.Sprite = sprite;
            cell.Find("Prize/Amount")!.GetComponent<Text>()!.Value = "x" + milestone.GivenItem.amount;
            _cells.Add(cell);
        }
    }

    private void Refresh()
    {
        var track = _milestones.Milestones;
        long mark = 0;
        long? next = null;
        for (var i = 0; i < track.Count && i < _cells.Count; i++)
        {
            mark += track[i].UnlockPrice;
            var state = track[i].State;
            if (state == EnumActivityRewardState.LOCK)
                next ??= mark;
            _cells[i].Find("Mark")!.GetComponent<Text>()!.Value =
                state == EnumActivityRewardState.CLAIMED ? "Taken" : mark.ToString(CultureInfo.InvariantCulture);
            var prize = _cells[i].Find("Prize")!;
            var tint = state == EnumActivityRewardState.LOCK ? new Color(1, 1, 1, 0.6f) : Color.White;
            foreach (var graphic in prize.GetComponentsInChildren<Graphic>(includeInactive: true))
                graphic.Color = tint;
        }
        if (ScoreText is not null)
            ScoreText.Value = next is { } goal
                ? $"Coins earned: {_score.Score} of {goal}"
                : $"Coins earned: {_score.Score}, every prize won";
        if (ClaimButton is not null)
            ClaimButton.Interactable = _milestones.GetUnlockCount() > 0;
        ShowTimeLeft(_time.CurrentTimeStamp);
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
