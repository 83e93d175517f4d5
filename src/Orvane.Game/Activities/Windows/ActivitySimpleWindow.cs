using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>The generic window of a live event: its template's components get the event's parts for injection.</summary>
public class ActivitySimpleWindow : UIWindow<ActivitySimpleScreen>
{
    protected override UIMeta MakeMeta() => new() { Prefab = "" };

    public bool ReadyToClose() => Screen?.ReadyToClose() ?? true;

    /// <summary>A screen that is busy (an animation runs) keeps the window open.</summary>
    public override void Close()
    {
        if (ReadyToClose())
            base.Close();
    }

    public override void OnBackgroundClick() => Screen?.HandleBackgroundClick();

    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    /// <summary>Makes the window for the template with the event's parts, in part order, and opens it.</summary>
    public static async Task<T> OpenWindowAsync<T>(
        string prefab,
        IUIWindowManager ui,
        IActivity activity,
        bool hasBackground,
        bool unique,
        IReadOnlyList<string>? precachePrefabs,
        string? sortingLayerOverride
    )
        where T : ActivitySimpleWindow
    {
        var window = UIWindowManagerExtension.New<T>(ui, prefab, activity.Parts);
        window.Meta.HasBackgroundTint = hasBackground;
        window.Meta.Unique = unique;
        if (!string.IsNullOrEmpty(sortingLayerOverride))
            window.Meta.SortingLayerOverride = sortingLayerOverride;
        if (precachePrefabs is not null)
            foreach (var name in precachePrefabs)
                window.Meta.PrecachePrefabs.Add(name);
        await window.OpenAsync();
        return window;
    }

    public static Task<ActivitySimpleWindow> OpenWindowAsync(
        string prefab,
        IUIWindowManager ui,
        IActivity activity,
        bool hasBackground,
        bool unique
    ) => OpenWindowAsync<ActivitySimpleWindow>(prefab, ui, activity, hasBackground, unique, null, null);

    /// <summary>Makes, without opening, the window for the template; none for an empty template name.</summary>
    public static ActivitySimpleWindow? GetWindow(
        string? prefab,
        IUIWindowManager ui,
        IActivity activity,
        bool hasBackground
    )
    {
        if (string.IsNullOrEmpty(prefab))
            return null;
        var window = UIWindowManagerExtension.New<ActivitySimpleWindow>(ui, prefab, activity.Parts);
        window.Meta.HasBackgroundTint = hasBackground;
        return window;
    }
}

/// <summary>The screen at the root of an event window's template; event screens derive from it.</summary>
public class ActivitySimpleScreen : UIScreen, ICloseHandler
{
    public Action? CloseHandler { get; set; }

    public virtual void HandleBackgroundClick() => CloseHandler?.Invoke();

    public virtual bool ReadyToClose() => true;
}
