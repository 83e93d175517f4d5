using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Story.Cutscenes;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>
/// The story quest: its stories one at a time. A story is offered with its start window; accepted, it pays its start
/// rewards, makes up for generator value the player was owed and no longer holds, tells its opening dialogue and lets
/// the story order appear. The delivered order takes the story's items away, pays its rewards and shows the closing
/// windows; the closing dialogue in the lobby prepares the next story.
/// </summary>
[ActivityPart(typeof(ProtoActivityStoryQuestPart))]
public sealed class ActivityStoryQuest
    : IActivityPart,
        IViewModel,
        IActivityPersistentPart,
        IActivityLevelUpWelcomePart,
        IActivityOrderEconomicsPart,
        IOrderStartedDelegate,
        IOrderCompletedDelegate,
        IActivityOrderIconVisibility,
        IActivityLobbyIconVisibility,
        IActivityIconChangeVisibility,
        IActivityStoryQuestOrder,
        IActivityM2OrderCoinPrefabPart,
        IActivityM2OrderPaysPart,
        IStoryQuestStory,
        IActivityStartEventPart,
        IDisposable
{
    private static readonly MergeTaggedLogger Logger = new(nameof(ActivityStoryQuest), true);

    private readonly ProtoActivityStoryQuestPart _proto;
    private readonly IActivityManager _activityManager;
    private readonly OrdersPersistent _orders;
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly QuestsManager _quests;
    private readonly M2ItemCupboard _cupboard;
    private readonly IM2ItemInventoryBox _inventoryBox;
    private readonly M2FieldItemPersistent _field;
    private readonly RewardsProvider _rewardsProvider;
    private readonly ITimeProvider _time;
    private readonly UIScheduler _scheduler;
    private IOrderGenerator? _generator;

    private int _currentQuestIdx;
    private bool _isStarted;
    private bool _isFinished;
    private uint _uniqId;
    private long _acceptTime;
    private ConfActivityStoryQuest? _story;
    private ConfM2ItemSequence _generatorSequence = new();
    private ConfM2ItemSequence _itemsSequence = new();
    private uint _storyId;
    private CancellationTokenSource _token = new();
    private ActivityCumulStatsPart? _cumulStatsPart;

    public ActivityStoryQuest(
        ProtoActivityStoryQuestPart proto,
        IActivity activity,
        IActivityManager activityManager,
        OrdersPersistent orders,
        IFactory factory,
        IConfigs configs,
        IEconomics economics,
        Analytic analytic,
        QuestsManager quests,
        M2ItemCupboard cupboard,
        IM2ItemInventoryBox inventoryBox,
        M2FieldItemPersistent field,
        RewardsProvider rewardsProvider,
        ITimeProvider time,
        UIScheduler scheduler
    )
    {
        _proto = proto;
        Activity = activity;
        _activityManager = activityManager;
        _orders = orders;
        _factory = factory;
        _configs = configs;
        _economics = economics;
        _analytic = analytic;
        _quests = quests;
        _cupboard = cupboard;
        _inventoryBox = inventoryBox;
        _field = field;
        _rewardsProvider = rewardsProvider;
        _time = time;
        _scheduler = scheduler;
    }

    public IActivity Activity { get; }

    public ProtoActivityStoryQuestPart Proto => _proto;

    /// <summary>The current story's icon, for the lobby icon.</summary>
    public Property<string> StoryIcon { get; } = new() { Value = "" };

    /// <summary>True while a prepared story waits to be accepted.</summary>
    public Property<bool> ShowLobbyIcon { get; } = new();

    /// <summary>The order record of the current story; the last prepared one's once no story is left.</summary>
    public ConfOrder OrderConf { get; private set; } = new();

    /// <summary>The current story's text id; none when no story is left.</summary>
    public string StoryId => _story?.strid!;

    public ConfActivityStoryQuest? Story => _story;

    public int CurrentQuestIndex => _currentQuestIdx;

    public bool IsStarted => _isStarted;

    public bool IsFinished => _isFinished;

    public uint UniqId => _uniqId;

    public bool IsOrderIconDisabled { get; set; }

    public event Action? OnChangeVisibility;

    /// <summary>The lobby icon shows while a prepared story waits to be accepted.</summary>
    public bool IsVisible() => ShowLobbyIcon.Value;

    public void Setup()
    {
        Attach();
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        TryPrepareStoryQuest();
        _storyId = _story?.id ?? 0;
        _token = new CancellationTokenSource();
    }

    // The orders are rebuilt at every load of the game: follow the generator that runs now.
    public void Tick() => Attach();

    /// <summary>A new run begins its stories afresh, so its first story is offered with its start window again.</summary>
    public void OnStart() => _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_story_quest;
        _currentQuestIdx = row.current_story_idx;
        _isStarted = row.story_started;
        _isFinished = row.story_finished;
        _uniqId = row.uniq_id;
        _acceptTime = row.accept_time;
    }

    public void Save(DataGame dataGame)
    {
        var row = dataGame.activity_story_quest;
        row.current_story_idx = _currentQuestIdx;
        row.story_started = _isStarted;
        row.story_finished = _isFinished;
        row.uniq_id = _uniqId;
        row.accept_time = _acceptTime;
        dataGame.activity_story_quest = row;
    }

    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        scheduler.Add(
            CanShowWelcomeScreen,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(WelcomeAction),
            EnumUISchedulerPreset.STORU_QUEST,
            UIContextFlags.Lobby
        );
        scheduler.Add(
            CanShowFinishedDialogue,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(ClosingDialogue),
            EnumUISchedulerPreset.STORY_QUEST_END,
            UIContextFlags.Lobby
        );
    }

    public bool TryGetOrderEconomics(Order order, out IEconomicsContextInfo? info)
    {
        if (_story is null || order.Identifier != _story.order.identifier)
        {
            info = null;
            return false;
        }
        var context = _analytic.BeginEconomics<StoryOrderEvent>();
        context.Evt.event_proto_id = _uniqId;
        context.Evt.subcontext = _storyId;
        info = context;
        return true;
    }

    public void OnOrderStarted(Order order)
    {
        if (order.Identifier == OrderConf.identifier)
            Logger.Debug("starting order " + order.Identifier);
    }

    // Taken on, a story stays so until its closing dialogue, after its order has been paid: the order of a story
    // this run has not taken on (one a run before it posted) is paid by the story order source.
    public bool PaysFor(Order order) =>
        order.Type == EnumOrderType.Event
        && _isStarted
        && _story is { } story
        && string.Equals(order.Identifier, story.order.identifier, StringComparison.Ordinal);

    public void OnOrderCompleted(Order order)
    {
        if (!PaysFor(order) || _story is not { } story)
            return;
        TakeBackStoryItems(_generatorSequence, _itemsSequence, _cupboard, _inventoryBox);
        new OrderResourceProvider(_economics, _analytic, _activityManager).Add(order, story.rewards);
        Report(EnumStoryOrderAction.ClaimRewards, _acceptTime);
        _isFinished = true;
        _scheduler.Add(
            () => true,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(CompletionWindows),
            EnumUISchedulerPreset.STORY_QUEST_COMPLETE,
            UIContextFlags.Board
        );
    }

    /// <summary>
    /// The story's finds belong to the story: its delivered order takes every item of its two chains out of the
    /// cupboard and out of the item box.
    /// </summary>
    internal static void TakeBackStoryItems(
        ConfM2ItemSequence generators,
        ConfM2ItemSequence items,
        M2ItemCupboard cupboard,
        IM2ItemInventoryBox box
    )
    {
        foreach (var slot in cupboard.Slots)
            if (slot.Source.Item?.Proto?.id is { } id && (IsNode(generators, id) || IsNode(items, id)))
                cupboard.ReleaseSlot(slot);
        foreach (var node in generators.nodes)
            box.Remove(node);
        foreach (var node in items.nodes)
            box.Remove(node);
    }

    public bool IsVisible(Order order) => order.Type == EnumOrderType.Event;

    /// <summary>The story order pays no coins of its own; its card shows the story's rewards in their place.</summary>
    public const string OrderPaysTemplate = "liveops/story_quest/order_pays";

    /// <summary>The stories' badge, as their windows and their order's mark show it.</summary>
    public const string BadgePicture = "liveops/story_quest/badge";

    public bool TryGetCoinPrefab(Order order, out string prefab)
    {
        var ours = order.Type == EnumOrderType.Event && _story is not null;
        prefab = ours ? OrderPaysTemplate : null!;
        return ours;
    }

    public bool TryGetPays(Order order, out IReadOnlyList<(string Icon, long Amount)> items)
    {
        items =
            order.Type == EnumOrderType.Event && _story is { } story
                ? [.. story.rewards.Select(r => (QuestsExtensions.GetIconForQuestWindow(r, _configs), r.amount))]
                : [];
        return items.Count > 0;
    }

    public bool CanCreateOrder() =>
        _story is not null
        && _isStarted
        && _orders.Generator is { } generator
        && !generator.IsStartedOrder(OrderConf.identifier)
        && !generator.IsCompletedOrder(OrderConf.identifier);

    /// <summary>The start window's button: the story is accepted and its opening runs.</summary>
    public void StartQuest()
    {
        // A story is taken on once: a second press before the start window has gone pays nothing again.
        if (_story is not { } story || _isStarted)
            return;
        // Taken on from its town icon before its greeting came: the story is greeted as it is taken on, so that its
        // events carry its own id and its tally begins with it.
        if (!_activityManager.GetOneTimeWelcomeState(Activity.ActivityType))
            MarkGreeted();
        _isStarted = true;
        ShowLobbyIcon.Value = false;
        OnChangeVisibility?.Invoke();
        _acceptTime = _time.CurrentTimeStamp;
        // An earlier run that told this story delivered its order: the order stays in the delivered history for good,
        // and would keep this run from ever posting it.
        if (_orders.Generator is { } generator && !generator.IsStartedOrder(OrderConf.identifier))
            generator.RemoveFromHistory(OrderConf.identifier);
        Grant(story.start_rewards);
        OpeningSequence(_token.Token).Forget();
        Report(EnumStoryOrderAction.AcceptOrder, _acceptTime);
    }

    /// <summary>The lobby icon's tap.</summary>
    [BindableMethod]
    public void ShowStartScreen() => StoryQuestStartWindow.OpenAsync(_factory).Forget();

    public List<QuestReward> GetCurrentRewards() =>
        _story is null
            ? []
            : [.. _story.rewards.Select(r => new QuestReward(r, QuestsExtensions.GetIconForQuestWindow(r, _configs)))];

    public List<IReadOnlyItemAmount> GetCurrentTasks() =>
        _story is null
            ? []
            : [.. _story.order.tasks.Select(t => (IReadOnlyItemAmount)new ItemAmount { proto_id = t, amount = 1 })];

    /// <summary>The developer's reset: the first story again, offered anew, its order forgotten.</summary>
    public void ResetProgress()
    {
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        _currentQuestIdx = 0;
        TryPrepareStoryQuest();
        _orders.Generator?.RemoveFromHistory(OrderConf.identifier);
    }

    /// <summary>What the player was owed in generator value by the completed missions and no longer holds.</summary>
    public List<ItemAmount> GetMissingRewards()
    {
        long expected = 0;
        foreach (var group in _quests.Groups)
        {
            var open = false;
            foreach (var mission in group.Missions)
            {
                if (mission.Status != EnumQuestStatus.Completed)
                {
                    open = true;
                    break;
                }
                foreach (var reward in mission.Rewards)
                    if (_rewardsProvider.GetReward(reward) is { } resolved)
                        expected += Cost(resolved.proto_id);
            }
            if (open)
                break;
        }
        long held = 0;
        M2Extensions.ForeachUnlockedItems(_field.Field, (_, item) => held += Cost(item.Proto?.id ?? 0));
        foreach (var slot in _cupboard.Slots)
            if (slot.Source.Item?.Proto?.id is { } id)
                held += Cost(id);
        foreach (var id in _inventoryBox.Items)
            held += Cost(id);
        var missing = expected - held;
        var result = new List<ItemAmount>();
        while (missing > 0)
        {
            var candidates = _generatorSequence.nodes.Where(n => Cost(n) >= 1 && Cost(n) <= missing).ToList();
            if (candidates.Count == 0)
                break;
            var pick = candidates[
                World.Current?.Random.Range(0, candidates.Count) ?? Random.Shared.Next(candidates.Count)
            ];
            result.Add(new ItemAmount { proto_id = pick, amount = 1 });
            missing -= Cost(pick);
        }
        return result;
    }

    public void Dispose()
    {
        _token.Cancel();
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    private bool TryPrepareStoryQuest()
    {
        // The index comes from the saved game; one outside the list leaves the event without a story.
        if (_currentQuestIdx < 0 || _currentQuestIdx >= _proto.quests.Count)
            return false;
        _story = _configs.Find<ConfActivityStoryQuest>(_proto.quests[_currentQuestIdx]);
        if (_story is null)
            return false;
        _generatorSequence = _configs.Find<ConfM2ItemSequence>(_story.generator_sequence) ?? new();
        _itemsSequence = _configs.Find<ConfM2ItemSequence>(_story.items_sequence) ?? new();
        StoryIcon.Value = _story.icon;
        ShowLobbyIcon.Value = !_isStarted;
        OrderConf = _story.order;
        OnChangeVisibility?.Invoke();
        return true;
    }

    // A story already taken on, from its town icon before its greeting came, is greeted no more: the greeting's one
    // button would take on what is under way, and do nothing.
    private bool CanShowWelcomeScreen() =>
        !_activityManager.GetOneTimeWelcomeState(Activity.ActivityType) && _story is not null && !_isStarted;

    private bool CanShowFinishedDialogue() => _isFinished;

    private async Task WelcomeAction()
    {
        var window = await StoryQuestStartWindow.OpenAsync(_factory);
        MarkGreeted();
        if (window is not null)
            await WaitGone(window, _token.Token);
    }

    private void MarkGreeted()
    {
        _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true);
        var stamp = Activity.FindImplementation<ActivitySchedulePart>()?.StartStamp
            ?? Activity.FindImplementation<ActivityStart>()?.StartStamp
            ?? _time.CurrentTimeStamp;
        _uniqId = MergeAnalyticsExtensions.GetActivityUniqId(Activity, stamp);
        _storyId = _story?.id ?? 0;
        _cumulStatsPart?.Reset();
        _cumulStatsPart?.Init();
        Report(EnumStoryOrderAction.StartActivity, 0);
    }

    private async Task OpeningSequence(CancellationToken token)
    {
        await MissingRewardsWindow(token);
        if (token.IsCancellationRequested || _story is not { } story)
            return;
        await _factory.Get<CutscenePlayer>().PlayDialogAlone(story.dialogue, token).SuppressCancellation();
        if (!token.IsCancellationRequested)
            StoryQuestRewardsWindow.OpenAsync(_factory).Forget();
    }

    private async Task MissingRewardsWindow(CancellationToken token)
    {
        var missing = GetMissingRewards();
        if (missing.Count == 0)
            return;
        Grant(missing);
        var builder = new RewardWindowBuilder(_factory, missing)
        {
            Title = _proto.missing_rewards_title,
            Description = _proto.missing_rewards_desc,
            TapToContinueText = _proto.missing_rewards_claim,
        };
        var window = await RewardsWindow.Open(_factory, builder, token);
        if (window?.Visuals is null)
            return;
        await window.WaitClose(token).SuppressCancellation();
    }

    private async Task CompletionWindows()
    {
        var token = _token.Token;
        if (await StoryQuestCompleteWindow.OpenAsync(_factory) is { } complete)
            await WaitGone(complete, token);
        if (token.IsCancellationRequested)
            return;
        if (await StoryQuestEndWindow.OpenAsync(_factory) is { } end)
            await WaitGone(end, token);
        if (token.IsCancellationRequested || _story is not { } story)
            return;
        // The rewards were paid with the order: the window says so, rather than asking the player to collect them.
        var builder = new RewardWindowBuilder(_factory, story.rewards)
        {
            Title = _proto.order_rewards_title,
            Description = NullIfEmpty(_proto.order_rewards_desc),
            TapToContinueText = NullIfEmpty(_proto.order_rewards_continue),
            ClaimPrefab = _proto.order_rewards_claim,
        };
        if (await builder.TryShow(null))
            await builder.WaitClose(token);
        if (!token.IsCancellationRequested && _factory.Find<GameplayStateMachine>() is { } states)
            states.EnterAsync<LobbyState>(waitOpenSplash: true).Forget();
    }

    private async Task ClosingDialogue()
    {
        var token = _token.Token;
        if (_story is { } story)
            await _factory.Get<CutscenePlayer>().PlayDialogAlone(story.finish_dialogue, token).SuppressCancellation();
        if (token.IsCancellationRequested)
            return;
        _isStarted = false;
        _isFinished = false;
        _currentQuestIdx++;
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        _story = null;
        TryPrepareStoryQuest();
    }

    // One transaction of the story's context; each item added in list order, the transaction closed also on a fault.
    private void Grant(IEnumerable<ItemAmount> items)
    {
        using var info = _analytic.BeginEconomics<StoryOrderEvent>();
        info.Evt.event_proto_id = _proto.id;
        using var transaction = _economics.GetContext(info);
        foreach (var item in items)
            transaction.Add(item.proto_id, item.amount);
    }

    // Two to the power of the level in the generator chain, up to the sixth; nothing else is worth anything here.
    private long Cost(uint protoId)
    {
        var index = _generatorSequence.nodes.IndexOf(protoId);
        return index is >= 0 and <= 5 ? 1L << index : 0;
    }

    private static bool IsNode(ConfM2ItemSequence sequence, uint id) => sequence.nodes.Contains(id);

    private static string? NullIfEmpty(string text) => text.Length > 0 ? text : null;

    private static async Task WaitGone(Orvane.UIKit.Windows.UIWindowBase window, CancellationToken token)
    {
        while (window.Visuals is { IsDestroyed: false } && !token.IsCancellationRequested)
            await Frames.Tick();
    }

    private void Attach()
    {
        if (_orders.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
    }

    private void Report(EnumStoryOrderAction action, long acceptTime)
    {
        var e = _analytic.New<StoryOrder>();
        _cumulStatsPart?.FillEvent(e);
        e.story_order_id = _uniqId;
        e.story_order_proto_id = _storyId;
        var name = _generatorSequence.strid ?? "";
        e.story_order_name = name[(name.LastIndexOf('/') + 1)..];
        e.accept_time = acceptTime;
        e.action = (byte)action;
        _analytic.Fire(e);
    }
}
