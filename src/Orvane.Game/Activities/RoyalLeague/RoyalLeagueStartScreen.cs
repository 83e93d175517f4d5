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

/// <summary>
/// Invites the player to the league, who is in it however the window closes; its Join goes on to the standings, while
/// the back key or a tap beside it only sends it away, so nothing opens by itself after a greeting.
/// </summary>
public sealed class RoyalLeagueStartScreen : RoyalLeagueWindowScreen<RoyalLeagueStartScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_start";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueStartLocalization _localization = null!;

    [InjectOptional, NotCopied]
    private ActivityRoyalLeague? _royalLeague = null;

    [Inject, NotCopied]
    private ConfUIWindow? _window = null;

    [Inject, NotCopied]
    private TutorialManager? _tutorialManager = null;

    public TRELKEmbrace? _embrace;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> StartButtonText { get; } = new();

    public static async Task OpenAsync(IFactory factory, IConfigs configs)
    {
        if (configs.Find<ConfUIWindow>(WindowPath) is { } conf)
            await UIFromConfWindow<RoyalLeagueStartScreen>.OpenAsync(factory, conf, []);
    }

    public override void BindSelf(UIWindowBase self)
    {
        base.BindSelf(self);
        self.DelegateOnClose += () =>
        {
            if (_joined)
                _royalLeague?.OpenLeaderboard();
            else
                _royalLeague?.AcceptInvitation();
        };
    }

    protected override bool Setup()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        StartButtonText.Value = _localization.start_button;
        return true;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (_window is { tutorial: not 0 } w && _tutorialManager?.IsComplete(w.tutorial) == false)
            _embrace?.TRELKRun(null);
    }

    private bool _joined;

    [BindableMethod]
    public void OnClickStart_Button()
    {
        _joined = true;
        Close();
    }
}
