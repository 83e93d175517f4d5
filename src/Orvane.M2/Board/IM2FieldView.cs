using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board view: one item view model per cell and layer, the selection and the tile grid.</summary>
public interface IM2FieldView : IDisposable
{
    ConfM2Field Conf { get; }

    IM2TileGrid TileGrid { get; }

    M2Pos SelectedPos { get; }

    /// <summary>The selection marker, a scene object of the presentation; none without one.</summary>
    object? Selection { get; }

    bool IsValid(EnumM2FieldLayer layer, M2Pos pos);

    IM2ItemViewModel? At(EnumM2FieldLayer layer, M2Pos pos);

    bool IsSelected(M2Pos pos);

    void Select(M2Pos pos);

    void Deselect();

    void SetToLayer(IM2ItemViewModel view, EnumM2FieldLayer layer);

    /// <summary>Brings one cell's view model in line with its item.</summary>
    void SyncItemViewModel(IM2ItemViewModel view, IM2Item item, M2Pos pos);
}
