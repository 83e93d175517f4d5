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

/// <summary>Shown when the server re-opens a tour that had finished.</summary>
public sealed class RoyalLeagueContinueScreen : RoyalLeagueWindowScreen<RoyalLeagueContinueScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_continue";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueContinueLocalization _localization = null!;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ContinueButtonText { get; } = new();

    public static Task<UIFromConfWindow<RoyalLeagueContinueScreen>?> OpenAsync(IFactory factory, IConfigs configs) =>
        Open(factory, WindowPath, []);

    protected override bool Setup()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        ContinueButtonText.Value = _localization.continue_button;
        return true;
    }

    [BindableMethod]
    public void OnClickContinue_Button() => Close();
}
