using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>How every story quest window opens: only while a story quest runs, with its texts and the event.</summary>
public static class StoryQuestWindowOpener
{
    public static ActivityStoryQuest? Running(IFactory factory) =>
        factory
            .Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.STORY_QUEST)
            ?.FindImplementation<ActivityStoryQuest>();

    /// <summary>
    /// Opens the record's window with its texts and the running part; nothing without a running story quest. A window
    /// that shows the story's rewards loads their widgets and icons with itself, not on the spot while another load is
    /// under way.
    /// </summary>
    public static async Task<TWindow?> Open<TWindow>(IFactory factory, string id, bool showsRewards = false)
        where TWindow : UIFromConfWindow
    {
        if (Running(factory) is not { } part)
            return null;
        var configs = factory.Get<IConfigs>();
        var conf = configs.Get<ConfUIWindow>(ConfigHash.NumericId(id));
        var assets = showsRewards
            ? new RewardWidgetAssets(
                configs,
                new SimpleRewardPrefabSource(),
                part.GetCurrentRewards().Select(r => (IReadOnlyItemAmount)r.Item)
            )
            : null;
        return await UIFromConfWindow.SetupAndOpenAsync<TWindow>(factory, conf, null, [part], assets);
    }
}

/// <summary>The offer of a story: its title, its tale and the button that accepts it.</summary>
public sealed class StoryQuestStartWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_start";

    public static Task<StoryQuestStartWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestStartWindow>(factory, WindowId);
}

/// <summary>What the current story pays, opened from the story mark on its order card.</summary>
public sealed class StoryQuestInfoWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_info";

    /// <summary>Nothing opens while the current story pays nothing.</summary>
    public static Task<StoryQuestInfoWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Running(factory)?.GetCurrentRewards() is { Count: > 0 }
            ? StoryQuestWindowOpener.Open<StoryQuestInfoWindow>(factory, WindowId, showsRewards: true)
            : Task.FromResult<StoryQuestInfoWindow?>(null);
}

/// <summary>The accepted story's rewards and the items to deliver, with the way to the board.</summary>
public sealed class StoryQuestRewardsWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_rewards";

    public static Task<StoryQuestRewardsWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestRewardsWindow>(factory, WindowId, showsRewards: true);
}

/// <summary>The end of a story, with what it paid.</summary>
public sealed class StoryQuestEndWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_end";

    public static Task<StoryQuestEndWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestEndWindow>(factory, WindowId, showsRewards: true);
}

/// <summary>The item the completed story asked for, shown as it is handed over.</summary>
public sealed class StoryQuestCompleteWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_complete";

    public static Task<StoryQuestCompleteWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestCompleteWindow>(factory, WindowId);
}

/// <summary>The start window's screen: the story's texts, and the button that accepts it.</summary>
public sealed class StoryQuestStartScreen : ActivityStartScreen, IViewModel
{
    [InjectOptional]
    private ConfUIAgreementLocalization? _localization = null;

    [InjectOptional]
    private ActivityStoryQuest? _part = null;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> StartBtnText { get; } = new() { Value = "" };
    public Property<string> StoryIcon { get; } = new() { Value = "" };

    protected override void OnStarted() => Initialize();

    public void Initialize()
    {
        TitleText.Value = _localization?.title ?? "";
        DescriptionText.Value = _localization?.description ?? "";
        StartBtnText.Value = _localization?.btn_accept ?? "";
        StoryIcon.Value = _part?.StoryIcon.Value ?? "";
        Node.GetComponent<StoryQuestStartScreenHolder>()?.SetViewModel(this, false);
    }

    [BindableMethod]
    public void StartQuest()
    {
        _part?.StartQuest();
        CloseHandler?.Invoke();
    }

    [BindableMethod]
    public void Close() => CloseHandler?.Invoke();
}

/// <summary>The info window's screen: the story's texts and what it pays.</summary>
public sealed class StoryQuestInfoScreen : ActivitySimpleScreen, IViewModel
{
    [InjectOptional]
    private ConfUIAgreementLocalization? _localization = null;

    [InjectOptional]
    private ActivityStoryQuest? _part = null;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> StartBtnText { get; } = new() { Value = "" };
    public ViewModelList<QuestReward> QuestRewards { get; } = [];

    /// <summary>The rewards as item amounts, for the reward row that shows them.</summary>
    public Property<List<IReadOnlyItemAmount>> RewardItems { get; } = new() { Value = [] };

    protected override void OnStarted() => Initialize(_part?.GetCurrentRewards() ?? []);

    public void Initialize(List<QuestReward> rewards)
    {
        TitleText.Value = _localization?.title ?? "";
        DescriptionText.Value = _localization?.description ?? "";
        StartBtnText.Value = _localization?.btn_accept ?? "";
        QuestRewards.Clear();
        foreach (var reward in rewards)
            QuestRewards.Add(reward);
        RewardItems.Value = [.. QuestRewards.Select(r => (IReadOnlyItemAmount)r.Item)];
        Node.GetComponent<StoryQuestInfoScreenHolder>()?.SetViewModel(this, false);
    }

    [BindableMethod]
    public void Close() => CloseHandler?.Invoke();
}

/// <summary>The rewards window's screen: the story's rewards, what to deliver and the way to the board.</summary>
public sealed class StoryQuestRewardsScreen : ActivitySimpleScreen, IViewModel
{
    [InjectOptional]
    private ConfUIAgreementLocalization? _localization = null;

    [InjectOptional]
    private ActivityStoryQuest? _part = null;

    [Inject]
    private IFactory _factory = null!;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> StartBtnText { get; } = new() { Value = "" };
    public ViewModelList<QuestReward> QuestRewards { get; } = [];

    /// <summary>The rewards as item amounts, for the reward row that shows them.</summary>
    public Property<List<IReadOnlyItemAmount>> RewardItems { get; } = new() { Value = [] };
    public Property<List<IReadOnlyItemAmount>> Tasks { get; } = new() { Value = [] };

    /// <summary>The picture of the first item to deliver.</summary>
    public Property<string> TaskIcon { get; } = new() { Value = "" };

    protected override void OnStarted() => Initialize(_factory);

    public void Initialize(IFactory factory)
    {
        _factory = factory;
        TitleText.Value = _localization?.title ?? "";
        DescriptionText.Value = _localization?.description ?? "";
        StartBtnText.Value = _localization?.btn_accept ?? "";
        QuestRewards.Clear();
        foreach (var reward in _part?.GetCurrentRewards() ?? [])
            QuestRewards.Add(reward);
        RewardItems.Value = [.. QuestRewards.Select(r => (IReadOnlyItemAmount)r.Item)];
        Tasks.Value = _part?.GetCurrentTasks() ?? [];
        TaskIcon.Value = Tasks.Value.FirstOrDefault() is { } task
            ? QuestsExtensions.GetIconForQuestWindow(
                new ItemAmount { proto_id = task.ProtoId, amount = 1 },
                factory.Get<IConfigs>()
            )
            : "";
        Node.GetComponent<StoryQuestRewardsScreenHolder>()?.SetViewModel(this, false);
    }

    /// <summary>Closes the window and, from the lobby, goes to the board.</summary>
    [BindableMethod]
    public void Action_ClickGoMerge()
    {
        CloseHandler?.Invoke();
        if (_factory.Find<GameplayStateMachine>() is { } states && states.StateIs<LobbyState>())
            states.EnterAsync<M2State>(waitOpenSplash: true).Forget();
    }

    [BindableMethod]
    public void Close() => CloseHandler?.Invoke();
}

/// <summary>The end window's screen: the story's closing texts and what it paid.</summary>
public sealed class StoryQuestEndScreen : ActivitySimpleScreen, IViewModel
{
    [InjectOptional]
    private ConfUIAgreementLocalization? _localization = null;

    [InjectOptional]
    private ActivityStoryQuest? _part = null;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> CompleteBtnText { get; } = new() { Value = "" };
    public ViewModelList<QuestReward> QuestRewards { get; } = [];

    /// <summary>The rewards as item amounts, for the reward row that shows them.</summary>
    public Property<List<IReadOnlyItemAmount>> RewardItems { get; } = new() { Value = [] };

    protected override void OnStarted() => Initialize();

    public void Initialize()
    {
        TitleText.Value = _localization?.title ?? "";
        DescriptionText.Value = _localization?.description ?? "";
        CompleteBtnText.Value = _localization?.btn_accept ?? "";
        QuestRewards.Clear();
        foreach (var reward in _part?.GetCurrentRewards() ?? [])
            QuestRewards.Add(reward);
        RewardItems.Value = [.. QuestRewards.Select(r => (IReadOnlyItemAmount)r.Item)];
        Node.GetComponent<StoryQuestEndScreenHolder>()?.SetViewModel(this, false);
    }
}

/// <summary>The complete window's screen: the item the story asked for.</summary>
public sealed class StoryQuestCompleteScreen : UIScreen, IViewModel
{
    [InjectOptional]
    private ActivityStoryQuest? _part = null;

    public Property<IReadOnlyItemAmount?> Reward { get; } = new();

    /// <summary>The picture of the item, for templates that show a sprite.</summary>
    public Property<string> RewardIcon { get; } = new() { Value = "" };

    [Inject]
    private IConfigs _configs = null!;

    protected override void OnStarted() => Initialize(_part?.GetCurrentTasks().FirstOrDefault());

    public void Initialize(IReadOnlyItemAmount? reward)
    {
        Reward.Value = reward;
        RewardIcon.Value = reward is null
            ? ""
            : QuestsExtensions.GetIconForQuestWindow(
                new ItemAmount { proto_id = reward.ProtoId, amount = 1 },
                _configs
            );
        Node.GetComponent<StoryQuestCompleteScreenHolder>()?.SetViewModel(this, false);
    }
}

/// <summary>Binds the story quest start window's template to its screen.</summary>
public sealed class StoryQuestStartScreenHolder : ModelHolder<StoryQuestStartScreen>;

/// <summary>Binds the story quest info window's template to its screen.</summary>
public sealed class StoryQuestInfoScreenHolder : ModelHolder<StoryQuestInfoScreen>;

/// <summary>Binds the story quest rewards window's template to its screen.</summary>
public sealed class StoryQuestRewardsScreenHolder : ModelHolder<StoryQuestRewardsScreen>;

/// <summary>Binds the story quest end window's template to its screen.</summary>
public sealed class StoryQuestEndScreenHolder : ModelHolder<StoryQuestEndScreen>;

/// <summary>Binds the story quest complete window's template to its screen.</summary>
public sealed class StoryQuestCompleteScreenHolder : ModelHolder<StoryQuestCompleteScreen>;

/// <summary>Binds a template straight to the running story quest: its lobby icon, its story picture, its tap.</summary>
public sealed class StoryQuestButton : ModelHolder<ActivityStoryQuest>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityStoryQuest? _part = null;

    public void FinishInjection()
    {
        if (_part is not null)
            SetViewModel(_part, false);
    }
}

/// <summary>Sits on a story order card's mark and binds the card it was given.</summary>
public sealed class StoryQuestOrderIconHolder : ModelHolder<OrderViewModel>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private OrderViewModel? _order = null;

    protected override void OnStarted()
    {
        if (_order is not null)
            SetViewModel(_order, false);
    }
}
