using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Rewards;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.RoyalLeague;

// The finish of a league: the last synchronisation, the place rewards and the finish windows; and the sale of points.
public sealed partial class ActivityRoyalLeague
{
    /// <summary>Holds the activity in FINISH until the finish is synchronised and its windows have been queued.</summary>
    public bool TryFinalize()
    {
        if (!_finishSync)
            FinishSync().Forget();
        else if (!_readyToFinish)
        {
            // The place is paid from the standings held on this device. A finish synchronised before a restart that
            // brought no standings back (the device's cache lost, or written for another device) knows no place: the
            // final standings are fetched again before the place is paid.
            if (_groupId != 0 && !_api.HaveCache)
                RefetchFinalStandings().Forget();
            else
                _finishWindow.TryApply();
        }
        return _readyToFinish;
    }

    /// <summary>Fetches the final standings until a fresh answer comes, then falls back to the acknowledged score.</summary>
    public async Task FinishSync()
    {
        if (_inFinishSync)
            return;
        _inFinishSync = true;
        try
        {
            // The locations are synchronised with the game server; the league on this device has none to wait for.
            if (_api is RPCRoyalLeagueAPI)
                try
                {
                    await _factory.Get<QuestsGroupLockManager>().EnsureSync(_cancellationToken);
                }
                catch (OperationCanceledException) { }
            if (_cancellationToken.IsCancellationRequested)
                return;
            await FetchFinalStandings();
            if (_cancellationToken.IsCancellationRequested || Activity.State != EnumActivityState.FINISH)
                return;
            _lostScore = _serverScore < Score;
            if (_lostScore)
                _scoreDelta = Score - _serverScore;
            _score?.SetScore(_serverScore);
            _finishSync = true;
        }
        finally
        {
            _inFinishSync = false;
        }
    }

    // Fetches the standings until an answer comes fresh from the server. A tour the server stopped archives the
    // activity, and a lost group is joined again: both end the wait.
    private async Task FetchFinalStandings()
    {
        var fromCache = true;
        while (_groupId != 0 && fromCache && Activity.State == EnumActivityState.FINISH)
        {
            (_, fromCache) = await DoGetUpdatedParticipants(_cancellationToken);
            if (_cancellationToken.IsCancellationRequested || !fromCache)
                return;
            await Quietly(NextFrame(_cancellationToken));
            if (!Reachability.IsOnline() && World.Current is { } world)
                await Quietly(world.Waits.DelayMilliseconds(_proto.offline_pause_ms, _cancellationToken));
            if (_cancellationToken.IsCancellationRequested)
                return;
        }
    }

    // The final standings again, for a finish already synchronised: the score stays as that synchronisation left it.
    private async Task RefetchFinalStandings()
    {
        if (_inFinishSync)
            return;
        _inFinishSync = true;
        try
        {
            await FetchFinalStandings();
        }
        finally
        {
            _inFinishSync = false;
        }
    }

    /// <summary>
    /// The finish popup: pays the player's place and shows the lost or missed window, the place window and the rewards.
    /// A player who never got a group has no place and is paid nothing.
    /// </summary>
    public IUIWaitSequenceStep FinishSequence()
    {
        _readyToFinish = true;
        var index = _api.CurrentYourIndex;
        if (_groupId != 0 && index == 0)
        {
            _profileManager.IncRoyalLeagueWinsCounter();
            _gameSessionManager.IncreaseRLWinsCount();
        }
        Report(EnumRoyalLeagueAction.FINISH, 0, _serverScore, index + 1);
        var sequence = new UIWaitSequencer();
        if (_groupId == 0)
        {
            if (_lostScore)
                sequence.Submit(Window(_proto.missed_window));
            return sequence;
        }
        var rewards = GetRewardsForPlace(index + 1) ?? [];
        Pay(rewards, index + 1);
        if (_lostScore)
        {
            if (Score >= 1)
                sequence.Submit(Window(_proto.lost_window));
            else if (Score == 0)
                sequence.Submit(Window(_proto.missed_window));
        }
        if (index >= 0)
            sequence.Submit(Window(index < _proto.winners_count ? _proto.winners_window : _proto.end_window));
        if (index >= 0 && rewards.Count > 0)
            sequence.Submit(
                new RewardWindowBuilder(_factory, rewards)
                    .WithTitle(_proto.localization.reward_title)
                    .WithDescription(_proto.localization.reward_description)
                    .WithTapToContinueText(_proto.localization.reward_tap_to_continue)
                    .ShowSequence(null)
            );
        return sequence;
    }

    private void Pay(List<IReadOnlyItemAmount> rewards, int place)
    {
        using var info = _analytic.BeginEconomics<EventRoyalLeagueReward>();
        info.Evt.event_proto_id = GetTourID();
        info.Evt.subcontext = (uint)Math.Max(0, place);
        using var transaction = _economics.GetContext(info);
        foreach (var reward in rewards)
            transaction.Add(reward.ProtoId, reward.Amount);
    }

    private UIStepWaitUIFromConfWindow<ActivityRoyalLeague> Window(uint id) => new(id, _factory, Deps);

    public List<IReadOnlyItemAmount>? GetRewardsForPlace(int level)
    {
        var list = new List<IReadOnlyItemAmount>();
        foreach (var entry in _proto.rewards)
            if (entry.place.from <= level && level <= entry.place.to)
                list.AddRange(entry.rewards);
        return list;
    }

    public long GetPointsAmount() => _proto.convert.convert_coins_to_crowns;

    /// <summary>Geometric in the number of purchases, capped; free during the tutorial's purchase step.</summary>
    public long GetPrice()
    {
        if (IsFreeTutorialStep())
            return 0;
        var convert = _proto.convert;
        try
        {
            var p = Math.Min(
                convert.convert_max_cost,
                Math.Pow(convert.convert_common_ratio, _exchangeCounter) * convert.convert_first_term
            );
            if (double.IsPositiveInfinity(p) || double.IsNaN(p))
                return convert.convert_max_cost;
            var price = (long)p;
            return price < 0 ? convert.convert_max_cost : price;
        }
        catch (Exception e)
        {
            Log.Debug("RoyalLeague price: " + e.Message);
            return convert.convert_max_cost;
        }
    }

    public void CatchUpLessonSale()
    {
        var lesson = _proto.tutorial;
        if (lesson == 0 || !_tutorialManager.IsActive(lesson) || Activity.State != EnumActivityState.ACTIVE)
            return;
        if (_tutorialManager.GetStep(lesson) < _proto.tutorial_free_convert_step)
            _tutorialManager.SetStep(lesson, _proto.tutorial_free_convert_step);
    }

    private bool IsFreeTutorialStep() =>
        _proto.tutorial != 0
        && _tutorialManager.IsActive(_proto.tutorial)
        && _tutorialManager.GetStep(_proto.tutorial) == _proto.tutorial_free_convert_step;

    /// <summary>Whether the player holds the price in the item the purchase is paid with.</summary>
    public bool IsMoneyEnough()
    {
        var price = GetPrice();
        return price == 0 || _economics.CanSpend(PaidWith, price);
    }

    // The purchase is paid with its own item; a league that names none is paid in coins.
    private uint PaidWith => _proto.convert.convert_from != 0 ? _proto.convert.convert_from : _stockMap.money;

    public uint GetPriceItem() => PaidWith;

    /// <summary>Buys one pack of points: spends the price, then adds the points, which the score part counts.</summary>
    public bool TryExchangePoints()
    {
        if (Activity.State != EnumActivityState.ACTIVE || !IsMoneyEnough())
            return false;
        var price = GetPrice();
        using (var info = _analytic.BeginEconomics<EventRoyalLeagueExchange>())
        {
            info.Evt.event_proto_id = GetTourID();
            using var transaction = _economics.GetContext(info);
            if (price > 0 && !transaction.Spend(PaidWith, price))
                return false;
            transaction.Add(_proto.convert.convert_to, _proto.convert.convert_coins_to_crowns);
        }
        if (price > 0 && price < _proto.convert.convert_max_cost)
            _exchangeCounter++;
        if (price == 0)
        {
            _tutorialManager.IncStep(_proto.tutorial);
            SendTutorialFunnel(Orvane.Schema.EnumRoyalLeagueTutorialFunnelAction.STEP_6_CONVERTATION);
        }
        return true;
    }

    public uint GetConvertToItem() => _proto.convert.convert_to;

    /// <summary>Kept for the developer menu; the purchase counter is part of the season and stays.</summary>
    public void DebugResetExchange() { }

    private static async Task Quietly(Task wait)
    {
        try
        {
            await wait;
        }
        catch (OperationCanceledException) { }
    }
}
