/*
 * Builds the chapters from the config and keeps one chapter and mission current in _curGroup and
 * _curMission, which stay null until Setup or Load has run. Changes of the current mission go
 * through SetCurMission, which updates the chapter, publishes the names and then calls
 * UpdateStatus and PrepareScene. UpdateStatus derives the bindable readiness and progress from the
 * balance, and runs again whenever the quest money changes. The lock and load queries tell the
 * windows and the lobby whether the story can go on, and Dispose detaches the handlers.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Quests;

/// <summary>
/// The story's progress: one current chapter and mission, whether the player can pay for it now, the payment after
/// its cutscene, the move to the next mission or chapter, chapter intros, and its rows in the player state.
/// </summary>
[HeldBy("QuestsHolder")]
public sealed partial class QuestsManager
    : IViewModel,
        IInventoryNotifier,
        IPersistent<DataGame>,
        IAnalyticsDataProvider,
        IDisposable
{
    public Property<string> GroupName { get; } = new();
    public Property<string> MissionName { get; } = new();
    public Property<string> CharacterPrefab { get; } = new();
    public Property<float> Progress { get; } = new();
    public Property<string> ProgressText { get; } = new();
    public Property<bool> IsReady { get; } = new();

    private readonly IConfigs _configs;
    private readonly IGameInventoryNotifier _notifier;
    private readonly IQuestPayment _payment;
    private readonly ICutscenePlayer _cutscenePlayer;
    private readonly ProtoQuests _conf;
    private readonly ILocationLoader? _locationLoader;
    private readonly QuestsGroupLockManager _questsGroupLockManager;
    private readonly Analytic? _analytic;
    private readonly QuestAnalytics? _reporter;
    private readonly List<QuestsGroup> _groups = [];
    /// <summary>
    /// Maps a chapter's config id to its index in _groups, so that saved rows can find their
    /// chapter.
    /// </summary>
    private readonly Dictionary<uint, int> _protoId2groupIndex = [];
    /// <summary>
    /// Intro rows by chapter id; a missing row means the intro was not seen.
    /// </summary>
    private readonly Dictionary<uint, DataIntroStory> _introData = [];
    private QuestsGroup? _curGroup;
    private Quest? _curMission;
    /// <summary>
    /// True from the accepted press until Pay starts or the cutscene ends without it; it holds
    /// IsReady at false.
    /// </summary>
    private bool _completing;
    private bool _disposed;
    private bool _needUpdate;

    public QuestsManager(
        ProtoQuests conf,
        IConfigs configs,
        IGameInventoryNotifier notifier,
        IQuestPayment payment,
        ICutscenePlayer cutscenePlayer,
        ILocationLoader? locationLoader,
        QuestsGroupLockManager questsGroupLockManager,
        Analytic? analytic = null,
        QuestAnalytics? reporter = null
    )
    {
        _analytic = analytic;
        _reporter = reporter;
        _conf = conf;
        _configs = configs;
        _notifier = notifier;
        _payment = payment;
        _cutscenePlayer = cutscenePlayer;
        _locationLoader = locationLoader;
        _questsGroupLockManager = questsGroupLockManager;
        // Chapters after open_until start locked. With items 10, 20, 30 and open_until 20 the
        // index is 1, so only 30 is locked; an id not in the list gives -1 and locks them all.
        var openUntil = conf.items.IndexOf(conf.open_until);
        for (var i = 0; i < conf.items.Count; i++)
        {
            _protoId2groupIndex[conf.items[i]] = i;
            _groups.Add(
                new QuestsGroup(configs.Get<ProtoQuestsGroup>(conf.items[i]), configs, i, isLock: i > openUntil)
            );
        }
        notifier.AddHandler(this);
        analytic?.AddDataProvider(this);
        // Setup and Continue take _groups[0] without checking, so an empty story is refused here.
        if (_groups.Count == 0)
            throw new InvalidOperationException($"no quests are given in {conf.id}");
    }

    /// <summary>Raised after a mission was paid for, with whether play moved to another chapter.</summary>
    public event Action<Quest, bool>? OnCompleteCurQuest;

    /// <summary>Raised when play moved on after a content download.</summary>
    public event Action? OnDownloadComplete;

    public QuestsGroup? CurGroup => _curGroup;

    public Quest? CurMission => _curMission;

    public IReadOnlyList<QuestsGroup> Groups => _groups;

    public ProtoQuests Conf => _conf;

    /// <summary>The player's quest money now.</summary>
    public long MoneyBalance => _payment.Balance(_conf.money_id);

    /// <summary>How much of the current mission's price the player holds, from 0 to 1; a free mission is paid up.</summary>
    public float MoneyShare =>
        _curMission is not { } mission || mission.PriceMoney == 0
            ? 1f
            : Math.Clamp((float)MoneyBalance / mission.PriceMoney, 0f, 1f);

    /// <summary>A new game: the first mission of the first chapter becomes current.</summary>
    public void Setup() => SetCurMission(_groups[0], _groups[0].Missions[0], EnumQuestStatus.Active);

    /// <summary>
    /// Recomputes the bindable values from the current mission and balance; without a current
    /// mission the old values stay. Call it after a change to the mission's status, the balance or
    /// _completing, since CompleteCurQuest trusts the stored IsReady.
    /// </summary>
    public void UpdateStatus()
    {
        if (_curMission is not { } mission || _curGroup is not { } group)
            return;
        var balance = _payment.Balance(_conf.money_id);
        var price = (long)mission.PriceMoney;
        // While a payment's cutscene plays the mission is not ready again: a second press must not pay twice.
        IsReady.Value = !_completing && mission.Status == EnumQuestStatus.Active && balance >= price;
        // The balance is capped at the price: for a price of 50, holding 30 gives "30/50" and
        // holding 80 gives "50/50".
        ProgressText.Value = FormattableString.Invariant($"{(float)Math.Min(price, balance)}/{price}");
        // This is the mission's place in its chapter, not its money: index 2 of 5 missions gives
        // 0.6.
        Progress.Value = (float)(mission.Index + 1) / group.Missions.Count;
    }

    /// <summary>
    /// A chapter is closed only while its own flag is set and its index has not been reached by the
    /// location number. With a number of 3, indexes 0 to 2 are open whatever their flag, and index
    /// 3 needs Unlock.
    /// </summary>
    public bool IsGroupLock(QuestsGroup group) =>
        group.IsLock() && group.Index >= _questsGroupLockManager.GetLocationNum();

    /// <summary>
    /// Tells whether the story has stopped: nothing is current, the chapter is closed, there is no
    /// loader, or the chapter's last mission is completed and still current because
    /// TrySetNextMission found nowhere to go.
    /// </summary>
    public bool IsLock()
    {
        if (_curGroup is null || _curMission is null || IsGroupLock(_curGroup) || _locationLoader is null)
            return true;
        var last = _curGroup.Missions[^1];
        return last.Id == _curMission.Id && _curMission.Status == EnumQuestStatus.Completed;
    }

    public bool NeedLoad()
    {
        if (_curGroup is null || _curMission is null)
            return true;
        if (IsGroupLock(_curGroup))
            return false;
        if (_locationLoader is null)
            return true;
        // With no following chapter there is nothing to load, so the result is false.
        return FindNextQuestsGroup() is { } next && !_locationLoader.IsLoaded(next);
    }

    /// <summary>
    /// Looks only at the order; callers check the lock and the loaded content themselves.
    /// </summary>
    public QuestsGroup? FindNextQuestsGroup() =>
        _curGroup is { } group && group.Index + 1 < _groups.Count ? _groups[group.Index + 1] : null;

    public bool NeedNewQuestsGroup()
    {
        var n = _questsGroupLockManager.GetLocationNum();
        // With 5 chapters, a location number of 6 asks for more and 5 does not; a negative number
        // always does.
        return n < 0 || _groups.Count < n;
    }

    public bool ReadyMoveNext() =>
        FindNextQuestsGroup() is { } next
        && !IsGroupLock(next)
        && _curMission?.Status == EnumQuestStatus.Completed
        && !NeedLoad();

    /// <summary>
    /// Adds up the open chapters from the current one onwards, the current one included.
    /// </summary>
    public long GetPrice()
    {
        if (_curGroup is null)
            return 0;
        return _groups.Skip(_curGroup.Index).Where(g => !IsGroupLock(g)).Sum(g => g.GetPrice());
    }

    /// <summary>
    /// Locations are numbered from 1, so 1 reads _groups[0]; a number out of range gives null.
    /// </summary>
    public string? GetLocationTitle(int locationNum) =>
        locationNum >= 1 && locationNum <= _groups.Count ? _groups[locationNum - 1].LocationName : null;

    /// <summary>
    /// A chapter counts as complete by its last mission alone.
    /// </summary>
    public long GetLocationsCompleteCount() => _groups.Count(g => g.Missions[^1].Status == EnumQuestStatus.Completed);

    public bool NeedForceUpdate() => _needUpdate;

    public void SetForceUpdate() => _needUpdate = true;

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) => OnInventoryChange(protoId);

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) => OnInventoryChange(protoId);

    /// <summary>Stamps the story's place on every rich analytics event.</summary>
    public void HandleEvent(AnalyticsEvent e)
    {
        if (_disposed || e is not AnalyticsRichEvent rich)
            return;
        rich.current_chapter_num = _curGroup is { } group
            ? Analytics.MergeAnalyticsExtensions.GetChapterNum(group.Proto)
            : 0;
        rich.current_quest_num = _curMission?.Id ?? 0;
    }

    public void Dispose()
    {
        _notifier.RemoveHandler(this);
        _analytic?.RemoveDataProvider(this);
        // A payment still waiting on its cutscene sees this flag and then neither spends, grants
        // nor updates anything.
        _disposed = true;
    }

    public bool IsDisposed => _disposed;

    private void OnInventoryChange(uint protoId)
    {
        if (protoId == _conf.money_id)
            UpdateStatus();
    }

    /// <summary>
    /// The fields and the status are set first because UpdateStatus and PrepareScene read them.
    /// Unlocking the chapter here means that entering it also opens it, and earlier missions are
    /// marked completed to keep the chapter's order consistent.
    /// </summary>
    private void SetCurMission(QuestsGroup group, Quest mission, EnumQuestStatus status)
    {
        _curGroup = group;
        group.Unlock();
        _curMission = mission;
        mission.SetStatus(status);
        group.MarkPrevMissionsAsCompleted(mission);
        Log.Debug($"--- SetCurMission: {group.Proto.strid} {mission.Id} {mission.Title}");
        group.InitRewards(_configs, _conf.xp_id);
        GroupName.Value = group.Title;
        MissionName.Value = mission.Title;
        CharacterPrefab.Value = _configs.Get<ProtoCharacter>(mission.CharacterId).dialog_prefab;
        UpdateStatus();
        PrepareScene();
    }

    private bool IsLoaded(QuestsGroup group) => _locationLoader is not null && _locationLoader.IsLoaded(group);
}
