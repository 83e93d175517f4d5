using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Popups;

/// <summary>Ties a board popup to the board: it closes at once when the board goes, and the tie ends with the popup.</summary>
public static class BoardPopupLifetime
{
    public static void CloseWith(BoardPopupHolder holder, UIWindowBase window, CancellationToken board)
    {
        var registration = board.Register(() =>
        {
            if (window.HasVisuals())
                window.CloseImmediately();
        });
        holder.Destroyed += registration.Dispose;
    }
}
