using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The harbour chain's window, as its icon opens it, and its seven steps moving on after a free step is taken.
    internal async Task MeetPaymentChain()
    {
        var chain = StartEvent<Activities.PaymentChain.ActivityPaymentChainMilestonePart>(
            "@offers/payment_chain/event"
        );
        await Until(() => chain.ChainUI.CanShow());
        await Step("payment-chain", async () =>
        {
            chain.ShowWindowFromIcon();
            await Until(() =>
                Shown<Orvane.Game.Windows.UIFromConfWindow<Activities.PaymentChain.PaymentChainScreen>>()
            );
        });
        await Step(
            "payment-chain-moved",
            () => TapNode(TopWindow(), "Sheet/Body/Chain/Step0/Take"),
            settle: 90,
            back: true
        );
        // What a bought step pays, as the chain shows it before it moves on: its rewards under the chain's title alone.
        await Step(
            "payment-chain-bought",
            () =>
                new Rewards.RewardWindowBuilder(
                    Factory,
                    (chain.GetMilestone(chain.CurrentMilestoneIndex)?.GetReward() ?? []).Cast<IReadOnlyItemAmount>()
                )
                    .WithTitle(
                        Factory
                            .Get<IConfigs>()
                            .Get<ConfUIPaymentChainWindow>("@windows/payment_chain_main")
                            .localization.title
                    )
                    .WithDescription("")
                    .TryShow(null),
            back: true
        );
    }
}
