using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.Windows;

/// <summary>A part that queues its welcome windows when the lobby is entered.</summary>
public interface IActivityLobbyWelcomePart
{
    void FillWelcomeSteps(UIScheduler scheduler);
}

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
