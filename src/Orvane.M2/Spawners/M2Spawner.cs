/*
 * Holds the prototype and the defaults shared by the spawner kinds. GetItem must be supplied,
 * while Use and Return do nothing unless a kind has state to advance or take back.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The base of the spawner kinds made from a spawner prototype.</summary>
public abstract class M2Spawner<TProto> : IM2Spawner
    where TProto : ProtoM2Spawner
{
    protected M2Spawner(TProto proto)
    {
        Proto = proto;
    }

    public TProto Proto { get; }

    public abstract ItemAmount? GetItem(IM2Item item);

    public virtual void Use(IM2Item item, int usageCount) { }

    public Type GetUsedType() => GetType();

    public virtual void Return() { }

    protected static ItemAmount One(uint protoId) => new() { proto_id = protoId, amount = 1 };
}
