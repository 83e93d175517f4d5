using Orvane.Schema;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>The league as its windows see it: the standings, the previous standings they animate from, the finish.</summary>
public interface IRoyalLeagueManager
{
    /// <summary>How many winner places the windows show.</summary>
    const int WINNERS_AMOUNT = 3;

    bool FinishSynced { get; }

    bool IsActive { get; }

    Task SendPendingPoints();

    Task<List<RoyalLeaguePlayer>> GetUpdatedParticipants(CancellationToken token);

    List<RoyalLeaguePlayer> GetCachedParticipants();

    List<RoyalLeaguePlayer> GetPreviousParticipants();

    int GetPreviousYourIndex();

    void UpdatePreviousData();

    long GetMissedPoints();
}

/// <summary>The rewards of each place of a league.</summary>
public interface IRoyalLeagueRewardsHolder
{
    /// <summary>The rewards of a 1-based place; none matching gives an empty list.</summary>
    List<IReadOnlyItemAmount>? GetRewardsForPlace(int level);
}

/// <summary>The sale of league points for coins at a growing price.</summary>
public interface IRoyalLeaguePointsExchange
{
    long GetPointsAmount();

    long GetPrice();

    /// <summary>The item a pack is paid with.</summary>
    uint GetPriceItem();

    bool IsMoneyEnough();

    bool TryExchangePoints();

    /// <summary>
    /// The sale opened while the league's lesson has not come to it yet: the lesson moves on to the sale's step, so
    /// the first pack is the lesson's free one, however early the player went for it.
    /// </summary>
    void CatchUpLessonSale();

    uint GetConvertToItem();
}
