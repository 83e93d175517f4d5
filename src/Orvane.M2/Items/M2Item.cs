using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board item: prototype, instance state and components filed by the type named when added.</summary>
public class M2Item : IM2ItemComposite<IM2ItemComponent>
{
    // Made with the first component, and the shuffle bags with their first read: most items of a board, the empty ones
    // above all, never have either, and a board's setup makes an item for every cell.
    private List<(Type Type, List<IM2ItemComponent> List)>? _children;
    private List<M2ShuffleBag>? _shuffleBags;
    private int _health;

    public M2Item(ProtoM2Item proto)
    {
        ArgumentNullException.ThrowIfNull(proto);
        Proto = proto;
        foreach (var feature in proto.features)
            Features |= feature;
    }

    public M2Item() { }

    public ProtoM2Item? Proto { get; set; }

    public int UsageCount { get; set; }

    public int SpawnUsageCount { get; set; }

    public long LatestUsageTime { get; set; }

    public long Cooldown { get; set; }

    public int Limit { get; set; }

    public long StartCooldown { get; set; }

    public List<M2ShuffleBag> ShuffleBags
    {
        get => _shuffleBags ??= [];
        set => _shuffleBags = value;
    }

    public int Health
    {
        get => _health;
        set => _health = Math.Max(0, value);
    }

    public bool IsEmpty => Proto is null;

    public EnumM2ItemFeatures Features { get; }

    public void AddComponent<V>(V component)
        where V : class, IM2ItemComponent
    {
        var list = ListOf(typeof(V));
        if (list is null)
        {
            list = [];
            (_children ??= []).Add((typeof(V), list));
        }
        list.Add(component);
    }

    public V? GetComponent<V>()
        where V : class, IM2ItemComponent
    {
        if (_children is null)
            return null;
        foreach (var (type, list) in _children)
        {
            if (!typeof(V).IsAssignableFrom(type))
                continue;
            foreach (var component in list)
                if (component is V found)
                    return found;
        }
        return null;
    }

    public void RemoveComponent<V>(V component)
        where V : class, IM2ItemComponent => ListOf(typeof(V))?.Remove(component);

    public void RemoveAllComponents<V>()
        where V : class, IM2ItemComponent => ListOf(typeof(V))?.Clear();

    public override string ToString() => Proto is null ? "." : Proto.strid;

    private List<IM2ItemComponent>? ListOf(Type type)
    {
        if (_children is null)
            return null;
        foreach (var (filed, list) in _children)
            if (filed == type)
                return list;
        return null;
    }
}
