/*
 * Holds the league's invitation, rules, continue, missed points, end and winners windows, with the
 * base they share and a proxy that picks between the last two. The base drives each one: OnStarted
 * calls Setup, which fills bound properties from the injected localization and, where needed, from
 * the manager's cached participants. The order of that list is the ranking, so a player's place is
 * the index plus one. The proxy checks the list before opening a finish window, and the windows
 * check it again in their own Setup.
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

/// <summary>The base of the league's small windows: its own view model, its window, and a button that closes it.</summary>
public abstract class RoyalLeagueWindowScreen<T> : ModelHolder<T>, IViewModel, IUISelf, IInjectionTarget
    where T : RoyalLeagueWindowScreen<T>
{
    /// <summary>
    /// Null until BindSelf has run; Close does nothing before then.
    /// </summary>
    [NotCopied]
    protected UIWindowBase? _self;

    public virtual void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        // Setup runs before SetViewModel so that the properties are filled when the view model is
        // attached; on false the window stays open unless Setup itself closed it.
        if (Setup())
            SetViewModel(this, false);
    }

    /// <summary>Fills the properties; false leaves the window without its view model.</summary>
    protected abstract bool Setup();

    protected void Close() => _self?.CloseImmediately();

    /// <summary>
    /// The window is looked up in the factory's own configs, and an unknown id throws
    /// InvalidOperationException at the call, before any task is returned. The deps go on to the
    /// window being opened.
    /// </summary>
    protected static Task<UIFromConfWindow<T>?> Open(IFactory factory, string id, IReadOnlyList<object> deps) =>
        UIFromConfWindow<T>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(id)
                ?? throw new InvalidOperationException("Invalid config: " + id),
            deps
        );

    /// <summary>
    /// Compares by reference, so another object holding the same player's data does not match. The
    /// result is zero-based: the third player gives 2, which callers turn into place 3. A null list
    /// or no match gives -1.
    /// </summary>
    protected static int IndexOfProfileObject(List<RoyalLeaguePlayer>? players, PlayerProfile profile)
    {
        if (players is null)
            return -1;
        for (var i = 0; i < players.Count; i++)
            if (ReferenceEquals(players[i].Profile, profile))
                return i;
        return -1;
    }
}

/// <summary>Invites the player to the league; however it closes, the leaderboard opens.</summary>
public sealed class RoyalLeagueStartScreen : RoyalLeagueWindowScreen<RoyalLeagueStartScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_start";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueStartLocalization _localization = null!;

    /// <summary>
    /// Optional: without a league activity the window still works, and closing it opens nothing.
    /// </summary>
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

    /// <summary>
    /// Unlike the base's Open, a missing config is passed over quietly: nothing opens and nothing
    /// is thrown.
    /// </summary>
    public static async Task OpenAsync(IFactory factory, IConfigs configs)
    {
        if (configs.Find<ConfUIWindow>(WindowPath) is { } conf)
            await UIFromConfWindow<RoyalLeagueStartScreen>.OpenAsync(factory, conf, []);
    }

    public override void BindSelf(UIWindowBase self)
    {
        // The base call stores the window that the start button's Close needs; an override without
        // it would leave the button dead.
        base.BindSelf(self);
        // Hooked on the window's close event and not on the button, so that other ways of closing
        // lead to the standings too.
        self.DelegateOnClose += () => _royalLeague?.OpenLeaderboard();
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
        // The base call runs Setup and attaches the view model, so the texts are in place before
        // the tutorial check below.
        base.OnStarted();
        // Runs the embrace only when the window names a tutorial, which 0 does not, and that
        // tutorial is incomplete. The comparison with false matters: without a tutorial manager
        // the result is null, which is not false, so nothing runs.
        if (_window is { tutorial: not 0 } w && _tutorialManager?.IsComplete(w.tutorial) == false)
            _embrace?.TRELKRun(null);
    }

    [BindableMethod]
    public void OnClickStart_Button() => Close();
}

/// <summary>How the league works, in three steps; a tap anywhere closes it.</summary>
public sealed class RoyalLeagueRulesScreen : RoyalLeagueWindowScreen<RoyalLeagueRulesScreen>
{
    public const string WindowPath = "@windows/royal_league/rules";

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
    /// This window takes no dependencies from its caller, hence the empty list.
    /// </summary>
    public static Task<UIFromConfWindow<RoyalLeagueRulesScreen>?> OpenAsync(IConfigs configs, IFactory factory) =>
        Open(factory, WindowPath, []);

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

/// <summary>Tells how many of the player's points the server never counted when the league finished.</summary>
public sealed class RoyalLeagueMissedScreen : RoyalLeagueWindowScreen<RoyalLeagueMissedScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_missed";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueMissedLocalization _localization = null!;

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> MissingPoints { get; } = new();
    public Property<string> CloseButtonText { get; } = new();

    /// <summary>
    /// The caller passes the dependencies here, since Setup reads the points from a league manager
    /// and not just from the localization.
    /// </summary>
    public static Task<UIFromConfWindow<RoyalLeagueMissedScreen>?> OpenAsync(
        IFactory factory,
        IConfigs configs,
        IReadOnlyList<object> deps
    ) => Open(factory, WindowPath, deps);

    protected override bool Setup()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        CloseButtonText.Value = _localization.close_button;
        // Without a manager it shows 0. The invariant culture keeps the number's text the same
        // whatever the device's language settings.
        MissingPoints.Value = (_royalLeagueManager?.GetMissedPoints() ?? 0).ToString(
            System.Globalization.CultureInfo.InvariantCulture
        );
        return true;
    }

    [BindableMethod]
    public void OnClickClose_Button() => Close();
}

/// <summary>The player's final place and row, for a place outside the winners.</summary>
public sealed class RoyalLeagueEndScreen : RoyalLeagueWindowScreen<RoyalLeagueEndScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_end";

    [Inject, NotCopied]
    private ConfUIRoyalLeagueEndLocalization _localization = null!;

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    [Inject, NotCopied]
    private IProfileManager? _profileManager = null;

    [Inject, NotCopied]
    private IRoyalLeagueRewardsHolder? _royalLeagueRewards = null;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<RoyalLeaguePlayerInfoViewModel?> PlayerInfo { get; } = new();

    protected override bool Setup()
    {
        var players = _royalLeagueManager?.GetCachedParticipants();
        // Catches both a null and an empty list. The failure is reported and false returned, so
        // the window gets no view model instead of showing a made-up place.
        if (players is not { Count: > 0 })
        {
            ExceptionHandling.SendRemoteErrorMessage("RoyalLeagueEndScreen could not find any participants", "", false);
            return false;
        }
        // A missing profile manager counts as not being found, and takes the same error path
        // below.
        var index = _profileManager is null ? -1 : IndexOfProfileObject(players, _profileManager.MyProfile);
        if (index < 0)
        {
            ExceptionHandling.SendRemoteErrorMessage("RoyalLeagueEndScreen could not find player profile", "", false);
            return false;
        }
        // Index 4 becomes place 5, for both the row and its rewards. The first flag marks the row
        // as the player's own, which it is here by construction; the winners window works it out
        // for each row.
        PlayerInfo.Value = new RoyalLeaguePlayerInfoViewModel(
            index + 1,
            players[index],
            _royalLeagueRewards?.GetRewardsForPlace(index + 1),
            true,
            false
        );
        Title.Value = _localization.title;
        // The text's {0} is the place and {1} the size of the group.
        Description.Value = string.Format(_localization.description, index + 1, players.Count);
        ButtonText.Value = _localization.continue_button;
        return true;
    }

    [BindableMethod]
    public void OnClickContinue_Button() => Close();
}

/// <summary>The three best players of a finished league.</summary>
public sealed class RoyalLeagueWinnersScreen : RoyalLeagueWindowScreen<RoyalLeagueWinnersScreen>
{
    public const string WindowPath = "@windows/royal_league/rl_winners";
    /// <summary>
    /// Caps the rows shown. The proxy below sends places 1 to 3 here with its own literal 3, so the
    /// two numbers have to change together.
    /// </summary>
    public const int WINNERS_AMOUNT = 3;

    [Inject, NotCopied]
    private ConfUIRoyalLeagueWinnersLocalization _localization = null!;

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    [Inject, NotCopied]
    private IRoyalLeagueRewardsHolder? _royalLeagueRewards = null;

    [Inject, NotCopied]
    private IProfileManager? _profileManager = null;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ButtonText { get; } = new();
    public Property<List<RoyalLeaguePlayerInfoViewModel>?> Winners { get; } = new();

    protected override bool Setup()
    {
        var players = _royalLeagueManager?.GetCachedParticipants();
        // Only a null list closes the window. An empty one goes on, with no winners and 0 for both
        // numbers in the description.
        if (players is null)
        {
            Close();
            return false;
        }
        var winners = new List<RoyalLeaguePlayerInfoViewModel>(WINNERS_AMOUNT);
        // The player's own place in the whole group, which is told below the winners whether or not it is one of them.
        var yourPlace = 0;
        // 0 means not found yet, as real places start at 1, so the loop stops at the first match.
        for (var i = 0; i < players.Count && yourPlace == 0; i++)
            if (_profileManager is not null && ReferenceEquals(players[i].Profile, _profileManager.MyProfile))
                yourPlace = i + 1;
        // The smaller of the two bounds keeps a short group in range: two players give two rows.
        for (var i = 0; i < Math.Min(WINNERS_AMOUNT, players.Count); i++)
        {
            // Both sides are places counted from 1. A player at index 4 has yourPlace 5, so none
            // of the three rows is marked; with yourPlace 0 no row can match either.
            var yours = i + 1 == yourPlace;
            winners.Add(
                new RoyalLeaguePlayerInfoViewModel(
                    i + 1,
                    players[i],
                    _royalLeagueRewards?.GetRewardsForPlace(i + 1),
                    yours,
                    false
                )
            );
        }
        Winners.Value = winners;
        Title.Value = _localization.title;
        // Takes the place and the group size, as the end window does: 5 and 10 for the fifth of
        // ten.
        Description.Value = string.Format(_localization.description, yourPlace, players.Count);
        ButtonText.Value = _localization.continue_button;
        return true;
    }

    [BindableMethod]
    public void OnClickContinue_Button() => Close();
}

/// <summary>Opens the finish window of a league's held standings, outside the league's own finish.</summary>
public static class RoyalLeagueEndProxy
{
    /// <summary>
    /// Returns without waiting for the window to open. An empty list or a player missing from it is
    /// reported and opens nothing.
    /// </summary>
    public static void OpenEndWindow(
        IRoyalLeagueManager royalLeagueManager,
        IRoyalLeagueRewardsHolder rewardsHolder,
        IFactory factory
    )
    {
        var players = royalLeagueManager.GetCachedParticipants();
        if (players.Count == 0)
        {
            ExceptionHandling.SendRemoteErrorMessage("RoyalLeagueEndProxy there is no cached players", "", false);
            return;
        }
        var me = factory.Get<IProfileManager>().MyProfile;
        // The same reference match as IndexOfProfileObject, which is protected in the generic base
        // and out of reach for this static class.
        var index = players.FindIndex(p => ReferenceEquals(p.Profile, me));
        if (index < 0)
        {
            ExceptionHandling.SendRemoteErrorMessage(
                "RoyalLeagueEndProxy there is no your player in cached players",
                "",
                false
            );
            return;
        }
        // These are the three objects both finish windows have injected; a new injected field in
        // either may need its object added here.
        object[] deps = [royalLeagueManager, rewardsHolder, factory.Get<IProfileManager>()];
        var configs = factory.Get<IConfigs>();
        // The index counts from 0, so 0 to 2 are places 1 to 3 and open the winners; index 3, the
        // fourth place, is the first to get the end window.
        if (index < 3)
            UIFromConfWindow<RoyalLeagueWinnersScreen>
                .OpenAsync(factory, configs.Find<ConfUIWindow>(RoyalLeagueWinnersScreen.WindowPath), deps)
                .Forget();
        else
            UIFromConfWindow<RoyalLeagueEndScreen>
                .OpenAsync(factory, configs.Find<ConfUIWindow>(RoyalLeagueEndScreen.WindowPath), deps)
                .Forget();
    }
}
