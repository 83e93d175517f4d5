using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>Shortcuts over any activity manager for the screens that list live events.</summary>
public static class ActivityManagerExtensions
{
    /// <summary>Brings every activity up to date before a screen collects its icons: finished runs leave, due ones start.</summary>
    public static void UpdateActivitiesStates(this IActivityManager manager)
    {
        manager.Tick();
        manager.CheckAllSchedules();
        manager.Tick();
    }

    /// <summary>Every part of type T of the activities that have started and are not archived, finished ones included.</summary>
    public static List<T> FindAllImplementations<T>(this IActivityManager manager)
        where T : class
    {
        var found = new List<T>();
        foreach (var activity in manager.Activities)
        {
            if (activity.State is EnumActivityState.NONE or EnumActivityState.ARCHIVE)
                continue;
            foreach (var part in activity.Parts)
                if (part is T t)
                    found.Add(t);
        }
        return found;
    }
}
