using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Windows;

public partial class UI
{
    /// <summary>Closes an open or loading window; one already closing, closed or never opened is left alone.</summary>
    public void Close(UIWindowBase wnd, bool immediately = false)
    {
        Error.Assert(wnd is not null, "Closing a null UIWindowBase is an undefined behavior");
        foreach (var entry in Windows)
            if (entry.Wnd == wnd && entry.State != UIWindowState.Closing)
            {
                CloseEntry(entry, immediately, gameShutdown: false);
                return;
            }
    }

    /// <summary>
    /// Whether the game is closing its windows as it shuts down: a window closed now was not closed by the player, and
    /// one that stands for a choice made outside the game leaves that choice open.
    /// </summary>
    public bool ShuttingDown { get; private set; }

    /// <summary>Closes every window at once except those of the listed classes, and drops the conveyor's pending work.</summary>
    public void CloseAllImmediately(IReadOnlyList<Type>? except = null, bool gameShutdown = false)
    {
        if (gameShutdown)
            ShuttingDown = true;
        for (var i = Windows.Count - 1; i >= 0; i--)
        {
            if (i >= Windows.Count)
                continue;
            var entry = Windows[i];
            if (!UIManagementExtensions.IsAssignableFrom(entry.Wnd.Type, except))
                CloseEntry(entry, immediately: true, gameShutdown);
        }
        _conveyor.Stop();
    }

    private void CloseEntry(ActiveWindow entry, bool immediately, bool gameShutdown)
    {
        var wnd = entry.Wnd;
        Log.Info(string.Format("Closing UI: {0} immediately: {1}", wnd, immediately));
        // A window closed by a tap lets the rest of that finger's double tap reach nothing under it.
        if (!gameShutdown && wnd.Tfm is { IsDestroyed: false } tfm)
            tfm.World?.Input.HoldBackRepeatsOfClickOn(tfm);
        if (!wnd.HasVisuals())
        {
            ForceClean(entry);
            if (Windows.Contains(entry))
                RemoveEntry(entry);
        }
        // A window set up but still waiting for its show has nothing on screen to animate away, nor has one its
        // screen hid: a close animation under an inactive node never plays out, and would hold the windows behind.
        else if (
            immediately
            || !wnd.IsAnimated
            || entry.State == UIWindowState.Loading
            || wnd.Visuals is not { ActiveInHierarchy: true }
        )
        {
            // The hook may open the next window of the kind, whose opening closes any still open: this one is on its
            // way out already, and must not be closed a second time.
            entry.State = UIWindowState.Closing;
            RunCloseHook(wnd);
            Destruct(entry);
            RollbackBackgroundTint();
        }
        else
            CloseWithAnimation(entry);
        if (!gameShutdown)
        {
            Assets.UnloadUnused(0, AssetUnloadMode.Bundles, wnd.Meta.PrecachePrefabs).Forget();
            Assets.UnloadUnused(0, AssetUnloadMode.Bundles, wnd.Meta.PostCachePrefabs).Forget();
        }
    }

    private void ForceClean(ActiveWindow entry)
    {
        Log.Info(string.Format("Force removing UI {0}", entry.Wnd));
        if (entry.VisualObject is { IsDestroyed: false } visual)
        {
            entry.SetEnablesUIInput(true);
            Assets.Destroy(visual);
        }
        else
            entry.State = UIWindowState.ForcedCleanup;
    }

    private void Destruct(ActiveWindow entry)
    {
        var wnd = entry.Wnd;
        Log.Info("Destructing UI: " + wnd);
        // Destroying the visuals ends the screen's waits at once; a flow that then closes the same window finds it
        // closing and leaves it alone rather than destroying it a second time.
        entry.State = UIWindowState.Closing;
        if (!entry.LifecycleGuardOnClosedCalled)
            Log.Error(
                string.Format(
                    "base.OnClose() not called in {0}.OnClose(). Delegates subscribed to OnClosed weren't invoked.",
                    wnd
                )
            );
        if (wnd.IsAnimated && wnd.Anims!.Helper is { } helper)
            helper.Stop();
        var visual = entry.VisualObject;
        if (wnd.Tfm is { IsDestroyed: false } tfm)
            tfm.SetParent(null);
        wnd.DetachVisuals();
        if (visual is { IsDestroyed: false })
            Assets.Destroy(visual);
        if (Windows.Contains(entry))
            RemoveEntry(entry);
        if (wnd.Meta.UnloadAssetsImmediately)
            Assets.UnloadUnused(wnd.AssetMark, AssetUnloadMode.Pool).Forget();
    }

    private void CloseWithAnimation(ActiveWindow entry)
    {
        var wnd = entry.Wnd;
        if (wnd.Tfm is { } tfm)
        {
            UICoreExtensions.EnableUIInput(tfm, false);
            UICoreExtensions.LetPointerThrough(tfm);
        }
        entry.State = UIWindowState.Closing;
        wnd.Anims!.HideUI(() => RunCloseHook(wnd), () => Destruct(entry));
    }

    // A close hook that fails must not leave the window standing, nor a close animation holding the conveyor.
    private static void RunCloseHook(UIWindowBase wnd)
    {
        try
        {
            wnd.OnClose();
        }
        catch (Exception e)
        {
            Failures.Report(e);
        }
    }
}
