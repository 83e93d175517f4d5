/*
 * Fills a window with localized texts and the number of missed points, which it asks of the league
 * manager. OpenAsync passes the caller's dependencies on to the shared Open; Setup then copies
 * each value once into the properties the template binds, and the close button ends the window.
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

/// <summary>Tells how many of the player's points the server never counted when the league finished.</summary>
public sealed class RoyalLeagueMissedScreen : RoyalLeagueWindowScreen<RoyalLeagueMissedScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_missed";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueMissedLocalization _localization = null!;

    /// <summary>
    /// May be absent, in which case Setup shows 0.
    /// </summary>
    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> MissingPoints { get; } = new();
    public Property<string> CloseButtonText { get; } = new();

    public static Task<UIFromConfWindow<RoyalLeagueMissedScreen>?> OpenAsync(
        IFactory factory,
        IConfigs configs,
        IReadOnlyList<object> deps
    ) => Open(factory, WindowPath, deps);

    /// <summary>
    /// Takes a snapshot: points that change while the window is open do not reach the label. The
    /// invariant culture keeps the number's format independent of the device's language.
    /// </summary>
    protected override bool Setup()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        CloseButtonText.Value = _localization.close_button;
        MissingPoints.Value = (_royalLeagueManager?.GetMissedPoints() ?? 0).ToString(
            System.Globalization.CultureInfo.InvariantCulture
        );
        return true;
    }

    [BindableMethod]
    public void OnClickClose_Button() => Close();
}
