using Orvane.Content;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Windows;

/// <summary>A part that queues its welcome windows when the lobby is entered.</summary>
public interface IActivityLobbyWelcomePart
{
    void FillWelcomeSteps(UIScheduler scheduler);
}

/// <summary>
/// A part whose welcome also comes right after a level-up that has just started its event, behind the new-level
/// window, not only at the next visit to the town.
/// </summary>
public interface IActivityLevelUpWelcomePart : IActivityLobbyWelcomePart;

/// <summary>A window's content that gives way when the player buys a starter offer over it.</summary>
public interface IGivesWayToStarterPurchase;

/// <summary>A part that queues its welcome windows when the board opens, and again when the game comes back to it.</summary>
public interface IActivityM2WelcomePart
{
    void FillWelcomeSteps(UIScheduler scheduler);
}

/// <summary>A part that queues its windows when its activity finishes while the lobby is open.</summary>
public interface IActivityShowFinishPart
{
    void FillFinishSteps(UIScheduler scheduler);
}

/// <summary>A part that queues windows once the lobby's own entry windows are queued.</summary>
public interface IActivityEnterLobbyWindow
{
    void OnStartGameWindowShow(UIScheduler scheduler);
}

/// <summary>A part that queues windows beside the new-level window.</summary>
public interface IActivityNewLevelWindow
{
    void OnNewLevelWindowShow(UIScheduler scheduler);
}

/// <summary>A part that queues windows for after the board is closed.</summary>
public interface IActivityM2CloseGameWindow
{
    void OnM2CloseWindowShow(UIScheduler scheduler);
}

/// <summary>Hands the popup queue to every running part that shows windows at one of the game's moments.</summary>
public static class ActivityManagerWindowExtensions
{
    public static void OnEnterLobbyWindowShow(this IActivityManager manager, UIScheduler scheduler)
    {
        foreach (var part in Collect<IActivityEnterLobbyWindow>(manager))
            part.OnStartGameWindowShow(scheduler);
    }

    public static void OnNewLevelWindowShow(this IActivityManager manager, UIScheduler scheduler)
    {
        foreach (var part in Collect<IActivityNewLevelWindow>(manager))
            part.OnNewLevelWindowShow(scheduler);
    }

    public static void OnM2CloseWindowShow(this IActivityManager manager, UIScheduler scheduler)
    {
        foreach (var part in Collect<IActivityM2CloseGameWindow>(manager))
            part.OnM2CloseWindowShow(scheduler);
    }

    public static void LobbyWelcome(this IActivityManager manager, UIScheduler scheduler)
    {
        foreach (var part in Collect<IActivityLobbyWelcomePart>(manager))
            part.FillWelcomeSteps(scheduler);
    }

    public static void M2Welcome(this IActivityManager manager, UIScheduler scheduler)
    {
        foreach (var part in Collect<IActivityM2WelcomePart>(manager))
            part.FillWelcomeSteps(scheduler);
    }

    // Collected into a list first: a part may start or end an activity while it queues.
    private static List<T> Collect<T>(IActivityManager manager)
        where T : class
    {
        var parts = new List<T>();
        manager.FillAllImplementations(parts);
        return parts;
    }
}

/// <summary>
/// A part that fills one of its event's windows as it opens (reward icons, pictures): it names what that will load, so
/// that the window loads it with itself instead of on the spot.
/// </summary>
public interface IActivityWindowAssets
{
    /// <summary>The assets the window of this key will take as it opens; none for a window the part does not fill.</summary>
    IUWindowAssetDeps? WindowAssets(EnumActivityUIKey key);
}

/// <summary>What every part of an event names for one of its windows, loaded with that window.</summary>
public sealed class ActivityWindowAssets(IActivity activity, EnumActivityUIKey key) : IUWindowAssetDeps
{
    public void AddAssetsToPreload(IList<Assets.PreloadRequest> outAssets)
    {
        foreach (var part in activity.Parts)
            if (part is IActivityWindowAssets named)
                named.WindowAssets(key)?.AddAssetsToPreload(outAssets);
    }
}
