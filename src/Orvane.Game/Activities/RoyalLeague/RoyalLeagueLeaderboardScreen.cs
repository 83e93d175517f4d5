/*
 * Loads the league's standings and turns them into view models for the pedestals, the list and the
 * player's own row. SetupPlayers runs on start with a full load, and again from cached standings
 * after score changes or an exchange. It builds the rows and passes them to DispatchAnimations,
 * which compares the player's index with that of the last showing and starts the fitting movement
 * in the animation sequencer. Movements run unawaited and are counted, so that IsSettled can tell
 * when they are over. The previous standings are replaced only after the dispatch has read them.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Board.Screen;
using Orvane.Game.Profile;
using Orvane.Game.Scripting.Embedding;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Shell.States;
using Orvane.Game.Tutorial;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>
/// The league's main screen: the three best on pedestals, the rest in a list, the player's own row apart. On opening
/// it sends the points not yet reported, fetches the standings and plays how the player's place moved since the last
/// showing; then the shown standings become the previous ones.
/// </summary>
public sealed class RoyalLeagueLeaderboardScreen
    : ModelHolder<RoyalLeagueLeaderboardScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    /// <summary>
    /// Overall indexes start at 0 for the leader. The list index is the overall index minus this,
    /// the place is the overall index plus one: index 5 is place 6 and list index 2.
    /// </summary>
    private const int WinnersAmount = 3;

    /// <summary>How earlier top rows are rebuilt for the winners' movement.</summary>
    public enum AnimationType
    {
        /// <summary>
        /// For a player who left the top three or moved within it; the special index is where they
        /// stood before.
        /// </summary>
        Insert = 0,
        /// <summary>
        /// For a player who came into the top three; the special index is where they stand now.
        /// </summary>
        Remove = 1,
    }

    [Inject, NotCopied]
    private IRoyalLeagueManager? _royalLeagueManager = null;

    [Inject, NotCopied]
    private IRoyalLeagueRewardsHolder? _royalLeagueRewards = null;

    [Inject, NotCopied]
    private IRoyalLeaguePointsExchange? _royalLeaguePointsExchange = null;

    [Inject, NotCopied]
    private ConfUIRoyalLeagueLeaderboardLocalization _localization = null!;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private IConfigs _configs = null!;

    [Inject, NotCopied]
    private IProfileManager _profileManager = null!;

    [Inject, NotCopied]
    private IActivity? _activity = null;

    [InjectOptional, NotCopied]
    private ActivityScore? _score = null;

    [Inject, NotCopied]
    private ConfUIWindow? _window = null;

    [Inject, NotCopied]
    private TutorialManager? _tutorialManager = null;

    public TRELKEmbrace? _embrace;
    public RoyalLeagueLeaderboardAnimationSequencer? _animationSequencer;
    public float _minWaitTimeSeconds = 0.5f;

    [NotCopied]
    private bool _disposed;

    /// <summary>
    /// False from the start of SetupPlayers until its rows are dispatched.
    /// </summary>
    [NotCopied]
    private bool _rowsReady;

    [NotCopied]
    private int _moves;

    [NotCopied]
    private CancellationToken _cancellationToken;

    [NotCopied]
    private UIWindowBase? _self;

    /// <summary>
    /// Never reset, so the embrace runs at most once per screen.
    /// </summary>
    [NotCopied]
    private bool _embraceIsRunning;

    /// <summary>
    /// While true, score changes do not rebuild the rows.
    /// </summary>
    [NotCopied]
    private bool _exchangeWindowOpened;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> CoreButtonText { get; } = new();
    public Property<bool> WaitForServer { get; } = new();
    public Property<bool> IsActive { get; } = new();
    /// <summary>
    /// Counts in the list, so it is negative while the player stands on a pedestal: overall index 1
    /// gives -2.
    /// </summary>
    public Property<int> PlayerIndex { get; } = new();
    public Property<bool> WaitForAnimations { get; } = new();
    public Property<List<RoyalLeaguePlayerInfoViewModel>?> Pedestals { get; } = new();
    public Property<List<RoyalLeaguePlayerInfoViewModel>?> Winners { get; } = new();
    /// <summary>
    /// Holds the new top three from the start of a transition, while Pedestals and Winners still
    /// show the earlier one.
    /// </summary>
    public Property<List<RoyalLeaguePlayerInfoViewModel>?> SpawnedWinners { get; } = new();
    public ViewModelProperty<RoyalLeaguePlayerInfoViewModel?> PlayerInfo { get; } = new();

    /// <summary>Someone besides the player stands in the group: a group of one shows a line in the empty list.</summary>
    public Property<bool> HasRivals { get; } = new() { Value = true };

    /// <summary>The rows the list shows below the winners, in the order last set up.</summary>
    public List<RoyalLeaguePlayerInfoViewModel> ListRows { get; private set; } = [];

    public bool ExchangeWindowOpened => _exchangeWindowOpened;

    /// <summary>
    /// The standings stand still: the rows are set up and no row or winner is moving to its new place, so every
    /// player shows once, where they now stand.
    /// </summary>
    public bool IsSettled => _rowsReady && _moves == 0;

    /// <summary>
    /// Until a window is bound, the close calls in this class do nothing.
    /// </summary>
    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        _cancellationToken = DestroyToken;
        SetupTexts();
        SetViewModel(this, false);
        IsActive.Value = _royalLeagueManager?.IsActive ?? false;
        if (_score is not null)
            _score.OnScoreUpdate += OnScoreUpdate;
        if (_activity is not null)
            _activity.OnStateCompletelyChanged += OnStateChanged;
        // Not awaited, so the screen already has its texts and subscriptions while the standings
        // load.
        SetupPlayers(_cancellationToken, cached: false).Forget();
    }

    // The league on this device needs no connection: only a server's league is offline without one.
    private bool Reachable =>
        Reachability.IsOnline() || (_royalLeagueManager as ActivityRoyalLeague)?.Api is DebugRoyalLeagueAPI;

    // The league on this device answers at once: holding its standings back behind the badge would only keep the
    // player waiting on nothing.
    private bool AnswersAtOnce =>
        (_royalLeagueManager as ActivityRoyalLeague)?.Api is DebugRoyalLeagueAPI { SimulatesNetwork: false };

    private void SetupTexts()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        CoreButtonText.Value = _localization.btn;
    }

    /// <summary>
    /// After the finish the screen stays open until the manager reports it as synced; for an
    /// unreachable league no such wait is started.
    /// </summary>
    private void OnStateChanged(EnumActivityState newState)
    {
        IsActive.Value = _royalLeagueManager?.IsActive ?? false;
        if (newState == EnumActivityState.FINISH && Reachable)
            WaitForFinalizeAndClose().Forget();
    }

    private void OnScoreUpdate(long score)
    {
        if (!_exchangeWindowOpened)
            SoftUpdateParticipants();
    }

    /// <summary>
    /// Rebuilds from cached standings without asking the server. The sequencer is cleared before
    /// the new setup, so running list movements are cancelled before new rows arrive.
    /// </summary>
    public void SoftUpdateParticipants()
    {
        if (IsDestroyed || _disposed || _cancellationToken.IsCancellationRequested || _animationSequencer is null)
            return;
        Winners.Value?.Clear();
        Pedestals.Value?.Clear();
        _animationSequencer.Clear();
        SetupPlayers(_cancellationToken, cached: true).Forget();
    }

    [BindableMethod]
    public void ToCore_Button()
    {
        _factory.Get<GameplayStateMachine>().EnterAsync<M2State>(waitOpenSplash: true).Forget();
        _self?.CloseImmediately();
    }

    [BindableMethod]
    public void Info_Button() => RoyalLeagueRulesScreen.OpenAsync(_configs, _factory).Forget();

    [BindableMethod]
    public void OpenCurrencyExchange_Button()
    {
        object[] deps =
        [
            _royalLeaguePointsExchange!,
            _royalLeagueManager!,
            _activity!,
            _profileManager.MyProfile,
            _royalLeagueRewards!,
            this,
        ];
        // Set before the window opens, so that score changes during the exchange leave the rows
        // alone.
        _exchangeWindowOpened = true;
        RoyalLeagueExchangeScreen.OpenAsync(_configs, _factory, deps).Forget();
    }

    /// <summary>
    /// The exchange window closed. Score changes show again whatever happened there; after a purchase the rows are
    /// rebuilt at once.
    /// </summary>
    public void OnCloseExchangeWindow(bool exchanged = true)
    {
        _exchangeWindowOpened = false;
        if (exchanged)
            SoftUpdateParticipants();
    }

    /// <summary>
    /// Without unsubscribing, the score and the activity would go on calling a destroyed screen.
    /// The _disposed flag also ends the finish wait and blocks further rebuilds.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_score is not null)
            _score.OnScoreUpdate -= OnScoreUpdate;
        _disposed = true;
        if (_activity is not null)
            _activity.OnStateCompletelyChanged -= OnStateChanged;
        base.OnDestroyed();
    }

    /// <summary>
    /// Failed tells the caller to stop quietly, because the screen was cancelled or is closing.
    /// Null players without Failed are treated as missing standings, with a notice and a report.
    /// </summary>
    private async Task<(List<RoyalLeaguePlayer>? Players, bool Failed)> FetchPlayersAsync(
        CancellationToken token,
        bool cached
    )
    {
        var manager = _royalLeagueManager!;
        if (!Reachable)
        {
            // Without a connection the held standings are used; the notice comes up only on a full
            // load, not on a cached rebuild.
            var held = manager.GetCachedParticipants();
            if (_activity?.State == EnumActivityState.ARCHIVE)
            {
                _self?.CloseImmediately();
                return (null, true);
            }
            if (!cached)
                UINoInternet.ShowAsync(_factory, _configs).Forget();
            return (held, false);
        }
        WaitForServer.Value = true;
        // Taken before the request, so the request's own time counts towards the minimum: with 0.5
        // s and an answer after 0.2 s, the loop below waits another 0.3 s.
        var earliestEnd = (World?.Time.Time ?? 0) + _minWaitTimeSeconds;
        List<RoyalLeaguePlayer> players;
        if (manager.IsActive && !cached)
        {
            // Points go out before the standings are requested, so the answer can include them.
            // The token is checked after both waits because the screen may be gone by then.
            await manager.SendPendingPoints();
            if (token.IsCancellationRequested)
                return (null, true);
            players = await manager.GetUpdatedParticipants(token);
            if (token.IsCancellationRequested)
                return (null, true);
            // The activity may have been archived while the requests ran.
            if (_activity?.State == EnumActivityState.ARCHIVE)
            {
                _self?.CloseImmediately();
                return (null, true);
            }
        }
        else
            players = manager.GetCachedParticipants();
        if (_activity?.State != EnumActivityState.HISTORY && !cached && !AnswersAtOnce)
        {
            // Without a World both sides are equal, so the loop does not start and World! inside
            // is not reached.
            while ((World?.Time.Time ?? earliestEnd) < earliestEnd && !token.IsCancellationRequested)
            {
                try
                {
                    await World!.Waits.NextFrame(token);
                }
                catch (OperationCanceledException) { }
            }
            if (token.IsCancellationRequested)
            {
                ExceptionHandling.SendRemoteErrorMessage("Royal league leaderboard cancelled", "", true);
                return (null, true);
            }
        }
        return (players, false);
    }

    private async Task SetupPlayers(CancellationToken token, bool cached)
    {
        _rowsReady = false;
        var tutorial = _window?.tutorial ?? 0;
        // A tutorial of 0 means none. Without a tutorial manager the comparison with false fails,
        // so nothing is pending then either.
        var tutorialPending = tutorial != 0 && _tutorialManager?.IsComplete(tutorial) == false;
        var (players, failed) = await FetchPlayersAsync(token, cached);
        if (failed || IsDestroyed)
            return;
        WaitForServer.Value = false;
        // Gives -1 when the player is absent. Standings without the player cannot be shown from
        // their view, so they end like missing ones.
        var own = players is null ? -1 : players.FindIndex(p => p.Profile.VisualEquals(_profileManager.MyProfile));
        if (players is null || own < 0)
        {
            UINoInternet.ShowAsync(_factory, _configs).Forget();
            ExceptionHandling.SendRemoteErrorMessage("No players found for royal league main screen", "", false);
            _self?.CloseImmediately();
            return;
        }
        PlayerInfo.Value = MakePlayerViewModel(own + 1, players[own], true, own < WinnersAmount);
        var winners = new List<RoyalLeaguePlayerInfoViewModel>(WinnersAmount);
        var rows = new List<RoyalLeaguePlayerInfoViewModel>(players.Count);
        // The first condition fills three pedestals even in a small group: two players give three
        // winner rows, the last without a player, and an empty list. Ten players give three
        // winners and seven list rows.
        for (var i = 0; i < WinnersAmount || i < players.Count; i++)
        {
            var row = MakePlayerViewModel(i + 1, i < players.Count ? players[i] : null, i == own, false);
            (i < WinnersAmount ? winners : rows).Add(row);
        }
        var shown = DispatchAnimations(
            players,
            winners,
            rows,
            own,
            _royalLeagueManager!.GetPreviousYourIndex(),
            tutorialPending,
            WinnersAmount
        );
        // Where the list starts; the reorder and remove movements set the index again when they
        // end.
        PlayerIndex.Value = shown - WinnersAmount;
        // Set after the dispatch has counted its movements, so IsSettled does not turn true for a
        // moment in between.
        _rowsReady = true;
        // Must follow the dispatch: done earlier, it would leave the new standings to be compared
        // with themselves, and no move would be found.
        _royalLeagueManager.UpdatePreviousData();
        if (tutorialPending && !_embraceIsRunning && _activity?.IsRunning() == true)
        {
            _embraceIsRunning = true;
            _embrace?.TRELKRun(null);
        }
    }

    /// <summary>
    /// The player may be null for a pedestal nobody holds; rewards depend on the place alone.
    /// </summary>
    public RoyalLeaguePlayerInfoViewModel MakePlayerViewModel(
        int place,
        RoyalLeaguePlayer? player,
        bool isYours,
        bool hideYours
    ) => new(place, player, _royalLeagueRewards?.GetRewardsForPlace(place), isYours, hideYours);

    /// <summary>Chooses how the move since the last showing is played; answers the index the list shows first.</summary>
    public int DispatchAnimations(
        List<RoyalLeaguePlayer> players,
        List<RoyalLeaguePlayerInfoViewModel> winners,
        List<RoyalLeaguePlayerInfoViewModel> allPlayers,
        int yourPlayerIndex,
        int previousYourIndex,
        bool shouldStartTutor,
        int winnersAmount
    )
    {
        var w = winnersAmount;
        HasRivals.Value = players.Count > 1;
        // The text for a lone player is used only if it is not empty.
        Description.Value =
            HasRivals.Value || _localization.alone_description.Length == 0
                ? _localization.description
                : _localization.alone_description;
        var previous = _royalLeagueManager!.GetPreviousParticipants();
        // A pending tutorial suppresses the movement even when the place has changed.
        if (yourPlayerIndex == previousYourIndex || shouldStartTutor)
        {
            ShowList(allPlayers);
            SetAllWinners(winners);
            return yourPlayerIndex;
        }
        // Both places lie in the list, so the player's row travels there. From overall index 9 to
        // 5 it goes from list index 6 to 2, and the returned 9 starts the list at the old place.
        // The copy is needed because StartReorderAnimation rearranges the list it gets.
        if (yourPlayerIndex >= w && previousYourIndex >= w)
        {
            Moving(StartReorderAnimation([.. allPlayers], yourPlayerIndex, previousYourIndex - w)).Forget();
            SetAllWinners(winners);
            return previousYourIndex;
        }
        // The player climbed onto a pedestal, so their row leaves the list while the winner they
        // displaced enters it. From overall index 7 to 2, the own row leaves list index 4, and the
        // old third, now at overall index 3, arrives at list index 0.
        if (yourPlayerIndex < w && previousYourIndex >= w)
        {
            // The current rows hold the player only among the winners, so the row that leaves the
            // list has to be made for the old place.
            var earlierOwn = MakePlayerViewModel(previousYourIndex + 1, players[yourPlayerIndex], true, false);
            var oldTop = BuildPreviousWinnersForAnimation(players, previous, yourPlayerIndex, w, AnimationType.Remove);
            var pushedOut = FindWinnerNotInOther(oldTop, winners);
            // The group may be smaller than last time, so the old index is held to the end of the
            // list.
            var at = Math.Min(previousYourIndex - w, allPlayers.Count);
            // Compares profile objects by reference, so the displaced winner is found only if
            // previous and current standings share them.
            var k = pushedOut is null
                ? -1
                : allPlayers.FindIndex(r => ReferenceEquals(r.Profile.Value, pushedOut.Profile.Value));
            if (pushedOut is not null && k >= 0)
                Moving(StartReplaceAnimation(allPlayers, at, earlierOwn, k, centerOnRemove: true)).Forget();
            else
            {
                // With no displaced winner in the list, the own row is put back for the start and
                // only its removal is played.
                List<RoyalLeaguePlayerInfoViewModel> withOwn = [.. allPlayers];
                withOwn.Insert(at, earlierOwn);
                ShowList(withOwn);
                Moving(StartRemoveAnimation(at, yourPlayerIndex)).Forget();
            }
            StartWinnersTransition(oldTop, winners);
            return previousYourIndex;
        }
        // The reverse case: the player fell into the list while a row from it took a pedestal.
        // From overall index 1 to 4 the own row arrives at list index 1, and a newcomer who stood
        // at overall index 3 leaves list index 0.
        if (yourPlayerIndex >= w && previousYourIndex < w)
        {
            var at = yourPlayerIndex - w;
            var ownRow = allPlayers[at];
            var oldTop = BuildPreviousWinnersForAnimation(
                players,
                previous,
                previousYourIndex,
                w,
                AnimationType.Insert
            );
            var newcomer = FindWinnerNotInOther(winners, oldTop);
            var k = newcomer is null ? -1 : previous.FindIndex(p => ReferenceEquals(p.Profile, newcomer.Profile.Value));
            // Negative when there is no newcomer, no match in the previous standings, or a
            // newcomer who was in the top already. The list is then shown without the own row,
            // which is inserted.
            if (k - w >= 0)
                Moving(StartReplaceAnimation(allPlayers, k - w, newcomer!, at, centerOnRemove: false)).Forget();
            else
            {
                List<RoyalLeaguePlayerInfoViewModel> without = [.. allPlayers];
                without.RemoveAt(at);
                ShowList(without);
                Moving(StartInsertAnimation(ownRow, at)).Forget();
            }
            StartWinnersTransition(oldTop, winners);
            return yourPlayerIndex;
        }
        // Both places lie in the top three, so the list is shown in its final order and only the
        // pedestals move.
        var oldWinners = BuildPreviousWinnersForAnimation(
            players,
            previous,
            previousYourIndex,
            w,
            AnimationType.Insert
        );
        ShowList(allPlayers);
        StartWinnersTransition(oldWinners, winners);
        return yourPlayerIndex;
    }

    /// <summary>
    /// Gives at most count rows, fewer if the earlier standings were shorter, and none for null.
    /// </summary>
    public static List<RoyalLeaguePlayerInfoViewModel> BuildPreviousWinners(
        List<RoyalLeaguePlayer>? previous,
        int previousYourIndex,
        int count
    )
    {
        var list = new List<RoyalLeaguePlayerInfoViewModel>();
        if (previous is null)
            return list;
        for (var i = 0; i < Math.Min(count, previous.Count); i++)
            list.Add(new RoyalLeaguePlayerInfoViewModel(i + 1, previous[i], null, i == previousYourIndex, false));
        return list;
    }

    /// <summary>
    /// The length follows the current standings, so a group of two gives two rows. Only Insert
    /// marks a row as the player's, because in the Remove case the player was not in the top yet.
    /// </summary>
    public static List<RoyalLeaguePlayerInfoViewModel> BuildPreviousWinnersForAnimation(
        List<RoyalLeaguePlayer> currentPlayers,
        List<RoyalLeaguePlayer> previous,
        int specialIndex,
        int count,
        AnimationType animationType
    )
    {
        var n = Math.Min(count, currentPlayers.Count);
        var list = new List<RoyalLeaguePlayerInfoViewModel>(n);
        for (var i = 0; i < n; i++)
            list.Add(
                new RoyalLeaguePlayerInfoViewModel(
                    i + 1,
                    ResolvePlayer(i, currentPlayers, previous, specialIndex, animationType),
                    null,
                    animationType == AnimationType.Insert && i == specialIndex,
                    false
                )
            );
        return list;
    }

    /// <summary>
    /// Prefers the previous holder of slot i, which must lie inside current. Take previous [A, B,
    /// C], current [A, D, C], special index 2 and i = 1: B is gone from the group, so Insert gives
    /// D. Remove gives D only if D is new to the group; had D stood further down before, it gives
    /// B.
    /// </summary>
    public static RoyalLeaguePlayer ResolvePlayer(
        int i,
        List<RoyalLeaguePlayer> current,
        List<RoyalLeaguePlayer> previous,
        int specialIndex,
        AnimationType animationType
    )
    {
        if (i >= previous.Count)
            return current[i];
        var prevAtPos = previous[i];
        var currAtPos = current[i];
        var stays = current.Any(p => ReferenceEquals(p.Profile, prevAtPos.Profile));
        var wasThere = previous.Any(p => ReferenceEquals(p.Profile, currAtPos.Profile));
        return animationType == AnimationType.Insert
            ? (i == specialIndex || stays ? prevAtPos : currAtPos)
            : (wasThere || i == specialIndex || stays ? prevAtPos : currAtPos);
    }

    /// <summary>The last row among the first rows of <paramref name="source"/> whose profile object no row of the other holds.</summary>
    public static RoyalLeaguePlayerInfoViewModel? FindWinnerNotInOther(
        List<RoyalLeaguePlayerInfoViewModel> source,
        List<RoyalLeaguePlayerInfoViewModel> other
    )
    {
        RoyalLeaguePlayerInfoViewModel? found = null;
        // Only positions present in both lists are searched, but against the whole of other: [A,
        // B, C] against [B, A, D] finds C.
        for (var i = 0; i < source.Count && i < other.Count; i++)
            if (!other.Any(o => ReferenceEquals(o.Profile.Value, source[i].Profile.Value)))
                found = source[i];
        return found;
    }

    /// <summary>
    /// Call this before starting a list movement, which works on the source set here.
    /// </summary>
    private void ShowList(List<RoyalLeaguePlayerInfoViewModel> rows)
    {
        ListRows = rows;
        _animationSequencer?.Setup(rows);
    }

    private void SetAllWinners(List<RoyalLeaguePlayerInfoViewModel> winners)
    {
        // One list object goes into all three properties, so clearing it through one of them
        // empties it for the others.
        Winners.Value = winners;
        Pedestals.Value = winners;
        SpawnedWinners.Value = winners;
    }

    /// <summary>
    /// Takes the final order, puts the player's row back at its earlier index and lets the
    /// sequencer carry it to the final one. The passed list itself is changed.
    /// </summary>
    private async Task StartReorderAnimation(
        List<RoyalLeaguePlayerInfoViewModel> finalPlayers,
        int yourPlayerIndex,
        int prevIndexInList
    )
    {
        if (_cancellationToken.IsCancellationRequested)
            return;
        var c = yourPlayerIndex - WinnersAmount;
        var row = finalPlayers[c];
        finalPlayers.RemoveAt(c);
        // The row is already out here, so Count is one lower than after the insert, and the Count
        // - 1 below gives the same limit. In a list of five, an earlier index of 8 becomes 4 both
        // times.
        finalPlayers.Insert(Math.Min(prevIndexInList, finalPlayers.Count), row);
        ShowList(finalPlayers);
        WaitForAnimations.Value = true;
        if (_animationSequencer is { } sequencer)
            await sequencer.TryToStartAnimation(
                Math.Min(prevIndexInList, finalPlayers.Count - 1),
                c,
                WinnersAmount,
                _cancellationToken
            );
        // Also reached after a cancelled movement, since the sequencer then answers false instead
        // of throwing.
        WaitForAnimations.Value = false;
        PlayerIndex.Value = c;
    }

    /// <summary>
    /// Rebuilds the starting order from the final one. For [C, D, E], newIndex 0, previousIndex 2
    /// and previousPlayer X, the list starts as [D, E, X]; the sequencer removes X and inserts C,
    /// which ends in [C, D, E].
    /// </summary>
    private async Task StartReplaceAnimation(
        List<RoyalLeaguePlayerInfoViewModel> initialPlayers,
        int previousIndex,
        RoyalLeaguePlayerInfoViewModel previousPlayer,
        int newIndex,
        bool centerOnRemove
    )
    {
        if (_cancellationToken.IsCancellationRequested || newIndex >= initialPlayers.Count)
            return;
        List<RoyalLeaguePlayerInfoViewModel> rows = [.. initialPlayers];
        var item = rows[newIndex];
        rows.RemoveAt(newIndex);
        if (previousIndex < rows.Count)
            rows.Insert(previousIndex, previousPlayer);
        else
            rows.Add(previousPlayer);
        ShowList(rows);
        WaitForAnimations.Value = true;
        if (_animationSequencer is { } sequencer)
            await sequencer.TryToStartReplaceAnimation(
                previousIndex,
                newIndex,
                centerOnRemove,
                item,
                WinnersAmount,
                _cancellationToken
            );
        WaitForAnimations.Value = false;
    }

    /// <summary>
    /// Expects the list to be shown without playerVM already.
    /// </summary>
    private async Task StartInsertAnimation(RoyalLeaguePlayerInfoViewModel playerVM, int insertIndex)
    {
        if (_cancellationToken.IsCancellationRequested)
            return;
        WaitForAnimations.Value = true;
        // One frame lets the list take up the rows set just before.
        await Quietly(World?.Waits.NextFrame(_cancellationToken));
        if (_animationSequencer is { } sequencer)
            await sequencer.TryToStartInsertAnimation(insertIndex, playerVM, _cancellationToken);
        WaitForAnimations.Value = false;
    }

    private async Task StartRemoveAnimation(int removeIndex, int yourPlayerIndex)
    {
        if (_cancellationToken.IsCancellationRequested)
            return;
        WaitForAnimations.Value = true;
        await Quietly(World?.Waits.NextFrame(_cancellationToken));
        if (_animationSequencer is { } sequencer)
            await sequencer.TryToStartRemoveAnimation(removeIndex, _cancellationToken);
        WaitForAnimations.Value = false;
        // The player now stands on a pedestal, so this is negative: overall index 0 gives -3.
        PlayerIndex.Value = yourPlayerIndex - WinnersAmount;
    }

    /// <summary>
    /// The sequencer's two callbacks bring in the new top at different times: the pedestals after a
    /// delay, the winners when their moves have ended.
    /// </summary>
    private void StartWinnersTransition(
        List<RoyalLeaguePlayerInfoViewModel> previousWinners,
        List<RoyalLeaguePlayerInfoViewModel> currentWinners
    )
    {
        if (_animationSequencer is { } sequencer)
            Moving(
                    sequencer.TryToStartWinnersAnimation(
                        previousWinners,
                        currentWinners,
                        UpdatePedestalState,
                        UpdateWinnersState,
                        _cancellationToken
                    )
                )
                .Forget();
        Winners.Value = previousWinners;
        Pedestals.Value = previousWinners;
        SpawnedWinners.Value = currentWinners;
    }

    // A move counts from its start until it has played out, or was cut short with the window.
    private async Task Moving(Task move)
    {
        _moves++;
        try
        {
            await move;
        }
        finally
        {
            // In finally, so that a movement that throws is counted out too; otherwise IsSettled
            // would stay false from then on.
            _moves--;
        }
    }

    private void UpdatePedestalState() => Pedestals.Value = SpawnedWinners.Value;

    private void UpdateWinnersState() => Winners.Value = SpawnedWinners.Value;

    /// <summary>
    /// Looks once a frame for the synced finish, and gives up without closing if the screen is
    /// destroyed first.
    /// </summary>
    private async Task WaitForFinalizeAndClose()
    {
        if (IsDestroyed)
            return;
        while (!_cancellationToken.IsCancellationRequested && !_disposed)
        {
            if (_royalLeagueManager?.FinishSynced == true)
            {
                _self?.CloseImmediately();
                return;
            }
            await Quietly(World?.Waits.NextFrame(_cancellationToken));
        }
    }

    /// <summary>
    /// Swallows only cancellation, so callers still reach the lines that reset WaitForAnimations.
    /// </summary>
    private static async Task Quietly(Task? wait)
    {
        try
        {
            if (wait is not null)
                await wait;
        }
        catch (OperationCanceledException) { }
    }
}
