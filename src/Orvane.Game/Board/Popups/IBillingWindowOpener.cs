namespace Orvane.Game.Board.Popups;

/// <summary>Opens the shop where the player buys gems; the board asks for it when a price cannot be paid.</summary>
public interface IBillingWindowOpener
{
    /// <summary>
    /// Starts opening the shop; true when it opens. Not forced, it stays shut while the store is not ready. The
    /// callback runs when the shop closes.
    /// </summary>
    Task<bool> TryShowBillingWindowAsync(bool forced, Action? onClose);
}
