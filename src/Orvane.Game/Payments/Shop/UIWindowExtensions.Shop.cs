using Orvane.Core;
using Orvane.Game.Payments.Shop;

namespace Orvane.Game.Windows;

public static partial class UIWindowExtensions
{
    /// <summary>
    /// Opens the shop when the store is ready or when forced, and tells whether it opened; <paramref name="onClose"/>
    /// runs when it closes.
    /// </summary>
    public static Task<bool> TryShowBillingWindowAsync(IFactory factory, bool force, Action? onClose) =>
        UIBilling.TryShowAsync(factory, force, onClose);
}
