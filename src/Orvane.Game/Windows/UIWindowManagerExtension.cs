/*
 * Makes a window through the manager, gives it its injection objects and, in the open variants,
 * opens it before returning it. New does the first two steps for the others, so its caller still
 * has to open the window.
 */
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>Makes and opens simple windows by class with extra injection objects.</summary>
public static class UIWindowManagerExtension
{
    public static T New<T>(IUIWindowManager windowManager, string prefab, IEnumerable<object> deps)
        where T : UISimpleWindow
    {
        var window = (T)windowManager.New(typeof(T), prefab);
        // Copied into a new collection and set before opening, because UIWindow.OnVisualsAttached
        // passes Deps to the screen's injection.
        window.Deps = [.. deps];
        return window;
    }

    public static T OpenSync<T>(IUIWindowManager windowManager, IEnumerable<object> deps)
        where T : UISimpleWindow
    {
        var window = New<T>(windowManager, UI.PREFAB_NO_OVERRIDE, deps);
        window.OpenSync();
        return window;
    }

    public static Task<T> OpenAsync<T>(IUIWindowManager windowManager, IEnumerable<object> deps)
        where T : UISimpleWindow => OpenAsync<T>(windowManager, UI.PREFAB_NO_OVERRIDE, deps);

    public static async Task<T> OpenAsync<T>(IUIWindowManager windowManager, string prefab, IEnumerable<object> deps)
        where T : UISimpleWindow
    {
        var window = New<T>(windowManager, prefab, deps);
        await window.OpenAsync();
        return window;
    }
}
