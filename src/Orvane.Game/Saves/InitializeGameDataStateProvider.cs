using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Board.Hints;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>What a new or reset game does once its empty state has been handed to every service.</summary>
public interface IInitializeGameDataStateProvider
{
    void Setup(IFactory factory);
}

/// <summary>
/// The new-game set-up: the starting field, the story, the level and the order pools, the orders over that field,
/// the board hints, then the starting stocks granted in one transaction that analytics sees as the initial state.
/// </summary>
public sealed class InitializeGameDataStateProvider : IInitializeGameDataStateProvider
{
    public const string InitialStatePath = "@game_state/initial";

    private readonly MergeTaggedLogger _log = new("InitializeGameDataStateProvider", true);

    public void Setup(IFactory factory)
    {
        var initial = factory.Get<IConfigs>().Find<ConfInitialGameState>(InitialStatePath)
            ?? throw new InvalidOperationException("Invalid config: " + InitialStatePath);
        var board = factory.Get<ConfM2E>();
        var field = factory.Get<M2FieldItemPersistent>();
        field.Setup(board.field_fallback);
        factory.Get<QuestsManager>().Setup();
        factory.Get<XpLevel>().Setup();
        factory.Get<IActiveOrderPoolLevels>().Setup();
        factory.Get<OrdersPersistent>().Setup(field);
        factory.Find<M2HintManager>()?.Setup();
        using var context = factory.Get<Analytic>().BeginEconomics<EventInitialGameState>();
        using (var transaction = factory.Get<IEconomics>().GetContext(context))
            foreach (var stock in initial.stocks)
                transaction.Add(stock.proto_id, stock.amount);
        _log.Debug(string.Format("A new game starts with {0} stocks", initial.stocks.Count));
    }
}
