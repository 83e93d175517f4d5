/*
 * Maps type references to list positions through a linear scan with ProxyType.Equals, the first
 * match winning. No method here removes or shifts an entry, so a position once handed out stays
 * good.
 */
namespace Orvane.Script;

/// <summary>A module's table of type references, addressed by position.</summary>
public sealed class TypeRefIndex
{
    public readonly List<ProxyType> all = [];

    public int Count => all.Count;

    public int FindIndex(ProxyType p)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].Equals(p))
                return i;
        return -1;
    }

    public int GetIndex(ProxyType p)
    {
        int i = FindIndex(p);
        if (i == -1)
            throw new InvalidOperationException("Not found index for type '" + p + "', total entries " + all.Count);
        return i;
    }

    public ProxyType Get(int idx) => all[idx];

    public void SetAt(int idx, ProxyType p)
    {
        // SetAt(3, p) on an empty table adds four default entries and overwrites the last.
        while (all.Count <= idx)
            all.Add(default);
        all[idx] = p;
    }

    public bool IsValid(int idx) => idx >= 0 && idx < all.Count && !all[idx].IsNull();
}
