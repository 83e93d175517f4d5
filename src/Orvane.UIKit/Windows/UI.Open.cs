using System.Runtime.CompilerServices;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.UIKit.Windows;

public partial class UI
{
    /// <summary>Opens a window: input blocked and the spinner shown throughout, duplicates awaited, assets preloaded.</summary>
    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public async Task<UIWindowBase> OpenAsync(UIWindowBase wnd)
    {
        EnableInput(false, nameof(OpenAsync));
        try
        {
            await UIDownloadSpinner.Show();
            await AvoidDuplicates(wnd);
            var entry = Register(wnd);
            await InstantiateAsync(entry);
            SortWindows();
        }
        finally
        {
            UIDownloadSpinner.Hide();
            EnableInput(true, nameof(OpenAsync));
        }
        return wnd;
    }

    /// <summary>Opens a window at once: no input block, no spinner, no wait for its precache task or duplicates.</summary>
    public void OpenSync(UIWindowBase wnd)
    {
        var entry = Register(wnd);
        entry.VisualObject = RequestVisuals(wnd);
        UIAssets.PreloadAtlasesSync(wnd);
        wnd.AttachVisuals(entry.VisualObject);
        Setup(entry);
        SortWindows();
        UIAssets.PostCacheAssets(wnd).Forget();
    }

    private async Task AvoidDuplicates(UIWindowBase wnd)
    {
        if (!wnd.Meta.Unique)
            return;
        while (FindLoading(wnd.Type) is { } loading)
        {
            Log.Warn("Simultaneously loading duplicate UI found for unique window " + wnd.Type.Name);
            while (loading.State == UIWindowState.Loading && Windows.Contains(loading))
                await Frames.Next();
        }
    }

    private ActiveWindow? FindLoading(Type type)
    {
        foreach (var entry in Windows)
            if (entry.Wnd is { } w && type.IsAssignableFrom(w.Type) && entry.State == UIWindowState.Loading)
                return entry;
        return null;
    }

    private ActiveWindow Register(UIWindowBase wnd)
    {
        Log.Info(string.Format("Opening UI: {0} (prefab: '{1}')", wnd, wnd.Meta.Prefab));
        Error.Assert(!string.IsNullOrEmpty(wnd.Meta.Prefab), "Use prefab for window!");
        var entry = new ActiveWindow(this, wnd) { State = UIWindowState.Loading };
        AddEntry(entry);
        if (wnd.Meta.Unique)
            this.Close(wnd.Type, false, UIWindowState.Open);
        return entry;
    }

    /// <summary>
    /// Preloads, then instantiates and sets up. A window closed during the preload is never attached; a failure
    /// removes the entry and gives back its input block, so the next opening neither waits nor finds input off.
    /// </summary>
    private async Task InstantiateAsync(ActiveWindow entry)
    {
        var wnd = entry.Wnd;
        entry.SetEnablesUIInput(false);
        try
        {
            Trace("Info: Before PreloadWindowAssets " + wnd.Meta.Prefab);
            await UIAssets.PreloadWindowAssets(wnd);
            Trace("Info: After PreloadWindowAssets " + wnd.Meta.Prefab);
            if (entry.State == UIWindowState.ForcedCleanup)
            {
                entry.SetEnablesUIInput(true);
                // Closed before it was ever shown, as a spinner taken down before it loaded: nothing is wrong.
                Log.Info(string.Format("Force cleanup {0} ({1})", wnd, "<not instantiated>"));
                return;
            }
            entry.VisualObject = RequestVisuals(wnd);
            wnd.AttachVisuals(entry.VisualObject);
        }
        catch
        {
            Abandon(entry);
            throw;
        }
        UIAssets.PostCacheAssets(wnd).Forget();
        entry.SetEnablesUIInput(true);
        if (entry.State != UIWindowState.ForcedCleanup && entry.VisualObject is { IsDestroyed: false })
            Setup(entry);
        else
        {
            Log.Warn(string.Format("Force cleanup {0} ({1})", wnd, entry.VisualObject));
            if (entry.VisualObject is { IsDestroyed: false } visual)
                Assets.Release(visual);
        }
    }

    private void Abandon(ActiveWindow entry)
    {
        entry.SetEnablesUIInput(true);
        if (entry.VisualObject is { IsDestroyed: false } visual)
        {
            if (entry.Wnd.HasVisuals())
                entry.Wnd.DetachVisuals();
            Assets.Destroy(visual);
        }
        entry.VisualObject = null;
        if (Windows.Contains(entry))
            RemoveEntry(entry);
    }

    /// <summary>An instance of the window's template under the windows container, inactive until its setup.</summary>
    private Node RequestVisuals(UIWindowBase wnd)
    {
        var visual = Assets.Request(wnd.Meta.Prefab!);
        visual.SetActive(false);
        visual.SetParent(_windowsContainer);
        visual.SetActive(true);
        return visual;
    }

    private void Setup(ActiveWindow entry)
    {
        var wnd = entry.Wnd;
        var visual = entry.VisualObject!;
        visual.SetActive(!_conveyor.IsBusy);
        visual.SetParent(_windowsContainer);
        wnd.DelegateOnClose += entry.OnClosedGuard;
        var canvas = wnd.Canvas;
        Error.Verify(canvas is not null);
        ApplyLayer(
            visual,
            canvas!,
            string.IsNullOrEmpty(wnd.Meta.SortingLayerOverride) ? DefaultLayer : wnd.Meta.SortingLayerOverride
        );
        var distance = SelectPlaneDistanceForWindow(canvas!.SortingLayerIndex, entry);
        SetupSorting(canvas, GetNewSortingOrder(), distance);
        entry.OpenInBackground = HasMorePriorWindows(canvas.SortingLayerIndex);
        if (_conveyor.IsBusy)
            _conveyor.Add(new ExecOnce(() => ShowEntry(entry)));
        else
            ShowEntry(entry);
        if (GlobalInitializer is { } global)
            wnd.Initializer += global;
        wnd.Initializer?.Invoke(wnd);
    }

    /// <summary>The root canvas takes the layer, and so does every canvas below still on the engine's "Default".</summary>
    private void ApplyLayer(Node visual, Canvas root, string layer)
    {
        root.SortingLayer = layer;
        using var canvases = visual.GetComponentsRecursive<Canvas>();
        foreach (var canvas in canvases)
            if (canvas.SortingLayerIndex == _defaultLayerId && canvas.SortingLayer == "Default")
                canvas.SortingLayer = layer;
    }

    private void ShowEntry(ActiveWindow entry)
    {
        // A show deferred behind a blocking close may come after this window was closed itself: it stays closed.
        if (entry.State != UIWindowState.Loading || !Windows.Contains(entry))
            return;
        var wnd = entry.Wnd;
        if (!wnd.HasVisuals())
        {
            Log.Error(string.Format("UI window {0} died before it had the chance to {1}()!", wnd, "Show"));
            CloseEntry(entry, immediately: true, gameShutdown: false);
            return;
        }
        UICoreExtensions.EnableUIInput(wnd.Tfm!, InputEnabled);
        // A template instance handed out again may still let the pointer through from its last close.
        UICoreExtensions.LetPointerThrough(wnd.Tfm!, false);
        wnd.Show();
        if (!entry.OpenInBackground)
            SetupBackgroundTint(wnd);
        entry.State = UIWindowState.Open;
    }
}
