using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Cupboard;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Modes;
using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Popups;

/// <summary>
/// The windows that only make sense over the board. When the board screen goes, any of them still open, or still
/// loading, goes with it, so that none is left standing over the town.
/// </summary>
public static class BoardPopupSweep
{
    public static readonly IReadOnlyList<Type> Windows =
    [
        typeof(UIM2ItemInfoWindow),
        typeof(UIM2BoosterInfoWindow),
        typeof(UIM2BoosterUseConfirmationWindow),
        typeof(UIM2EnergyShopWindow),
        typeof(UIM2ItemCupboardWindow),
        typeof(UIBurstBubbleWindow),
        typeof(UIM2PendingChoiceChestWindow),
        typeof(UIM2PendingChoiceChestInfoWindow),
        typeof(UIFromConfWindow<UIM2GeneratorMultiplierMain>),
        typeof(UIFromConfWindow<UIM2GeneratorMultiplierPlate>),
        typeof(UIFromConfWindow<UIM2GeneratorMultiplierWelcome>),
    ];

    /// <summary>Closes them at once and says how many there were.</summary>
    public static int CloseAll(IUIWindowManager ui)
    {
        const UIWindowState Alive = UIWindowState.Loading | UIWindowState.Open;
        var closed = 0;
        foreach (var type in Windows)
        {
            // A window that would not leave the list must not hold the release up.
            for (var guard = 0; guard < 16 && ui.Find(type, Alive) is { } window; guard++)
            {
                ui.Close(window, immediately: true);
                closed++;
            }
        }
        return closed;
    }
}
