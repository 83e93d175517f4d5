using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Saves;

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
