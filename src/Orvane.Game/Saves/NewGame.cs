using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>A new player's state: the starting stocks, and the board laid out from its fallback field.</summary>
public sealed class NewGame(IConfigs configs, ConfM2E board, M2FieldItemPersistent field)
{
    public void Fill(DataGame state)
    {
        var initial = configs.Find<ConfInitialGameState>("@game_state/initial")
            ?? throw new InvalidOperationException("Invalid config @game_state/initial");
        foreach (var stock in initial.stocks)
            state.items.Add(new DataItem { proto_id = stock.proto_id, amount = stock.amount });
        field.Setup(board.field_fallback);
        field.Save(state);
    }
}

/// <summary>The player's board as part of the player state.</summary>
public sealed class BoardPersistent(M2FieldItemPersistent field, ConfM2E board) : Orvane.Rpc.IPersistent<DataGame>
{
    /// <summary>A state without a board (a new player's, before the new game is laid out) starts on the fallback field.</summary>
    public void Load(DataGame dataGame)
    {
        if (dataGame.m2_field.field_proto_id == 0 && dataGame.m2_field_items.Count == 0)
            field.Setup(board.field_fallback);
        else
            field.Load(dataGame);
    }

    public void Save(DataGame dataGame) => field.Save(dataGame);
}
