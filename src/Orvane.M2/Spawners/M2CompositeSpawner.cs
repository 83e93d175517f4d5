/*
 * Tries its children in the order of AddChild and remembers the one that gave the drop, so that
 * Use, Return and GetUsedType reach that same child. A child passes its turn by returning null, as
 * M2GuarantedSpawner does once its list is used up.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Chains a generator's spawners in priority order; the first that gives a drop made the draw.</summary>
public class M2CompositeSpawner : IM2Spawner
{
    private readonly List<IM2Spawner> _children = [];
    private IM2Spawner? _lastSpawner;

    public IReadOnlyList<IM2Spawner> Children => _children;

    public void AddChild(IM2Spawner child) => _children.Add(child);

    public ItemAmount? GetItem(IM2Item item)
    {
        // Cleared first, so that after a draw without a drop Use and Return touch no child.
        _lastSpawner = null;
        foreach (var child in _children)
        {
            var drop = child.GetItem(item);
            if (drop is null)
                continue;
            _lastSpawner = child;
            return drop;
        }
        return null;
    }

    public void Use(IM2Item item, int usageCount) => _lastSpawner?.Use(item, usageCount);

    public Type GetUsedType() => _lastSpawner?.GetUsedType() ?? GetType();

    public void Return() => _lastSpawner?.Return();
}
