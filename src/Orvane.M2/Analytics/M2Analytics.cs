using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board's analytics sink: reports a booster use with the player's remaining balance of that booster.</summary>
public class M2Analytics(
    Action<uint, uint, long> sendUseBooster,
    M2FieldItem field,
    M2ItemCupboard? itemCupboard,
    IM2ItemInventoryBox? inventoryBox
) : IM2Analytics
{
    public void Send(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        if (context != EnumM2EconomicsContext.UseBooster)
            throw new InvalidOperationException(string.Format("Invalid context {0}", context));
        sendUseBooster(protoId, subcontext, GetBoosterAmount(protoId));
    }

    /// <summary>Uses left on the board and in the cupboard (health + 1 each), plus one per inventory box entry.</summary>
    public long GetBoosterAmount(uint protoId)
    {
        long sum = 0;
        M2Extensions.Foreach(field, EnumM2FieldLayer.Items, (_, item) =>
            sum += item.Proto?.id == protoId ? item.Health + 1 : 0
        );
        foreach (var slot in itemCupboard?.Slots ?? [])
            if (slot.Source.Item is { Proto: { } proto } stored && proto.id == protoId)
                sum += stored.Health + 1;
        foreach (var id in inventoryBox?.Items ?? [])
            if (id == protoId)
                sum++;
        return sum;
    }
}
