using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell.States;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Widgets.Progress;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>
/// The derby's window: the character cheering with the milestone's words, the prizes along the track, the bars of the
/// milestone and of the whole race (in their challenge looks past the sixth), and the way to the board. The buoys stand
/// in a row that scrolls sideways and opens on the buoy the race sails for.
/// </summary>
public sealed class UIFastDerbyMainScreen : ModelHolder<UIFastDerbyMainScreen>, IViewModel, IUISelf, IInjectionTarget
{
    public UIAnchorProgressBar? _progressBar;
    public UIAnchorProgressBar? _totalProgressBar;
    public UIAnchorProgressBar? _progressBarChallenge;
    public UIAnchorProgressBar? _totalProgressBarChallenge;
    public UIFastDerbyMainScreenHolder? _iconModelHolder;
    public Node? _characterContainer;

    /// <summary>Keeps the buoys' visuals hidden; the row shows copies of them.</summary>
    public Node? _itemContainer;

    /// <summary>The row of buoys along the track.</summary>
    public VirtualHorizontalList? _itemList;
    public int _visibleMilestones = 6;

    [InjectOptional, NotCopied]
    private ConfUIFastDerbyMainLocalization? _confLocalization = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [InjectOptional, NotCopied]
    private ActivityFastDerby? _activityFastDerby = null;

    private UIWindowBase? _self;
    private string _characterPrefab = "";
    private Node? _characterGo;
    private readonly List<Node> _milestones = [];

    public Property<string> TextTitle { get; } = new() { Value = "" };
    public Property<string> TextChallenge { get; } = new() { Value = "" };
    public Property<string> TextSoon { get; } = new() { Value = "" };
    public Property<string> TextAnnouncement { get; } = new() { Value = "" };
    public Property<string> TextContinue { get; } = new() { Value = "" };
    public Property<string> TextEndEvent { get; } = new() { Value = "" };
    public Property<string> TextVictory { get; } = new() { Value = "" };
    public Property<string> TextLoss { get; } = new() { Value = "" };
    public Property<string> TextSpeech { get; } = new() { Value = "" };

    /// <summary>The coins gathered towards the next buoy of its price, as "45/60", written on the buoy's bar.</summary>
    public Property<string> TextBuoyScore { get; } = new() { Value = "" };

    /// <summary>The buoys passed of the regular course, as "2/6", written on the course's bar.</summary>
    public Property<string> TextCourseScore { get; } = new() { Value = "" };
    public Property<TextTooltipContent?> DescriptionTooltip { get; } = new();

    /// <summary>The bust is drawn for a larger frame than the window's panel: it is shown at three quarters.</summary>
    public Property<System.Numerics.Vector3> CharacterScale { get; } = new() { Value = new(0.75f) };

    /// <summary>The buoys standing in the row, from the first.</summary>
    public IReadOnlyList<Node> MilestoneItems =>
        _itemList is null ? [] : [.. _itemList.ActiveCellsList.OrderBy(c => c.Index).Select(c => c.Cell.View)];

    public Node? CharacterNode => _characterGo;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public static Task<UIFromConfWindow<UIFastDerbyMainScreen>?> Open(IFactory factory, ActivityFastDerby part) =>
        UIFromConfWindow<UIFastDerbyMainScreen>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(ActivityFastDerby.WindowPath),
            [part]
        );

    public void BindSelf(UIWindowBase self)
    {
        _self = self;
        var loc = _confLocalization;
        TextTitle.Value = loc?.title ?? "";
        TextChallenge.Value = loc?.challenge ?? "";
        TextSoon.Value = loc?.soon ?? "";
        TextAnnouncement.Value = loc?.announcement ?? "";
        TextContinue.Value = loc?.btn_continue ?? "";
        TextEndEvent.Value = loc?.end_event ?? "";
        TextVictory.Value = loc?.victory ?? "";
        TextLoss.Value = loc?.loss ?? "";
        DescriptionTooltip.Value = new TextTooltipContent { Text = loc?.challenge_tooltip ?? "", MaxWidth = 800 };
    }

    /// <summary>Closes the window and, from the harbour, goes to the board.</summary>
    [BindableMethod]
    public void Action_ClickGoMerge()
    {
        _self?.Close();
        if (_factory?.Find<GameplayStateMachine>() is { CurrentState: LobbyState } states)
            states.EnterAsync<M2State>(true).Forget();
    }

    protected override void OnStarted()
    {
        var part = _activityFastDerby;
        if (part is not null)
        {
            UIExtensions.SetCompetedTimerText(Node, part.CompletedEventTimerText.Value);
            Snap(_progressBar, part.Progress.Value);
            Snap(_progressBarChallenge, part.Progress.Value);
            Snap(_totalProgressBar, part.TotalProgress.Value);
            Snap(_totalProgressBarChallenge, part.TotalProgress.Value);
        }
        TextSpeech.Value = GetSpeech();
        SetViewModel(this, false);
        if (part is null)
            return;
        _iconModelHolder?.SetViewModel(part, false);
        SetCharacter(Node.DestroyToken).Forget();
        SetupItems(Node.DestroyToken).Forget();
        part.IsEndEvent.OnValueChanged += OnCompleteEvent;
        UpdateScores();
        part.CurrentProgress.OnValueChanged += UpdateScores;
        part.UnlockPrice.OnValueChanged += UpdateScores;
        part.CurMilestoneIndex.OnValueChanged += UpdateScores;
    }

    // The numbers say what the bars show: the bar to the next buoy fills with the coins gathered of its price, and
    // the course's bar with the buoys passed of the regular course (all but the last two), so each agrees with its bar.
    private void UpdateScores()
    {
        if (_activityFastDerby is not { } part)
            return;
        // Coins past the price wait for the buoy's prizes to be paid; the full bar shows the price reached.
        var price = Math.Max(0, part.UnlockPrice.Value);
        TextBuoyScore.Value = $"{Math.Clamp(part.CurrentProgress.Value, 0, price)}/{price}";
        var course = Math.Max(1, part.Milestones.Count - 2);
        TextCourseScore.Value = $"{Math.Clamp(part.CurMilestoneIndex.Value, 0, course)}/{course}";
    }

    protected override void OnDestroyed()
    {
        if (_activityFastDerby is { } part)
        {
            part.IsEndEvent.OnValueChanged -= OnCompleteEvent;
            part.CurrentProgress.OnValueChanged -= UpdateScores;
            part.UnlockPrice.OnValueChanged -= UpdateScores;
            part.CurMilestoneIndex.OnValueChanged -= UpdateScores;
        }
        // The buoys' looks stand inside the window: when the window goes they have gone with it, and only those still
        // standing are handed back. The row's copies go with the window.
        foreach (var item in _milestones)
            if (!item.IsDestroyed)
                Assets.Destroy(item);
        _milestones.Clear();
        base.OnDestroyed();
    }

    public string GetSpeech()
    {
        if (_activityFastDerby is not { } part)
            return "";
        var loc = _confLocalization;
        if (part.IsActiveAnnouncement.Value)
            return loc?.announcement_speech ?? "";
        if (part.IsEndEvent.Value)
            return (part.IsVictory.Value ? loc?.victory_speech : loc?.loss_speech) ?? "";
        return part.GetCurrentMilestone()?.Speech ?? "";
    }

    public string GetEmotion()
    {
        if (_activityFastDerby is not { } part)
            return "";
        if (part.IsActiveAnnouncement.Value)
            return FastDerbyExtensions.GetEmotion(part.Proto, part.Proto.announcement_emotion);
        if (part.IsEndEvent.Value)
            return FastDerbyExtensions.GetEmotion(
                part.Proto,
                part.IsVictory.Value ? part.Proto.victory_emotion : part.Proto.loss_emotion
            );
        return part.GetCurrentMilestone()?.Emotion ?? "";
    }

    /// <summary>The visual of a milestone's prizes by how many there are; the last entry for any other count.</summary>
    public string GetItemPrefab(int rewardAmount)
    {
        var prefabs = _activityFastDerby?.Proto.reward_prefabs ?? [];
        if (prefabs.Count == 0)
            return "";
        return (prefabs.Find(p => p.rewards_amount == rewardAmount) ?? prefabs[^1]).prefab;
    }

    private async Task SetCharacter(CancellationToken token)
    {
        var name = _activityFastDerby?.CharacterInWindow.M2Prefab ?? "";
        if (name.Length == 0)
            return;
        if (name != _characterPrefab && _characterGo is not null)
        {
            Assets.Destroy(_characterGo);
            _characterGo = null;
        }
        _characterPrefab = name;
        if (_characterGo is null)
        {
            using var source = CancellationTokenSource.CreateLinkedTokenSource(token);
            var instance = await Assets.RequestAsync(
                name,
                new Assets.Params(true, _characterContainer, WorldPositionStays: false),
                source
            );
            if (instance is null)
                return;
            if (token.IsCancellationRequested)
            {
                // Made under a window that has closed meanwhile, it may have gone with it.
                if (!instance.IsDestroyed)
                    Assets.Destroy(instance);
                return;
            }
            _characterGo = instance;
        }
        SetEmotion();
    }

    private void SetEmotion()
    {
        if (_characterGo is not { IsDestroyed: false } character)
            return;
        var rig = character.GetComponentsInChildren<CutoutRig>(includeInactive: true).FirstOrDefault();
        var emotion = GetEmotion();
        if (rig is not null && emotion.Length > 0 && rig.FindAnimation(emotion) is not null)
            rig.SetAnimation(0, emotion, true);
    }

    // Each look of a buoy (by its number of prizes) is requested once and kept hidden; the row copies it for every
    // buoy of that look, and shows a buoy whose look did not load in the row's own default look.
    private async Task SetupItems(CancellationToken token)
    {
        if (_activityFastDerby is not { } part)
            return;
        var count = Math.Min(part.Milestones.Count, _visibleMilestones);
        var looks = new Dictionary<string, Node?>();
        var shown = new List<ActivityFastDerbyMilestone>();
        var templates = new List<Node?>();
        for (var i = 0; i < count; i++)
        {
            var milestone = part.Milestones[i];
            var name = GetItemPrefab(milestone.RewardAmount.Value);
            if (name.Length == 0)
                continue;
            if (!looks.TryGetValue(name, out var look))
            {
                look = await Assets.RequestAsync(
                    name,
                    new Assets.Params(true, _itemContainer, WorldPositionStays: false)
                );
                if (token.IsCancellationRequested || IsDestroyed)
                {
                    if (look is { IsDestroyed: false })
                        Assets.Destroy(look);
                    return;
                }
                if (look is not null)
                    _milestones.Add(look);
                looks[name] = look;
            }
            shown.Add(milestone);
            templates.Add(look);
        }
        if (_itemList is not { IsDestroyed: false } list)
            return;
        list.SetSource(new FastDerbyBuoySource(shown, templates));
        list.CenterToIndex(Math.Clamp(part.CurMilestoneIndex.Value, 0, Math.Max(shown.Count - 1, 0)), true);
        list.UpdateVisibility();
    }

    private void OnCompleteEvent()
    {
        if (IsDestroyed)
            return;
        TextSpeech.Value = GetSpeech();
        SetEmotion();
    }

    private static void Snap(UIAnchorProgressBar? bar, float value)
    {
        if (bar is null)
            return;
        bar.Progress = value;
        bar.UpdateStaticData();
    }
}

/// <summary>Lets the derby window's template bind the running derby's own members.</summary>
public sealed class UIFastDerbyMainScreenHolder : ModelHolder<ActivityFastDerby>;

/// <summary>The buoys of the track's row: each shows its milestone in the look of its number of prizes.</summary>
public sealed class FastDerbyBuoySource(
    IReadOnlyList<ActivityFastDerbyMilestone> milestones,
    IReadOnlyList<Node?> looks
) : IListSource, IPrefabSource
{
    public int Count => milestones.Count;

    public Node? PrefabAt(int index) => looks[index];

    public void SetItem(Node view, int index) =>
        view.GetComponent<FastDerbyMilestoneModelHolder>()?.SetViewModel(milestones[index], false);
}

/// <summary>One milestone's prizes along the derby's track.</summary>
public sealed class FastDerbyMilestoneModelHolder : ModelHolder<ActivityFastDerbyMilestone>;

/// <summary>Holds the running derby for the lobby icon's template, set by the icon on its own object.</summary>
public sealed class FastDerbyLobbyIconHolder : ModelHolder<ActivityFastDerby>;

/// <summary>
/// The derby's icon in the lobby: follows the running derby, hands its part to the icon's holder and gives the icon's
/// countdowns the text they show once the race is over.
/// </summary>
public sealed class FastDerbyLobbyIcon : Icons.UIActivityLobbyIcon
{
    public FastDerbyLobbyIconHolder? _iconModelHolder;

    protected override void OnActivityRefresh(IActivity? activity)
    {
        if (activity is null)
            return;
        var part = activity.FindImplementation<ActivityFastDerby>();
        _iconModelHolder?.SetViewModel(part, false);
        if (part is not null && !Node.IsDestroyed)
            UIExtensions.SetCompetedTimerText(Node, part.CompletedEventTimerText.Value);
    }
}
