using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board's layers of one element kind, shaped by a field configuration.</summary>
public class M2Field<T>
    where T : class
{
    private readonly Dictionary<EnumM2FieldLayer, M2Grid<T>> _layers = [];

    public M2Field(ConfM2Field conf)
    {
        Conf = conf;
        foreach (var mask in conf.layers_masks)
            _layers.Add(mask, new M2Grid<T>(conf.width, conf.height));
    }

    public ConfM2Field Conf { get; }

    public int Width => Conf.width;

    public int Height => Conf.height;

    public T? At(EnumM2FieldLayer mask, M2Pos pos) => _layers.TryGetValue(mask, out var grid) ? grid.At(pos) : null;

    public void SetAt(EnumM2FieldLayer mask, M2Pos pos, T? item, bool check)
    {
        if (_layers.TryGetValue(mask, out var grid))
            grid.SetAt(pos, item, check);
    }

    public bool IsValid(EnumM2FieldLayer mask, M2Pos pos) =>
        _layers.TryGetValue(mask, out var grid) && grid.IsValid(pos);

    public bool HasLayer(EnumM2FieldLayer mask) => _layers.ContainsKey(mask);
}
