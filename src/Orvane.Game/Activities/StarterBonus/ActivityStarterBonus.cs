using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Lobby;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>One rung of the starter bonus: the level it opens at, its rewards and whether it is open or taken.</summary>
public sealed class StarterBonusItem(uint curLevel, List<ItemAmount> rewards, EnumStarterBonusStatus status)
{
    private EnumStarterBonusStatus _status = status;

    public uint CurLevel { get; } = curLevel;

    public List<ItemAmount> Rewards { get; } = rewards;

    public EnumStarterBonusStatus Status => _status;

    public void SetStatus(EnumStarterBonusStatus status) => _status = status;

    private DataActivityStarterBonusItem? _saved;

    /// <summary>
    /// The rung's row for a save: the last one again while it still says what the rung holds, a new one once the
    /// status has moved on, as an earlier state may still hold the old row.
    /// </summary>
    public DataActivityStarterBonusItem ToSaveRow()
    {
        if (_saved is not { } row || row.level != CurLevel || row.status != _status)
            _saved = row = new DataActivityStarterBonusItem { level = CurLevel, status = _status };
        return row;
    }
}

/// <summary>
/// The starter bonus: a ladder of gifts, each tied to a player level. A reached rung opens and the lobby shows its
/// gift window, whose claim grants the rung's rewards; once the top rung is reached and taken the event ends.
/// </summary>
[ActivityPart(typeof(ProtoActivityStarterBonusPart))]
public sealed class ActivityStarterBonus
    : IActivityPart,
        IHomeScreenIconShowChecker,
        IActivityLobbyIconVisibility,
        IActivityIconChangeVisibility,
        IActivityPersistentPart,
        IActivityLobbyWelcomePart,
        IActivityNewLevelWindow,
        IDisposable
{
    public const string RewardWindowPath = "@windows/starter_bonus_reward";
    public const string MainWindowPath = "@windows/starter_bonus_main";

    private readonly ProtoActivityStarterBonusPart _proto;
    private readonly IFactory _factory;
    private readonly XpLevel _xpLevel;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly List<StarterBonusItem> _bonuses = [];
    private readonly Dictionary<long, StarterBonusItem> _levelRewards = [];
    private readonly uint _minLevel;
    private readonly uint _maxLevel;
    private StarterBonusItem? _curBonus;
    private uint _nextLevel;
    private long _curLevel;
    private bool _built;
    private bool _subscribed;

    public ActivityStarterBonus(
        ProtoActivityStarterBonusPart proto,
        IActivity activity,
        IFactory factory,
        XpLevel xpLevel,
        Analytic analytic,
        IEconomics economics
    )
    {
        _proto = proto;
        Activity = activity;
        _factory = factory;
        _xpLevel = xpLevel;
        _analytic = analytic;
        _economics = economics;
        _minLevel = proto.rewards.Count > 0 ? proto.rewards[0].xp_level : 0;
        _maxLevel = proto.rewards.Count > 0 ? proto.rewards[^1].xp_level : 0;
        _curLevel = xpLevel.CurrentLevel;
    }

    public IActivity Activity { get; }

    public uint NextLevel => _nextLevel;

    public string BonusText => _proto.bonus_text;

    public StarterBonusItem? CurrentBonus => _curBonus;

    public IReadOnlyList<StarterBonusItem> Bonuses => _bonuses;

    public event Action? OnChangeVisibility;

    public void Setup()
    {
        if (!_subscribed)
        {
            _xpLevel.OnNewLevel += OnNewLevel;
            _subscribed = true;
        }
        if (!_built)
            Build(null);
    }

    public void Tick()
    {
        if (Activity.State != EnumActivityState.ACTIVE || _curLevel < _maxLevel || _curBonus is not null)
            return;
        Activity.ChangeState(EnumActivityState.ARCHIVE);
        RefreshIconsLater().Forget();
    }

    public bool CanShowIcon() =>
        Activity.State == EnumActivityState.ACTIVE && _minLevel <= _curLevel && _curLevel <= _maxLevel;

    public bool IsVisible() => CanShowIcon();

    /// <summary>
    /// A new level opens every rung it reaches, not only the one of that level: a rung reached while another one
    /// waits to be claimed is claimed after it, and the top rung is never lost to the event's end.
    /// </summary>
    public void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewardsForLevel)
    {
        _curLevel = level;
        foreach (var bonus in _bonuses)
            if (bonus.Status == EnumStarterBonusStatus.Closed && _curLevel >= bonus.CurLevel)
                bonus.SetStatus(EnumStarterBonusStatus.Opened);
        Recompute();
        if (_levelRewards.ContainsKey(level) && _curLevel == _minLevel)
            RefreshIconsLater().Forget();
        OnChangeVisibility?.Invoke();
    }

    public void FillWelcomeSteps(UIScheduler scheduler) => FillRewardSteps(scheduler);

    public void OnNewLevelWindowShow(UIScheduler scheduler) => FillRewardSteps(scheduler);

    /// <summary>
    /// Queues the gift window while a bonus waits to be claimed; the queue keeps one request of the kind. The gift greets
    /// like an event: one greeting an entry, so it never follows another window by itself. A press
    /// (<paramref name="instantly"/>) shows it at once in place of the request still waiting.
    /// </summary>
    public void FillRewardSteps(UIScheduler scheduler, bool instantly = false)
    {
        if (_curBonus is null)
            return;
        scheduler.Add(
            () => _curBonus is not null && Activity.State == EnumActivityState.ACTIVE,
            () =>
            {
                var sequence = new UIWaitSequencer();
                sequence.Submit(new UIStepTaskAction(ShowRewardScreen));
                return sequence;
            },
            EnumUISchedulerPreset.STARTER_BONUS,
            UIContextFlags.Lobby,
            instantly: instantly
        );
    }

    /// <summary>
    /// The icon's tap, and what follows an opened gift: the gift waiting to be opened, or else the window that names the
    /// next gift's level.
    /// </summary>
    public void OpenFromIcon()
    {
        if (_curBonus is not null && Activity.State == EnumActivityState.ACTIVE)
            FillRewardSteps(_factory.Get<UIScheduler>(), instantly: true);
        else
            ShowMainScreen().Forget();
    }

    public async Task ShowRewardScreen()
    {
        if (_curBonus is null)
            return;
        var window = await UIFromConfWindow<UIStarterBonusRewardScreen>.OpenAsync(
            _factory,
            _factory.Get<IConfigs>().Find<ConfUIWindow>(RewardWindowPath),
            []
        );
        if (window is not null)
            await Frames.Until(() => !window.HasVisuals());
    }

    public async Task ShowMainScreen()
    {
        if (_nextLevel == 0)
            return;
        await UIFromConfWindow<UIStarterBonusMainScreen>.OpenAsync(
            _factory,
            _factory.Get<IConfigs>().Find<ConfUIWindow>(MainWindowPath),
            []
        );
    }

    /// <summary>Grants the current bonus once, in one transaction, and moves on to the next open one.</summary>
    public List<ItemAmount> ClaimReward()
    {
        var granted = new List<ItemAmount>();
        if (_curBonus is { } bonus && bonus.Status != EnumStarterBonusStatus.Taken)
        {
            using (var info = _analytic.BeginEconomics<StarterBonusRewardEvent>())
            {
                info.Evt.event_proto_id = Activity.Id;
                using var transaction = _economics.GetContext(info);
                foreach (var reward in bonus.Rewards)
                    transaction.Add(reward.proto_id, reward.amount);
            }
            granted.AddRange(bonus.Rewards);
            bonus.SetStatus(EnumStarterBonusStatus.Taken);
        }
        Recompute();
        OnChangeVisibility?.Invoke();
        return granted;
    }

    public void Load(DataGame dataGame) => Build(dataGame.activity_starter_bonus.bonuses);

    public void Save(DataGame dataGame)
    {
        var row = dataGame.activity_starter_bonus;
        row.bonuses ??= [];
        foreach (var bonus in _bonuses)
            row.bonuses.Add(bonus.ToSaveRow());
        dataGame.activity_starter_bonus = row;
    }

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _xpLevel.OnNewLevel -= OnNewLevel;
        _subscribed = false;
    }

    // The home screen counts its icons by ticking the activities: it hears of the change after this frame's tick.
    private static async Task RefreshIconsLater()
    {
        await Frames.Next();
        EventBus.Fire(new NeedUpdateIconsEvent());
    }

    // A saved Closed status is worked out again from the player's level at every load. Rungs of one level take the
    // rows saved for that level in turn, so each comes back with its own status.
    private void Build(List<DataActivityStarterBonusItem>? saved)
    {
        _built = true;
        _bonuses.Clear();
        _levelRewards.Clear();
        foreach (var row in _proto.rewards)
        {
            var twin = _bonuses.Count(b => b.CurLevel == row.xp_level);
            var status =
                SavedRow(saved, row.xp_level, twin) is { } kept && kept.status != EnumStarterBonusStatus.Closed
                    ? kept.status
                : _curLevel >= row.xp_level ? EnumStarterBonusStatus.Opened
                : EnumStarterBonusStatus.Closed;
            var bonus = new StarterBonusItem(row.xp_level, row.rewards, status);
            _bonuses.Add(bonus);
            _levelRewards.TryAdd(row.xp_level, bonus);
        }
        Recompute();
    }

    // The saved row of the given turn among the rows of a level; none when fewer were saved.
    private static DataActivityStarterBonusItem? SavedRow(
        List<DataActivityStarterBonusItem>? saved,
        uint level,
        int turn
    )
    {
        if (saved is null)
            return null;
        foreach (var row in saved)
            if (row.level == level && turn-- == 0)
                return row;
        return null;
    }

    private void Recompute()
    {
        _curBonus = _bonuses.Find(b => b.Status == EnumStarterBonusStatus.Opened);
        _nextLevel = _bonuses.Find(b => b.CurLevel > _curLevel)?.CurLevel ?? 0;
    }
}
