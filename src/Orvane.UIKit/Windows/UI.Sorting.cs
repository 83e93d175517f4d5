using Orvane.Engine;

namespace Orvane.UIKit.Windows;

public partial class UI
{
    public int GetMaxSortingOrder()
    {
        if (Windows.Count == 0)
            return 0;
        var max = int.MinValue;
        foreach (var entry in Windows)
            if (IsStanding(entry))
                max = Math.Max(max, entry.Wnd.Canvas!.SortingOrder);
        return max;
    }

    public int GetNewSortingOrder() =>
        Math.Max(0, (int)Math.Min(int.MaxValue, (long)GetMaxSortingOrder() + SORTING_ORDER_STEP));

    /// <summary>The first window of a layer sits at a distance fixed by the layer; each further one 10 nearer.</summary>
    public float SelectPlaneDistanceForWindow(int sortingLayerValue, ActiveWindow newWindow)
    {
        var nearest = float.MaxValue;
        foreach (var entry in Windows)
            if (entry != newWindow && IsStanding(entry) && entry.Wnd.Canvas!.SortingLayerIndex == sortingLayerValue)
                nearest = Math.Min(nearest, entry.Wnd.Canvas.PlaneDistance);
        if (Math.Abs(float.MaxValue - nearest) > 1)
            return nearest - PLANE_DISTANCE_STEP;
        return (_layersAmount - sortingLayerValue) * 50 + 50;
    }

    /// <summary>
    /// Lifts an open window over every other shown window of its layer. A window still opening there, set up while
    /// its show waits, was placed above every open window and keeps that place: it is placed again above this one.
    /// </summary>
    public void BringToFront(UIWindowBase wnd)
    {
        var entry = Windows.Find(e => e.Wnd == wnd);
        if (entry is not { State: UIWindowState.Open } || wnd.Canvas is not { } canvas || !wnd.HasVisuals())
            return;
        if (!IsInFront(entry, canvas))
        {
            var opening = Windows.FindAll(e =>
                e.State == UIWindowState.Loading
                && IsStanding(e)
                && e.Wnd.Canvas!.SortingLayerIndex == canvas.SortingLayerIndex
            );
            if (opening.Count == 0)
            {
                RemoveEntry(entry);
                AddEntry(entry);
            }
            else
            {
                // Not the top window, so the focus stays where it is.
                Windows.Remove(entry);
                Windows.Insert(Windows.IndexOf(opening[0]), entry);
            }
            SetupSorting(canvas, GetNewSortingOrder(), SelectPlaneDistanceForWindow(canvas.SortingLayerIndex, entry));
            foreach (var later in opening)
                SetupSorting(
                    later.Wnd.Canvas!,
                    GetNewSortingOrder(),
                    SelectPlaneDistanceForWindow(canvas.SortingLayerIndex, later)
                );
            SortWindows();
            entry.OpenInBackground = HasMorePriorWindows(canvas.SortingLayerIndex);
        }
        // Already shown once, so not announced again: only its visual root is made visible, should it have been hidden.
        wnd.Visuals!.SetActive(true);
        if (!entry.OpenInBackground)
            SetupBackgroundTint(wnd);
    }

    // Nearer than every other standing window of its layer, and drawn after them.
    private bool IsInFront(ActiveWindow entry, Canvas canvas)
    {
        foreach (var other in Windows)
            if (
                other != entry
                && IsStanding(other)
                && other.Wnd.Canvas!.SortingLayerIndex == canvas.SortingLayerIndex
                && (
                    other.Wnd.Canvas.PlaneDistance <= canvas.PlaneDistance
                    || other.Wnd.Canvas.SortingOrder >= canvas.SortingOrder
                )
            )
                return false;
        return true;
    }

    public bool HasMorePriorWindows(int sortingLayerValue)
    {
        foreach (var entry in Windows)
            if (IsStanding(entry) && entry.Wnd.Canvas!.SortingLayerIndex > sortingLayerValue)
                return true;
        return false;
    }

    public static void SetupSorting(Canvas rootCanvas, int order, float distance)
    {
        rootCanvas.SortingOrder = order;
        rootCanvas.PlaneDistance = distance;
    }

    private static bool IsStanding(ActiveWindow entry) =>
        entry.Wnd.HasVisuals() && entry.State != UIWindowState.Closing && entry.Wnd.Canvas is not null;

    /// <summary>Farthest first, the top window last; windows without a canvas go after the others.</summary>
    private void SortWindows() =>
        Windows.Sort(
            static (a, b) =>
            {
                var ca = a.Wnd.Canvas;
                var cb = b.Wnd.Canvas;
                if (ca is null || cb is null)
                    return (ca is null ? 1 : 0) - (cb is null ? 1 : 0);
                return cb.PlaneDistance.CompareTo(ca.PlaneDistance);
            }
        );

    private void AddEntry(ActiveWindow entry)
    {
        if (Windows.Count > 0)
            Windows[^1].Wnd?.SetFocusActive(false);
        Windows.Add(entry);
    }

    private void RemoveEntry(ActiveWindow entry)
    {
        Windows.Remove(entry);
        if (Windows.Count > 0)
            Windows[^1].Wnd?.SetFocusActive(true);
    }
}
