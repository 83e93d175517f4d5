/*
 * Offers a story to the player and passes on the answer. OpenAsync goes through
 * StoryQuestWindowOpener, which returns null unless a story quest is running and otherwise hands
 * that quest to the window. Once started, the screen copies its texts and icon into bindable
 * properties and sets itself as the view model of the holder on its node. The template can then
 * call StartQuest or Close.
 */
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

/// <summary>The offer of a story: its title, its tale and the button that accepts it.</summary>
public sealed class StoryQuestStartWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/story_quest_start";

    public static Task<StoryQuestStartWindow?> OpenAsync(IFactory factory) =>
        StoryQuestWindowOpener.Open<StoryQuestStartWindow>(factory, WindowId);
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
        // Read once, so a later change of the quest's own icon does not reach this property until
        // Initialize runs again.
        StoryIcon.Value = _part?.StoryIcon.Value ?? "";
        // Comes after the properties are filled, so the template binds to real values rather than
        // the empty defaults.
        Node.GetComponent<StoryQuestStartScreenHolder>()?.SetViewModel(this, false);
    }

    [BindableMethod]
    public void StartQuest()
    {
        // Without an injected quest, the press only closes the window.
        _part?.StartQuest();
        CloseHandler?.Invoke();
    }

    [BindableMethod]
    public void Close() => CloseHandler?.Invoke();
}

/// <summary>Binds the story quest start window's template to its screen.</summary>
public sealed class StoryQuestStartScreenHolder : ModelHolder<StoryQuestStartScreen>;
