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

/// <summary>The accepted story's rewards and the items to deliver, with the way to the board.</summary>
public sealed class StoryQuestRewardsWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_rewards";

    public static Task<StoryQuestRewardsWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestRewardsWindow>(factory, WindowId, showsRewards: true);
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

    /// <summary>
    /// Closes the window and, from the lobby, goes to the board, where the row of orders scrolls to the story's card:
    /// the board's orders that carry the smiles' tokens rank before it, past the cards the row shows.
    /// </summary>
    [BindableMethod]
    public void Action_ClickGoMerge()
    {
        CloseHandler?.Invoke();
        var toBoard =
            _factory.Find<GameplayStateMachine>() is { } states && states.StateIs<LobbyState>()
                ? states.EnterAsync<M2State>(waitOpenSplash: true)
                : Task.CompletedTask;
        if (_part is { } part)
            OrdersView.BringIntoViewAsync(_factory, part.OrderConf.identifier, toBoard).Forget();
        else
            toBoard.Forget();
    }

    [BindableMethod]
    public void Close() => CloseHandler?.Invoke();
}

/// <summary>Binds the story quest rewards window's template to its screen.</summary>
public sealed class StoryQuestRewardsScreenHolder : ModelHolder<StoryQuestRewardsScreen>;
