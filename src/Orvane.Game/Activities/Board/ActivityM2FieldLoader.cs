using Orvane.Schema;

namespace Orvane.Game.Activities.Board;

/// <summary>A part that keeps a merge board of its own; its board loads and saves before any other part's rows.</summary>
public interface IActivityM2FieldPart
{
    void Load(DataGame dataGame);

    void Save(DataGame dataGame);
}

/// <summary>Loads and saves the boards of every event played on a board of its own.</summary>
public sealed class ActivityM2FieldLoader
{
    public void Load(DataGame dataGame, IReadOnlyList<IActivityPart> parts)
    {
        foreach (var part in parts)
            if (part is IActivityM2FieldPart board)
                board.Load(dataGame);
    }

    /// <summary>The board rows hold exactly the boards of the parts that exist now.</summary>
    public void Save(DataGame dataGame, IReadOnlyList<IActivityPart> parts)
    {
        dataGame.activity_m2_field_items.Clear();
        dataGame.activity_m2_inventory_items.Clear();
        // By index: every save passes here, and a walk through the interface would box its enumerator.
        for (var i = 0; i < parts.Count; i++)
            if (parts[i] is IActivityM2FieldPart board)
                board.Save(dataGame);
    }
}
