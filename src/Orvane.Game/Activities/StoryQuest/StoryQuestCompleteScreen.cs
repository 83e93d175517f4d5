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

/// <summary>The item the completed story asked for, shown as it is handed over.</summary>
public sealed class StoryQuestCompleteWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_complete";

    public static Task<StoryQuestCompleteWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestCompleteWindow>(factory, WindowId);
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

/// <summary>Binds the story quest complete window's template to its screen.</summary>
public sealed class StoryQuestCompleteScreenHolder : ModelHolder<StoryQuestCompleteScreen>;
