/*
 * Animates changes in a virtual list of league rows and on the pedestals above it. Setup gives the
 * list a staged source. A list movement then links the caller's token with the sequencer's own,
 * stages its change and awaits an animator, whose callback commits the source and sets a flag that
 * decides between success and rollback. Clear cancels what runs and takes the source away, so
 * Setup must follow before rows can move again. Winner changes go another way: they are computed
 * as rank transitions, played together, then followed by a callback and a return to the resting
 * scenario.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Schema;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Lists.Animation;
using Orvane.UIKit.Tweens;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>Two curves of a row's travel: how the player's row counts places, and when it passes each other row.</summary>
public sealed class RoyalLeagueReorderPlaceAnimation
{
    /// <summary>
    /// Maps movement time to how far the passing of other rows has come; AnimateParticipantPlaces
    /// clamps the result to 0..1.
    /// </summary>
    public Curve OtherPlayersCurve = Curve.Linear();
    /// <summary>
    /// Maps the same time to the player's own count, so the number can run ahead of the rows being
    /// passed or behind them.
    /// </summary>
    public Curve YourPlayersCurve = Curve.Linear();
}

/// <summary>
/// Plays what happened in the list between two showings: the player's row travelling (with ticks, places counting as it
/// passes), a row coming in, a row going, or one going while another comes. Each movement stages the list's source,
/// then commits it when it ran to its end or rolls it back when cancelled.
/// </summary>
public sealed class RoyalLeagueLeaderboardAnimationSequencer : Component, IInjectionTarget
{
    [Inject, NotCopied]
    private ConfUIWindow? _confUIWindow = null;

    [Inject, NotCopied]
    private ISoundProvider? _soundProvider = null;

    public VirtualVerticalList? _list;
    public VirtualListReorderAnimator? _reorderAnimator;
    public VirtualListInsertAnimator? _insertAnimator;
    public VirtualListRemoveAnimator? _removeAnimator;
    public VirtualListReplaceAnimator? _replaceAnimator;
    public RoyalLeagueWinnerAnimationSequencer? _winnerSequencer;
    public RoyalLeagueReorderPlaceAnimation _reorderPlaceAnimation = new();
    /// <summary>
    /// Counted from the start of the winners' animation, not from its end.
    /// </summary>
    public float _delayBeforeUpdateWinners;
    public float _delayBeforeReorderTickSound;
    public float _delayBetweenReorderTickSound;

    /// <summary>
    /// A running movement keeps its own local reference, so its rollback still reaches the source
    /// it staged after Clear has dropped this one.
    /// </summary>
    [NotCopied]
    private StagedListSource<RoyalLeaguePlayerInfoViewModel>? _source;

    [NotCopied]
    private CancellationTokenSource? _cancellationToken;

    [NotCopied]
    private bool _disposed;

    public StagedListSource<RoyalLeaguePlayerInfoViewModel>? Source => _source;

    protected override void OnCreated()
    {
        UpdateCancellationToken();
        SetAnimators(false);
    }

    protected override void OnDestroyed()
    {
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        // Link falls back to DestroyToken once this is null.
        _cancellationToken = null;
        _disposed = true;
    }

    /// <summary>
    /// Stops the movements linked to the old token and opens a fresh one for later movements.
    /// Cancel has to come before Dispose, because a disposed source throws when cancelled.
    /// </summary>
    public void UpdateCancellationToken()
    {
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
    }

    public void Setup(List<RoyalLeaguePlayerInfoViewModel> items)
    {
        _source = new StagedListSource<RoyalLeaguePlayerInfoViewModel>(items);
        _list?.SetSource(_source);
        _list?.Invalidate();
    }

    public void Clear()
    {
        UpdateCancellationToken();
        _winnerSequencer?.Clear();
        _list?.RemoveSource();
        _source = null;
        _list?.Clear();
    }

    public void CenterToIndex(int index) => _list?.CenterToIndex(index, false);

    /// <summary>The player's row, already at <paramref name="from"/>, travels to <paramref name="to"/>.</summary>
    public async Task<bool> TryToStartAnimation(int from, int to, int winnersAmount, CancellationToken token)
    {
        // Nothing to travel counts as success, and so does a missing source; the insert, remove
        // and replace movements answer false without one.
        if (from == to || _source is not { } source)
            return true;
        using var linked = Link(token);
        var ct = linked.Token;
        var w = winnersAmount;
        var yours = source.GetItem(from);
        if (yours is null)
            return true;
        // Callers pass rows that already carry their final places, with the player's row put back
        // at its old index, so the earlier numbers are restored here. With w = 3, from = 5 and to
        // = 2 the player shows 9, and the row at index 2, finally seventh, shows 6 for now.
        yours.Place.Value = from + w + 1;
        for (var i = 0; i < source.Count; i++)
        {
            var row = source.GetItem(i);
            if (row is null)
                continue;
            // A move to a higher index lifts the rows it passes, so beforehand they show one more
            // than their final place; a move to a lower index pushes them down, so they show one
            // less. Rows outside the span keep their number.
            if (to >= from && from < i && i <= to)
                row.Place.Value += 1;
            else if (to < from && to <= i && i < from)
                row.Place.Value -= 1;
        }
        CenterToIndex(from);
        // Gives the list one frame to take the centred position before the row starts to move.
        await Quietly(World?.Waits.NextFrame(ct));
        // Quietly swallows cancellation, so this flag is what tells a finished movement from a cut
        // one.
        var committed = false;
        SetAnimator(_reorderAnimator, true);
        source.StageMove(from, to);
        // The ticks get their own source so that the finish callback can silence them without
        // cancelling the movement.
        using var sound = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // StartTickSound counts from zero up to and including its argument, hence the minus one:
        // going from 5 to 2 passes 2 and sounds three ticks, one per place.
        StartTickSound(Math.Abs(from - to) - 1, sound.Token).Forget();
        if (_reorderAnimator is { } animator)
            await Quietly(
                animator.ReorderAnimated(
                    from,
                    to,
                    (_, _) =>
                    {
                        sound.Cancel();
                        _soundProvider.PlayOnceFromWindowConfig(_confUIWindow, "reorder_finish");
                        // The commit precedes the renumbering below, which reads places off the
                        // final order: index 0 becomes place 4 behind three winners.
                        source.Commit();
                        committed = true;
                        yours.Place.Value = to + w + 1;
                        for (var i = 0; i < source.Count; i++)
                            if (source.GetItem(i) is { } row)
                                row.Place.Value = i + w + 1;
                    },
                    s => AnimateParticipantPlaces(from, to, w, yours, s),
                    ct
                )
            );
        else if (!ct.IsCancellationRequested)
        {
            source.Commit();
            committed = true;
            for (var i = 0; i < source.Count; i++)
                if (source.GetItem(i) is { } row)
                    row.Place.Value = i + w + 1;
        }
        if (committed)
        {
            SetAnimator(_reorderAnimator, false);
            _list?.Invalidate();
            return true;
        }
        source.Rollback();
        return false;
    }

    /// <summary>
    /// Called during the reorder with the animation's time; sets the player's running place and
    /// that of the one row being passed. The final numbers do not depend on it, because the finish
    /// callback renumbers the source.
    /// </summary>
    public void AnimateParticipantPlaces(
        int from,
        int to,
        int winnersAmount,
        RoyalLeaguePlayerInfoViewModel yourPlayer,
        float time
    )
    {
        var w = winnersAmount;
        var up = from > to;
        var a = Math.Clamp(_reorderPlaceAnimation.YourPlayersCurve.Evaluate(time), 0f, 1f);
        // With w = 3, from = 5, to = 2 and a = 0.5 this is 9 - 3 * 0.5 = 7.5.
        var v = (w + from + 1) + ((w + to + 1) - (w + from + 1)) * a;
        // Rounding leans towards the target, so the number changes as soon as the curve leaves 0:
        // 7.5 shows as 7 on the way up and as 8 on the way down.
        yourPlayer.Place.Value = (int)(up ? MathF.Floor(v) : MathF.Ceiling(v));
        var b = Math.Clamp(_reorderPlaceAnimation.OtherPlayersCurve.Evaluate(time), 0f, 1f);
        var p = from + (to - from) * b;
        // One call handles one index, so a row skipped between two calls keeps its old number
        // until the finish callback.
        var i = (int)(up ? MathF.Floor(p) : MathF.Ceiling(p));
        // A row at index i shows w + i + 1 until it is passed. A player going up pushes it one
        // place down, a player going down lifts it by one: with w = 3 and i = 3, 7 becomes 8 or 6.
        // The player's own row is left out because its number was set above.
        if (
            _source is { } source
            && i >= 0
            && i < source.Count
            && source.GetItem(i) is { } passed
            && !ReferenceEquals(passed, yourPlayer)
        )
            passed.Place.Value = up ? w + i + 2 : w + i;
    }

    /// <summary>
    /// Runs beside the movement without being awaited, so it checks for destruction and
    /// cancellation before each sound.
    /// </summary>
    private async Task StartTickSound(int ticksAmount, CancellationToken token)
    {
        if (_disposed || token.IsCancellationRequested)
            return;
        await Quietly(World?.Waits.Delay(_delayBeforeReorderTickSound, token));
        for (var counter = 0; counter <= ticksAmount; counter++)
        {
            if (_disposed || token.IsCancellationRequested)
                return;
            _soundProvider.PlayOnceFromWindowConfig(_confUIWindow, "tick");
            await Quietly(World?.Waits.Delay(_delayBetweenReorderTickSound, token));
        }
    }

    public async Task<bool> TryToStartInsertAnimation(
        int index,
        RoyalLeaguePlayerInfoViewModel item,
        CancellationToken token
    )
    {
        if (_source is not { } source)
            return false;
        using var linked = Link(token);
        source.StageInsert(index, item);
        var committed = false;
        SetAnimator(_insertAnimator, true);
        // The right side of the tuple is evaluated before the assignment, so committed turns true
        // only after Commit has returned.
        if (_insertAnimator is { } animator)
            await Quietly(
                animator.InsertAnimated(index, () => (committed, _) = (true, Commit(source)), null, linked.Token)
            );
        else if (!linked.IsCancellationRequested)
            (committed, _) = (true, Commit(source));
        return Finish(source, committed, _insertAnimator);
    }

    /// <summary>
    /// The row is only staged as removed while the animation plays; if that is cut short, the
    /// rollback in Finish brings it back.
    /// </summary>
    public async Task<bool> TryToStartRemoveAnimation(int index, CancellationToken token)
    {
        if (_source is not { } source)
            return false;
        using var linked = Link(token);
        source.StageRemove(index);
        var committed = false;
        SetAnimator(_removeAnimator, true);
        if (_removeAnimator is { } animator)
            await Quietly(animator.RemoveAnimated(index, () => (committed, _) = (true, Commit(source)), linked.Token));
        else if (!linked.IsCancellationRequested)
            (committed, _) = (true, Commit(source));
        return Finish(source, committed, _removeAnimator);
    }

    /// <summary>
    /// One row leaves and another arrives as a single staged change, so both are committed or
    /// rolled back together. The insert is staged after the removal, so insertIndex counts in the
    /// list without the removed row.
    /// </summary>
    public async Task<bool> TryToStartReplaceAnimation(
        int removeIndex,
        int insertIndex,
        bool centerOnRemove,
        RoyalLeaguePlayerInfoViewModel item,
        int winnersAmount,
        CancellationToken token
    )
    {
        if (_source is not { } source)
            return false;
        using var linked = Link(token);
        // Numbers the rows by their present order first, because the removal callback below
        // changes places relative to what is shown.
        UpdateSourceItemsPlaces(winnersAmount);
        CenterToIndex(centerOnRemove ? removeIndex : insertIndex);
        await Quietly(World?.Waits.NextFrame(linked.Token));
        // Checked before anything is staged, so an index past the end needs no rollback.
        if (removeIndex >= source.Count)
            return false;
        source.StageRemove(removeIndex);
        source.StageInsert(Math.Min(insertIndex, source.Count), item);
        var committed = false;
        SetAnimator(_replaceAnimator, true);
        // Shared by the animated path and the path without an animator, so both end with a commit
        // and freshly counted places.
        void Inserted()
        {
            source.Commit();
            committed = true;
            UpdateSourceItemsPlaces(winnersAmount);
        }
        if (_replaceAnimator is { } animator)
            await Quietly(
                animator.ReplaceAnimated(
                    removeIndex,
                    insertIndex,
                    () =>
                    {
                        // The rows behind the removed one close up, for instance from place 8 to
                        // 7; Inserted later renumbers them for the arrival.
                        for (var i = removeIndex + 1; i < source.Count; i++)
                            if (source.GetItem(i) is { } row)
                                row.Place.Value -= 1;
                    },
                    Inserted,
                    linked.Token
                )
            );
        else if (!linked.IsCancellationRequested)
            Inserted();
        return Finish(source, committed, _replaceAnimator);
    }

    /// <summary>Starts the pedestals' update and plays the winners' moves; answers whether every move ran.</summary>
    public async Task<bool> TryToStartWinnersAnimation(
        List<RoyalLeaguePlayerInfoViewModel> previousWinners,
        List<RoyalLeaguePlayerInfoViewModel> currentWinners,
        Action? updatePedestals,
        Action? updateWinners,
        CancellationToken token
    )
    {
        // Not awaited: the pedestals change after their own delay while the winners' moves play.
        WaitAndUpdateWinners(updatePedestals, token).Forget();
        if (_winnerSequencer is null)
        {
            updateWinners?.Invoke();
            return true;
        }
        return await _winnerSequencer.PlayTransitionsAsync(previousWinners, currentWinners, updateWinners, token);
    }

    /// <summary>
    /// Takes the current token at the start, so a Clear during the delay suppresses the callback.
    /// </summary>
    private async Task WaitAndUpdateWinners(Action? updateWinners, CancellationToken token)
    {
        if (
            IsDestroyed
            || token.IsCancellationRequested
            || _cancellationToken is not { IsCancellationRequested: false } own
        )
            return;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, own.Token);
        await Quietly(World?.Waits.Delay(_delayBeforeUpdateWinners, linked.Token));
        if (!linked.IsCancellationRequested)
            updateWinners?.Invoke();
    }

    /// <summary>The single move of the player's own row between two orders of the same rows, if it moved.</summary>
    public static List<(int From, int To)> ComputeMoves(
        List<RoyalLeaguePlayerInfoViewModel> current,
        List<RoyalLeaguePlayerInfoViewModel> reordered
    )
    {
        var best = (-1, -1);
        var bestDistance = 0;
        // Rows not marked as the player's, or missing from reordered, are skipped. If several are
        // marked, the longest move wins, and the earlier one on a tie. Going from index 4 to 1
        // gives the pair (4, 1); an unmoved row gives an empty list.
        for (var i = 0; i < current.Count; i++)
        {
            if (!current[i].IsYours.Value)
                continue;
            var j = reordered.IndexOf(current[i]);
            if (j >= 0 && Math.Abs(i - j) > bestDistance)
            {
                bestDistance = Math.Abs(i - j);
                best = (i, j);
            }
        }
        return bestDistance == 0 ? [] : [best];
    }

    /// <summary>
    /// Places continue behind the winners: with three of them, index 0 shows place 4.
    /// </summary>
    public void UpdateSourceItemsPlaces(int winnersAmount)
    {
        if (_source is not { } source)
            return;
        for (var i = 0; i < source.Count; i++)
            if (source.GetItem(i) is { } row)
                row.Place.Value = winnersAmount + i + 1;
    }

    /// <summary>
    /// Returns a value only so that the commit fits into the tuple assignments of the callbacks.
    /// </summary>
    private static int Commit(StagedListSource<RoyalLeaguePlayerInfoViewModel> source)
    {
        source.Commit();
        return 0;
    }

    private bool Finish(StagedListSource<RoyalLeaguePlayerInfoViewModel> source, bool committed, Component? animator)
    {
        if (committed)
        {
            SetAnimator(animator, false);
            _list?.Invalidate();
            return true;
        }
        source.Rollback();
        return false;
    }

    /// <summary>
    /// The sequencer's token is read once, so a later renewal cancels this movement but none
    /// started after it. The caller disposes the result.
    /// </summary>
    private CancellationTokenSource Link(CancellationToken token) =>
        CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationToken?.Token ?? DestroyToken);

    private void SetAnimators(bool enabled)
    {
        SetAnimator(_reorderAnimator, enabled);
        SetAnimator(_insertAnimator, enabled);
        SetAnimator(_removeAnimator, enabled);
        SetAnimator(_replaceAnimator, enabled);
    }

    private static void SetAnimator(Component? animator, bool enabled)
    {
        if (animator is not null)
            animator.Enabled = enabled;
    }

    /// <summary>
    /// Turns cancellation into a normal return, so callers must check their token or flag
    /// afterwards; other exceptions pass through. A null task, as from a missing World, counts as
    /// done.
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

/// <summary>One pedestal's figure and its scenarios: resting, leaving the top three, and moving to each rank.</summary>
public sealed class WinnerPlaceAnimator
{
    public TweenScenarioPlayer? Player;
    public string Default = "default";
    public string Exit = "exit";
    public string MoveToRank1 = "to_rank_1";
    public string MoveToRank2 = "to_rank_2";
    public string MoveToRank3 = "to_rank_3";

    public string ScenarioFor(int toRank) =>
        toRank switch
        {
            0 => Exit,
            1 => MoveToRank1,
            2 => MoveToRank2,
            3 => MoveToRank3,
            _ => throw new ArgumentOutOfRangeException(nameof(toRank)),
        };
}

/// <summary>A newcomer's entry onto a pedestal.</summary>
public sealed class WinnerEnterAnimator
{
    public TweenScenarioPlayer? Player;
    public string Scenario = "enter";
}

/// <summary>One winner's move: from a rank (0 = from outside) to a rank (0 = out of the top three).</summary>
public readonly record struct WinnerTransition(RoyalLeaguePlayerInfoViewModel Player, int FromRank, int ToRank);

/// <summary>Plays the top three's changes: earlier winners move to their new pedestal or leave, newcomers enter.</summary>
public sealed class RoyalLeagueWinnerAnimationSequencer : Component
{
    /// <summary>
    /// Indexed by rank minus one: entry 0 is the figure of the first pedestal.
    /// </summary>
    public WinnerPlaceAnimator[] _place = [];
    /// <summary>
    /// Indexed by the rank being entered, minus one.
    /// </summary>
    public WinnerEnterAnimator[] _enter = [];
    public float _delayBeforeAnimation;

    [NotCopied]
    private CancellationToken _destroyCancellationToken;

    [NotCopied]
    private bool _disposed;

    protected override void OnCreated()
    {
        _destroyCancellationToken = DestroyToken;
        DisableEnterObjects();
    }

    protected override void OnDestroyed() => _disposed = true;

    private void DisableEnterObjects()
    {
        foreach (var enter in _enter)
            enter.Player?.Node.SetActive(false);
    }

    /// <summary>
    /// Running scenarios are stopped before the default one starts, so a half-played move does not
    /// go on over it.
    /// </summary>
    public void Clear()
    {
        DisableEnterObjects();
        foreach (var place in _place)
        {
            if (place.Player is not { } player)
                continue;
            player.StopAllScenarios();
            player.Node.SetActive(true);
            player.PlayScenarioByName(place.Default);
        }
    }

    /// <summary>
    /// Lists only the winners whose rank changed: [A, B, C] becoming [B, A, D] gives A 1 to 2, B 2
    /// to 1, C 3 to 0 and D 0 to 3. Slots without a profile count as empty and give no transition.
    /// </summary>
    public static List<WinnerTransition> ComputeTransitions(
        List<RoyalLeaguePlayerInfoViewModel?> previous,
        List<RoyalLeaguePlayerInfoViewModel?> current
    )
    {
        var list = new List<WinnerTransition>(6);
        for (var i = 0; i < previous.Count; i++)
        {
            if (previous[i] is not { Profile.Value: not null } row)
                continue;
            var r = FindSlot(current, row);
            var target = r < 0 ? 0 : r + 1;
            if (target != i + 1)
                list.Add(new WinnerTransition(row, i + 1, target));
        }
        for (var j = 0; j < current.Count; j++)
            if (current[j] is { Profile.Value: not null } row && FindSlot(previous, row) < 0)
                list.Add(new WinnerTransition(row, 0, j + 1));
        return list;
    }

    /// <summary>
    /// Compares by VisualEquals rather than by object, so different row objects for one player
    /// still match. Answers the first match, or -1.
    /// </summary>
    public static int FindSlot(List<RoyalLeaguePlayerInfoViewModel?> slots, RoyalLeaguePlayerInfoViewModel target)
    {
        for (var i = 0; i < slots.Count; i++)
            if (slots[i] is { Profile.Value: { } profile } && profile.VisualEquals(target.Profile.Value))
                return i;
        return -1;
    }

    /// <summary>
    /// A transition from 0 to 0 must not be passed in, since its array index would be -1;
    /// ComputeTransitions yields none. The answer is false once the token is cancelled.
    /// </summary>
    public async Task<bool> PlayTransitionAsync(WinnerTransition transition, CancellationToken token)
    {
        if (IsDestroyed || token.IsCancellationRequested)
            return false;
        TweenScenarioPlayer? player;
        string scenario;
        var entering = transition.FromRank == 0;
        if (entering)
        {
            // A rank beyond the configured figures gives no player, so nothing plays and the wait
            // has zero length.
            var enter = transition.ToRank - 1 < _enter.Length ? _enter[transition.ToRank - 1] : null;
            player = enter?.Player;
            scenario = enter?.Scenario ?? "";
            player?.Node.SetActive(true);
        }
        else
        {
            // The figure of the pedestal being left plays the move, so the old rank picks the
            // figure and the new rank its scenario.
            var place = transition.FromRank - 1 < _place.Length ? _place[transition.FromRank - 1] : null;
            player = place?.Player;
            scenario = place?.ScenarioFor(transition.ToRank) ?? "";
        }
        var duration = player?.DurationScenarioByName(scenario) ?? 0f;
        player?.PlayScenarioByName(scenario);
        try
        {
            if (World is { } world)
                await world.Waits.Delay(duration, token);
        }
        catch (OperationCanceledException) { }
        if (!token.IsCancellationRequested && entering)
            player?.Node.SetActive(false);
        return !token.IsCancellationRequested;
    }

    public async Task<bool> PlayTransitionsAsync(
        List<RoyalLeaguePlayerInfoViewModel> previous,
        List<RoyalLeaguePlayerInfoViewModel> current,
        Action? onFinish,
        CancellationToken token
    )
    {
        if (IsDestroyed || _disposed || _destroyCancellationToken.IsCancellationRequested)
            return false;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _destroyCancellationToken);
        var transitions = ComputeTransitions([.. previous], [.. current]);
        // With no change of rank the answer is false and onFinish is not called.
        if (transitions.Count == 0)
            return false;
        try
        {
            if (World is { } world)
                await world.Waits.Delay(_delayBeforeAnimation, linked.Token);
        }
        catch (OperationCanceledException) { }
        if (linked.IsCancellationRequested || _disposed)
            return false;
        // Enumerating the query starts the transitions together, so the wait lasts as long as the
        // longest scenario.
        var results = await Task.WhenAll(transitions.Select(t => PlayTransitionAsync(t, linked.Token)));
        if (IsDestroyed || _disposed || linked.IsCancellationRequested)
            return false;
        // The callback comes first, so the new winners can be put in place before Clear returns
        // the moved figures to rest.
        onFinish?.Invoke();
        Clear();
        return results.All(r => r);
    }
}
