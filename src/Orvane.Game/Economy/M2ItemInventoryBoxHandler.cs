using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>Board items granted outside the board wait in the board's inventory box, one entry per unit.</summary>
public sealed class M2ItemInventoryBoxHandler(Func<IM2ItemInventoryBox?> inventoryBox, IConfigs configs)
    : IEconomicsTransactionHandler
{
    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (configs.Find<ConfBase>(protoId) is not ProtoM2Item)
            return;
        // Without a box the grant is left unhandled, and the log says what was not received.
        if (inventoryBox() is not { } box)
        {
            Log.Error($"No board inventory box to receive {amount} of board item {protoId}");
            return;
        }
        for (long i = 0; i < amount; i++)
            box.Enqueue(protoId);
        amount = 0;
    }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

    public bool HandleCanSpend(uint protoId, long amount) => false;

    public long HandleAmount(uint protoId) => 0;
}
