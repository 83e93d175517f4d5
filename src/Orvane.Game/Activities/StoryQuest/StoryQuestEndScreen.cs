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

/// <summary>The end of a story: its thanks. What it paid is shown once, in the reward window that follows.</summary>
public sealed class StoryQuestEndWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_end";

    public static Task<StoryQuestEndWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestEndWindow>(factory, WindowId);
}

/// <summary>The end window's screen: the story's closing texts.</summary>
public sealed class StoryQuestEndScreen : ActivitySimpleScreen, IViewModel
{
    [InjectOptional]
    private ConfUIAgreementLocalization? _localization = null;

    public Property<string> TitleText { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> CompleteBtnText { get; } = new() { Value = "" };

    protected override void OnStarted() => Initialize();

    public void Initialize()
    {
        TitleText.Value = _localization?.title ?? "";
        DescriptionText.Value = _localization?.description ?? "";
        CompleteBtnText.Value = _localization?.btn_accept ?? "";
        Node.GetComponent<StoryQuestEndScreenHolder>()?.SetViewModel(this, false);
    }
}

/// <summary>Binds the story quest end window's template to its screen.</summary>
public sealed class StoryQuestEndScreenHolder : ModelHolder<StoryQuestEndScreen>;
