using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Screen;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Counters;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Cupboard;

/// <summary>
/// Follows cupboard slot purchases for the board screen: a bought slot shows on the counters; a slot the player
/// cannot pay for offers the gem shop, and back from it the slot can be bought or the cupboard closes.
/// </summary>
public sealed class M2CupboardSlotMediator(
    UIM2Screen screen,
    IEconomics? economics,
    ItemAmountWidgetRegistry? widgets,
    Func<Action?, Task> notEnoughCrystal,
    Func<UIM2ItemCupboardScreenHolder?> openCupboard
) : IM2CupboardSlotPurchaseNotifier, IDisposable
{
    private bool _disposed;

    public void OnM2CupboardSlotPurchased(ItemAmount price) => widgets?.SyncAllWidgets();

    public void OnM2CupboardSlotPurchaseFailed(ItemAmount price, bool canSpend)
    {
        if (canSpend || screen.IsDestroyed)
            return;
        notEnoughCrystal(() => OnBillingWindowClose(price)).Forget();
    }

    /// <summary>Can spend the price now, the cupboard shows the purchase; still short, the cupboard closes.</summary>
    public void OnBillingWindowClose(ItemAmount price)
    {
        if (_disposed || economics is null || openCupboard() is not { Screen: not null } holder)
            return;
        if (economics.CanSpend(price.proto_id, price.amount))
            holder.ShowBillingReward();
        else
            holder.Window?.CloseImmediately();
    }

    public void Dispose() => _disposed = true;
}
