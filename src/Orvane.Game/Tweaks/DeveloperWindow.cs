using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tweaks;

/// <summary>
/// A developer's window: drawn over every game window on a tint, closed by the back key or a tap beside it, and opened
/// once from its template (a second opening finds the first).
/// </summary>
public abstract class DeveloperWindow<TScreen> : UIWindow<TScreen>, IDeveloperWindow
    where TScreen : UIScreen
{
    protected abstract string LayoutTemplate { get; }

    protected sealed override UIMeta MakeMeta() =>
        new()
        {
            Prefab = LayoutTemplate,
            SortingLayerOverride = "UI Foreground",
            HasBackgroundTint = true,
        };

    /// <summary>The window of the kind already open, brought to the front, or else a new one opened.</summary>
    protected static async Task<TWindow> FrontOrOpenAsync<TWindow>(IFactory factory, string template)
        where TWindow : DeveloperWindow<TScreen>
    {
        var windows = factory.Get<IUIWindowManager>();
        if (windows.Find<TWindow>() is not { } window)
            return await OpenNewAsync<TWindow>(factory, template);
        windows.BringToFront(window);
        return window;
    }

    /// <summary>Makes, sets up and opens a new window of the kind from its template.</summary>
    protected static async Task<TWindow> OpenNewAsync<TWindow>(IFactory factory, string template)
        where TWindow : DeveloperWindow<TScreen>
    {
        var window = UIWindowManagerExtension.New<TWindow>(factory.Get<IUIWindowManager>(), template, []);
        window.Setup(factory);
        await window.OpenAsync();
        return window;
    }

    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    public override void OnBackgroundClick() => Close();
}

/// <summary>
/// A developer window: what a tweak in it brings about (a level and its window) waits for it to close, rather than
/// opening over it by itself.
/// </summary>
public interface IDeveloperWindow
{
    /// <summary>Whether a developer window is up in the game's windows.</summary>
    static bool AnyOpen(IFactory factory) =>
        factory
            .Find<UI>()
            ?.Windows.Any(w => w.Wnd is IDeveloperWindow && w.State is UIWindowState.Loading or UIWindowState.Open)
        == true;
}
