using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>Which items are an activity's resources, and the fly effect each one uses.</summary>
public interface IActivityResourceMap
{
    bool IsResource(uint protoId);

    ConfStockVfxPath? GetVFX(uint protoId);

    ConfStockVfxPath? GetOrderVFX(uint protoId);
}

/// <summary>The event's resources from configuration; a later entry for the same item wins.</summary>
[ActivityPart(typeof(ProtoActivityResourceMap))]
public sealed class ActivityResourceMap : IActivityResourceMap, IActivityPart
{
    private readonly Dictionary<uint, ConfStockVfxPath> _resourceMap = [];

    public ActivityResourceMap(IActivity activity, ProtoActivityResourceMap proto)
    {
        Activity = activity;
        foreach (var entry in proto.resources)
            _resourceMap[entry.proto_id] = entry;
    }

    public IActivity Activity { get; }

    public bool IsResource(uint protoId) => _resourceMap.ContainsKey(protoId);

    public ConfStockVfxPath? GetVFX(uint protoId) => _resourceMap.GetValueOrDefault(protoId);

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);

    public void Setup() { }

    public void Tick() { }
}
