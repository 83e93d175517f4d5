using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>
/// The chain's last member: what reaches it no holder took, and is lost to the player. An event's item lapses quietly
/// when no running event takes it, as its event intends (a token earned before its event was met or after it ended
/// counts for nothing); any other grant that comes this far is a fault of the content or of the caller, told as an
/// error.
/// </summary>
public sealed class UntakenGrantHandler(IConfigs configs) : IEconomicsTransactionHandler
{
    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (amount <= 0 || configs.Find<ConfBase>(protoId) is ProtoActivityItem)
            return;
        Log.Error(
            string.Format(
                "A grant of {0} of {1} ({2}) was taken by no holder of the economy and is lost",
                amount,
                protoId,
                context.ContextInfo?.Type ?? EnumContext.None
            )
        );
        amount = 0;
    }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

    public bool HandleCanSpend(uint protoId, long amount) => false;

    public long HandleAmount(uint protoId) => 0;
}
