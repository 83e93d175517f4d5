/*
 * Shows the survey offer and passes the player's answer back through one of two callbacks. Open
 * creates the window from its configured prefab, waits for it to open, then stores the callbacks,
 * fills the bound properties, adds the reward cells and attaches the view model. The reward list
 * has to be set before ShowRewards, which reads it. Either button ends in Answered, which drops
 * both callbacks and closes the window.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Survey;

/// <summary>The survey offer: what the survey brings, and two buttons, the only ways out.</summary>
[HeldBy("SatisfactionSurveyViewModelHolder")]
public sealed class SatisfactionSurveyWindow : UIWindow<SatisfactionSurveyScreen>, IViewModel
{
    public const string WindowPath = "@windows/satisfaction_survey";
    public const string RewardCellTemplate = "common/reward_cell";

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<List<ItemAmount>> Rewards { get; } = new();

    private Action? _onAcceptSurvey;
    private Action? _onRejectSurvey;

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true };

    public override void OnBackgroundClick() { }

    /// <summary>
    /// The cast turns a localization of another type into null, so that throws just as a missing
    /// one does. The manager also calls this after an acceptance, for the texts of the reward
    /// display.
    /// </summary>
    public static ConfUISatisfactionSurveyLocalization Texts(IFactory factory) =>
        factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath).localization as ConfUISatisfactionSurveyLocalization
        ?? throw new InvalidDataException($"{WindowPath} needs a ConfUISatisfactionSurveyLocalization");

    public static async Task<SatisfactionSurveyWindow> Open(
        IFactory factory,
        IReadOnlyList<ItemAmount> rewards,
        Action onAccept,
        Action onReject
    )
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var texts = Texts(factory);
        var window = UIWindowManagerExtension.New<SatisfactionSurveyWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            []
        );
        window.Setup(factory);
        await window.OpenAsync();
        window._onAcceptSurvey = onAccept;
        window._onRejectSurvey = onReject;
        window.Title.Value = texts.title;
        window.Description.Value = texts.description;
        window.ButtonText.Value = texts.btn_accept;
        // Copied into new items, because the manager passes the config's own reward list and a
        // change made here must not reach it.
        window.Rewards.Value = [.. rewards.Select(r => new ItemAmount { proto_id = r.proto_id, amount = r.amount })];
        window.ShowRewards(factory);
        window.Visuals?.GetComponent<SatisfactionSurveyViewModelHolder>()?.SetViewModel(window, false);
        return window;
    }

    // One answer a window: a second press while it closes, or both buttons in one frame, answers nothing more.
    [BindableMethod]
    public void OnAcceptSurvey()
    {
        // Taken before Answered clears the field; the callback then runs after Close has been
        // called.
        var accept = _onAcceptSurvey;
        Answered();
        accept?.Invoke();
    }

    [BindableMethod]
    public void OnRejectSurvey()
    {
        var reject = _onRejectSurvey;
        Answered();
        reject?.Invoke();
    }

    private void Answered()
    {
        _onAcceptSurvey = null;
        _onRejectSurvey = null;
        Close();
    }

    /// <summary>
    /// Adds one cell per reward, in list order; with no Row node or no current world it adds none,
    /// and the window still opens with its texts.
    /// </summary>
    private void ShowRewards(IFactory factory)
    {
        if (Visuals?.FindDeep("Row") is not { } row || World.Current is not { } world)
            return;
        var configs = factory.Get<IConfigs>();
        foreach (var reward in Rewards.Value)
        {
            var cell = world.Assets.Instantiate(RewardCellTemplate, row);
            // If no sprite is found, the cell keeps the template's image and still gets its
            // amount: 5 shows as "x5".
            if (world.Assets.Sprite(configs.Find<ProtoItem>(reward.proto_id)?.icon ?? "") is { } sprite)
                cell.Find("Icon")!.GetComponent<Image>()!.Sprite = sprite;
            cell.Find("Amount")!.GetComponent<Text>()!.Value = "x" + reward.amount;
        }
    }
}

/// <summary>The survey window's screen.</summary>
public sealed class SatisfactionSurveyScreen : UIScreen;
