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

/// <summary>Binds the story quest info window's template to its screen.</summary>
public sealed class StoryQuestInfoScreenHolder : ModelHolder<StoryQuestInfoScreen>;
