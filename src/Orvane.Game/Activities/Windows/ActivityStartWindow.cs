using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>An event's start (welcome) window: its template's components get the event and its parts.</summary>
public sealed class ActivityStartWindow : ActivitySimpleWindow
{
    /// <summary>
    /// How long, in seconds from the moment it stands, a greeting takes no tap on its tint: a greeting comes up by
    /// itself, often as the player is tapping the board, and a tap already on its way was meant for the board. A
    /// greeting told once in the whole game would be lost to it unread.
    /// </summary>
    public const double TintTapsIgnoredFor = 0.75;

    private bool _isFirstOpening;
    private double? _shownAt;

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

    public override void Show()
    {
        base.Show();
        _shownAt = World.Current?.Time.UnscaledTime;
    }

    public override void OnBackgroundClick()
    {
        if (_shownAt is { } at && World.Current is { } world && world.Time.UnscaledTime - at < TintTapsIgnoredFor)
            return;
        base.OnBackgroundClick();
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
