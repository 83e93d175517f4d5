using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board's layers of one element kind, shaped by a field configuration.</summary>
public class M2Field<T>
    where T : class
{
    // A board has a layer or two: found by a plain comparison of the layer, which no build of this code turns into
    // a boxed hash of the enum, as a dictionary's lookup can be before the code is compiled again.
    private readonly EnumM2FieldLayer[] _masks;
    private readonly M2Grid<T>[] _grids;

    public M2Field(ConfM2Field conf)
    {
        Conf = conf;
        var masks = conf.layers_masks;
        _masks = new EnumM2FieldLayer[masks.Count];
        _grids = new M2Grid<T>[masks.Count];
        for (var i = 0; i < masks.Count; i++)
        {
            if (Array.IndexOf(_masks, masks[i], 0, i) >= 0)
                throw new ArgumentException("The field " + conf.id + " names the layer " + masks[i] + " twice");
            _masks[i] = masks[i];
            _grids[i] = new M2Grid<T>(conf.width, conf.height);
        }
    }

    public ConfM2Field Conf { get; }

    public int Width => Conf.width;

    public int Height => Conf.height;

    public T? At(EnumM2FieldLayer mask, M2Pos pos) => GridOf(mask)?.At(pos);

    public void SetAt(EnumM2FieldLayer mask, M2Pos pos, T? item, bool check)
    {
        var layer = LayerOf(mask);
        if (layer < 0)
            return;
        var grid = _grids[layer];
        var was = grid.At(pos);
        grid.SetAt(pos, item, check);
        Changed(layer, pos, was, item);
    }

    /// <summary>Told of every cell set, with what it held before, by the index of its layer in the field's layers.</summary>
    protected virtual void Changed(int layer, M2Pos pos, T? was, T? now) { }

    public bool IsValid(EnumM2FieldLayer mask, M2Pos pos) => GridOf(mask) is { } grid && grid.IsValid(pos);

    public bool HasLayer(EnumM2FieldLayer mask) => GridOf(mask) is not null;

    /// <summary>The layer's grid, or null for a layer the field does not have.</summary>
    protected M2Grid<T>? GridOf(EnumM2FieldLayer mask) => LayerOf(mask) is >= 0 and var layer ? _grids[layer] : null;

    /// <summary>The index of the layer among the field's layers, or -1 for a layer the field does not have.</summary>
    protected int LayerOf(EnumM2FieldLayer mask)
    {
        for (var i = 0; i < _masks.Length; i++)
            if (_masks[i] == mask)
                return i;
        return -1;
    }
}
