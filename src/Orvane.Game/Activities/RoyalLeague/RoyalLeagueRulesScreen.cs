/*
 * Shows the league's rules as fixed localized texts. OpenAsync opens the window by its path
 * through the base's Open, the base's OnStarted calls Setup to copy the texts into the bound
 * properties, and the button handler closes the window again.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Profile;
using Orvane.Game.Scripting.Embedding;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Tutorial;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>How the league works, in three steps; a tap anywhere closes it.</summary>
public sealed class RoyalLeagueRulesScreen : RoyalLeagueWindowScreen<RoyalLeagueRulesScreen>
{
    public const string WindowPath = "@windows/royal_league/rules";

    /// <summary>
    /// Setup reads this without a null check, so injection has to fill it before OnStarted runs.
    /// </summary>
    [Inject, NotCopied]
    private ConfUIRoyalLeagueRulesLocalization _localization = null!;

    public Property<string> Title { get; } = new();
    public Property<string> Step1 { get; } = new();
    public Property<string> Step2 { get; } = new();
    public Property<string> Step3 { get; } = new();
    public Property<string> ReadyText { get; } = new();
    public Property<string> PlayerText { get; } = new();
    public Property<string> YouText { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> TapToContinueText { get; } = new();

    /// <summary>
    /// Open is not async, so a path missing from the configs throws here at the call instead of
    /// inside the returned task.
    /// </summary>
    public static Task<UIFromConfWindow<RoyalLeagueRulesScreen>?> OpenAsync(IConfigs configs, IFactory factory) =>
        Open(factory, WindowPath, []);

    /// <summary>
    /// The texts are all it needs, so it returns true each time and the base attaches the view
    /// model.
    /// </summary>
    protected override bool Setup()
    {
        Title.Value = _localization.title;
        Step1.Value = _localization.step_one;
        Step2.Value = _localization.step_two;
        Step3.Value = _localization.step_three;
        ReadyText.Value = _localization.ready_text;
        PlayerText.Value = _localization.player_text;
        YouText.Value = _localization.you_text;
        Description.Value = _localization.description;
        TapToContinueText.Value = _localization.tap_to_continue;
        return true;
    }

    [BindableMethod]
    public void OnClickClose_Button() => Close();
}
