using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Cupboard;

/// <summary>The cupboard as a game service: configured by its record, paid through economics, saved with the game.</summary>
public static class CupboardBindings
{
    public const string ConfId = "@m2/cupboard";

    public static void Bind(IFactory factory) =>
        factory.BindCreator<M2ItemCupboard>(() =>
            new M2ItemCupboard(
                factory.Get<IConfigs>(),
                factory.Get<IConfigs>().Find<ConfM2ItemCupboard>(ConfId)
                    ?? throw new InvalidOperationException("Invalid config: " + ConfId),
                new CupboardPayment(factory.Get<IEconomics>(), factory.Get<Analytic>()),
                factory.Get<IM2ItemFactory>()
            )
        );
}

/// <summary>Pays for a cupboard slot in one economics transaction, reported as a slot unlock.</summary>
public sealed class CupboardPayment(IEconomics economics, Analytic analytic) : IM2CupboardPayment
{
    public bool CanSpend(ItemAmount price) => price.amount <= 0 || economics.CanSpend(price.proto_id, price.amount);

    public bool Spend(ItemAmount price)
    {
        using var info = analytic.BeginEconomics<EventCupboardUnlockSlot>();
        using var transaction = economics.GetContext(info);
        return price.amount <= 0 || transaction.Spend(price.proto_id, price.amount);
    }
}

/// <summary>The cupboard's slots and stored items as part of the player state.</summary>
public sealed class CupboardPersistent(M2ItemCupboard cupboard) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => cupboard.Load(dataGame);

    public void Save(DataGame dataGame) => cupboard.Save(dataGame);
}
