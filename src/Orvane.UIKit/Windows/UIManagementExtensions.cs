/*
 * Lets callers open, find, test and close windows by class instead of by window object, keeping no
 * state of its own. Opening makes a window through the manager's New and then passes that same
 * object to the manager to open. Finding, testing and closing rest on the manager's Find with a
 * state mask, which selects open windows unless the caller gives another. The generic forms pass
 * typeof(T) on and cast what comes back.
 */
using Orvane.Core;

namespace Orvane.UIKit.Windows;

/// <summary>Opening, finding, testing and closing windows by class through any window manager.</summary>
public static class UIManagementExtensions
{
    private const int CloseAttempts = 1_000_000;

    public static UIWindowBase OpenSync(this IUIWindowManager ui, Type type, string prefab = "")
    {
        var window = ui.New(type, prefab);
        ui.OpenSync(window);
        return window;
    }

    /// <summary>
    /// A window that is not a T comes back as null here, where the generic OpenAsync would throw on
    /// its cast.
    /// </summary>
    public static T? OpenSync<T>(this IUIWindowManager ui, string prefab = "")
        where T : UIWindowBase => ui.OpenSync(typeof(T), prefab) as T;

    public static async Task<UIWindowBase> OpenAsync(
        this IUIWindowManager ui,
        Type type,
        BaseUIWindowInitializer? init = null,
        string prefab = ""
    )
    {
        var window = ui.New(type, prefab);
        // The initializer travels on the window, so it must be set before the manager is asked to
        // open it.
        window.Initializer = init;
        await ui.OpenAsync(window);
        return window;
    }

    public static async Task<T> OpenAsync<T>(
        this IUIWindowManager ui,
        UIWindowInitializer<T>? init = null,
        string prefab = ""
    )
        where T : UIWindowBase
    {
        // Adapts the typed callback to the base one that a window stores; without a callback the
        // adapter is still set and does nothing.
        BaseUIWindowInitializer wrapped = w =>
        {
            if (init is not null)
                init((T)w);
        };
        return (T)await ui.OpenAsync(typeof(T), wrapped, prefab);
    }

    public static T? Find<T>(this IUIWindowManager ui, UIWindowState windowStateMask = UIWindowState.Open)
        where T : UIWindowBase => ui.Find(typeof(T), windowStateMask) as T;

    public static bool Exists(
        this IUIWindowManager ui,
        Type type,
        UIWindowState windowStateMask = UIWindowState.Open
    ) => ui.Find(type, windowStateMask) is not null;

    public static bool Exists<T>(this IUIWindowManager ui, UIWindowState windowStateMask = UIWindowState.Open)
        where T : UIWindowBase => ui.Exists(typeof(T), windowStateMask);

    public static void Close<T>(
        this IUIWindowManager ui,
        bool immediately = false,
        UIWindowState windowStateMask = UIWindowState.Open
    )
        where T : UIWindowBase => ui.Close(typeof(T), immediately, windowStateMask);

    /// <summary>
    /// Closes every window of the class whose state matches. Windows already closing are never asked again: their close
    /// is under way, and asking would find them for ever.
    /// </summary>
    public static void Close(
        this IUIWindowManager ui,
        Type type,
        bool immediately = false,
        UIWindowState windowStateMask = UIWindowState.Open
    )
    {
        if (!immediately)
            Error.Assert(
                windowStateMask != UIWindowState.Closing,
                "Delayed Close for already-closing window is now allowed"
            );
        // Any (-1) becomes -5, all bits but Closing's 4; Closing alone becomes 0, which shares a
        // bit with no state, so nothing is closed.
        var mask = windowStateMask & ~UIWindowState.Closing;
        for (var attempt = 0; attempt < CloseAttempts; attempt++)
        {
            // Each pass searches afresh, so a closed window must have left the mask's states or it
            // is found again; windows opened meanwhile are caught too.
            if (ui.Find(type, mask) is not { } window)
                return;
            ui.Close(window, immediately);
        }
        // Looks for an open window only, so the message can say NO while a loading one still
        // matches the mask.
        var open = ui.Find(type, UIWindowState.Open);
        Error.Assert(
            false,
            string.Format("Failed to close UI {0} after {1} attempts! ", type.Name, CloseAttempts)
                + "Window exists: '"
                + (open?.ToString() ?? "NO")
                + "', "
                + string.Format("Visuals: '{0}', ", open?.Visuals)
                + string.Format("requested window_state_mask: {0}\n", mask)
                + "Does the UI keep spawning itself in OnClose? Is there some weird combination of requested and actual states?\n"
        );
    }

    /// <summary>Whether the class is one of the listed classes or derives from one; false without a list.</summary>
    public static bool IsAssignableFrom(Type type, IReadOnlyList<Type>? except)
    {
        if (except is null)
            return false;
        // The listed type is the base in this test: a list holding UIWindowBase matches every
        // window class.
        foreach (var e in except)
            if (e.IsAssignableFrom(type))
                return true;
        return false;
    }
}
