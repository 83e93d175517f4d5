using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Activities;

/// <summary>Shortcuts over one activity's parts.</summary>
public static class ActivityExtension
{
    public static T? GetPart<T>(this IActivity activity)
        where T : class, IActivityPart => activity.GetPart(typeof(T)) as T;

    /// <summary>The server's id of the event the activity runs, or its own id when the server did not schedule it.</summary>
    public static ulong GetServerEventId(this IActivity? activity, string error = "")
    {
        if (activity is null)
        {
            RemoteErrorLog.LogError(string.IsNullOrEmpty(error) ? "Activity is null" : error, "", null).Forget();
            return 0;
        }
        return activity.FindImplementation<IActivityServerId>()?.ServerId ?? activity.Id;
    }

    public static void ForEach<T>(this IActivity activity, Action<T> action)
        where T : class
    {
        foreach (var part in activity.Parts)
            if (part is T t)
                action(t);
    }
}
