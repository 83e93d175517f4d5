using Orvane.Core;
using Orvane.Game.Board.Popups;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Cupboard;

/// <summary>The cupboard's window: the shelves of slots, where slots are bought and stored items taken back.</summary>
public sealed class UIM2ItemCupboardWindow : UIFromConfWindow
{
    public const string WindowId = "@windows/m2/cupboard";

    /// <summary>Opens the cupboard; <paramref name="onClose"/> runs once when its screen goes.</summary>
    public static async Task<UIM2ItemCupboardScreen?> OpenAsync(IFactory factory, Action? onClose)
    {
        var holder = await BoardPopup.OpenAsync<UIM2ItemCupboardWindow, UIM2ItemCupboardScreenHolder>(
            factory,
            WindowId
        );
        if (holder is null)
        {
            onClose?.Invoke();
            return null;
        }
        var texts = holder.Window is UIFromConfWindow { Deps: [ConfUIWindow conf, ..] }
            ? conf.localization as ConfUIM2CupboardLocalization
            : null;
        var screen = new UIM2ItemCupboardScreen(
            factory.Get<M2ItemCupboard>(),
            texts ?? new(),
            factory.Find<Economy.PairsItemHandler>(),
            factory.Find<Orvane.Records.IConfigs>(),
            factory.Find<Economy.IGameInventoryNotifier>()
        );
        screen.Initialize(onClose);
        holder.Bind(screen);
        return screen;
    }
}
