using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>An event's start (welcome) window: its template's components get the event and its parts.</summary>
public sealed class ActivityStartWindow : ActivitySimpleWindow
{
    private bool _isFirstOpening;

    /// <summary>Makes the window for the template and starts opening it, without waiting.</summary>
    public static ActivityStartWindow OpenWindow(
        IActivity activity,
        string prefab,
        IUIWindowManager ui,
        bool isFirstOpening
    )
    {
        var window = Make(activity, prefab, ui, isFirstOpening);
        window.OpenAsync().Forget();
        return window;
    }

    /// <summary>Makes the window for the template and completes once it is open.</summary>
    public static async Task<ActivityStartWindow> OpenWindowAsync(
        IActivity activity,
        string prefab,
        IUIWindowManager ui,
        bool isFirstOpening
    )
    {
        var window = Make(activity, prefab, ui, isFirstOpening);
        await window.OpenAsync();
        return window;
    }

    public override void OnVisualsStarted()
    {
        base.OnVisualsStarted();
        if (Screen is ActivityStartScreen screen)
        {
            screen.Init(_isFirstOpening);
            screen.UpdateStaticData();
        }
    }

    private static ActivityStartWindow Make(IActivity activity, string prefab, IUIWindowManager ui, bool first)
    {
        var window = UIWindowManagerExtension.New<ActivityStartWindow>(ui, prefab, [activity, .. activity.Parts]);
        window.Meta.HasBackgroundTint = true;
        window._isFirstOpening = first;
        return window;
    }
}

/// <summary>The screen of an event's start window; event screens override what it shows on the first opening.</summary>
public class ActivityStartScreen : ActivitySimpleScreen
{
    public virtual void Init(bool isFirstOpening) { }

    public virtual void UpdateStaticData() { }
}
