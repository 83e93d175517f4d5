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

/// <summary>The end of a story, with what it paid.</summary>
public sealed class StoryQuestEndWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_end";

    public static Task<StoryQuestEndWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestEndWindow>(factory, WindowId, showsRewards: true);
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

/// <summary>Binds the story quest end window's template to its screen.</summary>
public sealed class StoryQuestEndScreenHolder : ModelHolder<StoryQuestEndScreen>;
