using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>Pays for a mission in one go: the price is spent, and only then the rewards are granted.</summary>
public interface IQuestPayment
{
    long Balance(uint protoId);

    /// <summary>False, and nothing granted, when the price can no longer be spent.</summary>
    bool Pay(uint moneyId, long price, IReadOnlyList<ItemAmount> rewards);
}
