using Orvane.Engine;
using Orvane.Game.Activities;

namespace Orvane.Game.Activities.Icons;

/// <summary>One live activity icon as an icon column keeps it.</summary>
public interface IActivityIconEntry
{
    IActivity Activity { get; }

    uint SortingOrder { get; }

    Node? Icon { get; }
}

/// <summary>How the lobby's and the board's icon columns order and drop their icons.</summary>
public static class ActivityIconOrder
{
    /// <summary>Highest sorting order first; equal orders keep the order they arrived in, on screen too.</summary>
    public static void Sort<T>(List<T> icons)
        where T : IActivityIconEntry
    {
        // A column holds a handful of icons: an insertion sort keeps equal orders as they are, and needs nothing
        // built at run time the first time a column is sorted.
        for (var i = 1; i < icons.Count; i++)
        {
            var icon = icons[i];
            var j = i - 1;
            for (; j >= 0 && icons[j].SortingOrder < icon.SortingOrder; j--)
                icons[j + 1] = icons[j];
            icons[j + 1] = icon;
        }
        for (var i = 0; i < icons.Count; i++)
            icons[i].Icon!.SiblingIndex = i;
    }

    /// <summary>Destroys the activity's icon and forgets it; an activity without one is ignored.</summary>
    public static void Remove<T>(List<T> icons, IActivity activity)
        where T : IActivityIconEntry
    {
        var index = icons.FindIndex(e => e.Activity.Id == activity.Id);
        if (index < 0)
            return;
        icons[index].Icon?.Destroy();
        icons.RemoveAt(index);
    }
}
