namespace Orvane.M2;

/// <summary>An item that carries components found by the type they were filed under.</summary>
public interface IM2ItemComposite<in TBase> : IM2Item
    where TBase : class
{
    V? GetComponent<V>()
        where V : class, TBase;

    void RemoveComponent<V>(V component)
        where V : class, TBase;

    void RemoveAllComponents<V>()
        where V : class, TBase;
}
