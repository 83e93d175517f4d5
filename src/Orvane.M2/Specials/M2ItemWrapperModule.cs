using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Opens wrappers once their blocker is gone, by running the wrapper's script every tick until it is replaced.</summary>
public class M2ItemWrapperModule(M2E m2e) : IM2Module, IM2UpdatableModule
{
    public void Init() => M2Extensions.Foreach(m2e.FieldItem, EnumM2FieldLayer.Items, (_, item) =>
        {
            if (item.Proto is ProtoM2ItemWrapper)
                M2Extensions.RemoveAllComponents<M2ItemWrapperBlocker>(item);
        });

    public void Dispose() { }

    public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) =>
        !item.IsEmpty
        && item.Proto is ProtoM2ItemWrapper
        && M2Extensions.GetComponent<M2ItemWrapperBlocker>(item) is null;

    public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        if (M2Extensions.GetComponent<IM2ItemWrapper>(item) is { } wrapper)
            M2Extensions.Execute(m2e, wrapper.Proto.use_bhv, pos);
    }
}
