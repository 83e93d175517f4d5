using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Board.Popups;

/// <summary>
/// Opens the board's popups as configured windows of the window manager, one of a kind at a time; their template's
/// root holder shows the popup's view model.
/// </summary>
public static class BoardPopup
{
    /// <summary>True while a window of this class exists in any state, opening and closing included.</summary>
    public static bool IsOpen<TWindow>(IFactory factory)
        where TWindow : UIWindowBase =>
        factory.Get<IUIWindowManager>().Find(typeof(TWindow), UIWindowState.Any) is not null;

    /// <summary>The template root of the open window of this class, if one is open.</summary>
    public static THolder? FindOpen<TWindow, THolder>(IFactory factory)
        where TWindow : UIWindowBase
        where THolder : BoardPopupHolder =>
        factory.Get<IUIWindowManager>().Find(typeof(TWindow), UIWindowState.Open)?.Visuals?.GetComponent<THolder>();

    /// <summary>Opens the window of a record unless one of its class exists; none when it did not open.</summary>
    public static async Task<THolder?> OpenAsync<TWindow, THolder>(
        IFactory factory,
        string windowId,
        params object[] deps
    )
        where TWindow : UIFromConfWindow
        where THolder : BoardPopupHolder
    {
        if (IsOpen<TWindow>(factory))
            return null;
        var conf = factory.Get<IConfigs>().Find<ConfUIWindow>(windowId)
            ?? throw new InvalidOperationException("Invalid config: " + windowId);
        var window = await UIFromConfWindow.SetupAndOpenAsync<TWindow>(factory, conf, null, deps);
        if (window?.Visuals?.GetComponent<THolder>() is not { } holder)
            return null;
        holder.Attach(window);
        return holder;
    }
}
