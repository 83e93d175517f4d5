/*
 * Loads live-event widgets under this node and tracks them by asset path. Static calls go to the
 * placeholder enabled last; LoadWidget starts an asynchronous load that ends in storing, injecting
 * and sorting the widget, or in releasing it if the placeholder changed state meanwhile. Each
 * enabled period has its own cancellation source, and disabling cancels it and unloads everything.
 * UIWidgetItem marks a widget that takes part in the sorting and can ask its placeholder to unload
 * it.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;

namespace Orvane.Game.UIComponents;

/// <summary>
/// The anchor on the head-up display into which live events drop small widgets of their own: it loads a widget by
/// its template, injects it, keeps the widgets in their sort order and lets them go again. The one enabled last is
/// the active one, which the static operations address.
/// </summary>
public sealed class UIWidgetPlaceholder : Component, IInjectionTarget
{
    public const string CanvasLayer = "UI Foreground VFX";
    public const int CanvasSortingOrder = 10000;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private readonly Dictionary<string, Node> _loadedWidgets = [];

    /// <summary>
    /// A path enters _loadedWidgets only after its load ends, so this set is what stops a second
    /// request for the same path in between.
    /// </summary>
    [NotCopied]
    private readonly HashSet<string> _loadingInProgress = [];

    [NotCopied]
    private CancellationTokenSource? _cts;

    public static UIWidgetPlaceholder? ActivePlaceholder { get; private set; }

    public static void LoadWidget(string assetPath, IActivity? activity)
    {
        if (ActivePlaceholder is not { } placeholder)
        {
            Log.Warn("[UIWidgetPlaceholder] Ignoring load of " + assetPath + ": no active placeholders.");
            return;
        }
        placeholder.LoadWidgetInternalAsync(assetPath, activity).Forget();
    }

    public static bool HasWidget(string assetPath) => ActivePlaceholder?._loadedWidgets.ContainsKey(assetPath) == true;

    public static void UnloadWidget(string assetPath) => ActivePlaceholder?.UnloadWidgetInstance(assetPath);

    public void UnloadWidgetInstance(string assetPath)
    {
        if (_loadedWidgets.Remove(assetPath, out var instance))
            ReleaseWidget(instance).Forget();
    }

    public void UnloadAll()
    {
        foreach (var instance in _loadedWidgets.Values.ToList())
            ReleaseWidget(instance).Forget();
        _loadedWidgets.Clear();
        _loadingInProgress.Clear();
    }

    protected override void OnCreated()
    {
        if (Node.GetComponent<Canvas>() is not { } canvas)
            return;
        canvas.OverrideSorting = true;
        canvas.SortingLayer = CanvasLayer;
        canvas.SortingOrder = CanvasSortingOrder;
    }

    protected override void OnEnabled()
    {
        ActivePlaceholder = this;
        _cts = new CancellationTokenSource();
    }

    protected override void OnDisabled()
    {
        // Another placeholder may have been enabled since: if A is enabled, then B, then A is
        // disabled, B must stay active.
        if (ActivePlaceholder == this)
            ActivePlaceholder = null;
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
        UnloadAll();
    }

    private async Task LoadWidgetInternalAsync(string assetPath, IActivity? activity)
    {
        // A null _cts means the placeholder is disabled, so nothing may start loading.
        if (_loadedWidgets.ContainsKey(assetPath) || _loadingInProgress.Contains(assetPath) || _cts is not { } cts)
            return;
        _loadingInProgress.Add(assetPath);
        // Taken before the wait because OnDisabled disposes the source, and reading its Token
        // after that throws, while a token already taken can still be asked.
        var token = cts.Token;
        Node? instance = null;
        try
        {
            var prms = new Assets.Params(Activate: true, Parent: Node, WorldPositionStays: false);
            instance = await Assets.RequestAsync(assetPath, prms, cts);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Log.Error(string.Format("[UIWidgetPlaceholder] Error loading {0}: {1}", assetPath, e));
        }
        _loadingInProgress.Remove(assetPath);
        // The state is checked again after the wait. The token matters even when the placeholder
        // looks active: if it was disabled and enabled again meanwhile, the other checks pass, but
        // this load belongs to the cancelled period. A failed load comes through here with a null
        // instance, which ReleaseWidget ignores.
        if (token.IsCancellationRequested || ActivePlaceholder != this || !IsActiveAndEnabled || instance is null)
        {
            ReleaseWidget(instance).Forget();
            return;
        }
        _loadedWidgets[assetPath] = instance;
        Inject(instance, activity);
        // A widget without the mark is still kept and can be unloaded by its path, but it is left
        // out of the sorting.
        if (instance.GetComponent<UIWidgetItem>() is { } item)
        {
            item.Initialize(this, assetPath);
            ApplySortOrder();
        }
    }

    private void Inject(Node instance, IActivity? activity)
    {
        if (_factory is null)
        {
            Log.Error("[UIWidgetPlaceholder] factory is null");
            return;
        }
        // The event's parts go along as extra objects for the injection; with no activity the
        // array is empty.
        object[] parts = activity?.Parts is { } list ? [.. list] : [];
        _factory.InjectRecursive(instance, parts);
    }

    private void ApplySortOrder()
    {
        var items = new List<UIWidgetItem>();
        foreach (var child in Node.Children)
            if (child.GetComponent<UIWidgetItem>() is { } item)
                items.Add(item);
        // Sort orders 30, 10, 20 get sibling indexes 2, 0, 1. List.Sort is not stable, so widgets
        // with equal orders may land either way round.
        items.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        for (var i = 0; i < items.Count; i++)
            items[i].Node.SiblingIndex = i;
    }

    // A placeholder that is going away or hidden lets its widgets go a frame later, once it has finished with them.
    private async Task ReleaseWidget(Node? instance)
    {
        if (instance is null)
            return;
        if (!IsDestroyed && Node.ActiveInHierarchy)
        {
            Assets.Release(instance);
            return;
        }
        await Frames.Next();
        // The instance hangs under this node and may have been destroyed with it during the
        // frame's wait.
        if (!instance.IsDestroyed)
            Assets.Release(instance);
    }
}

/// <summary>The mark on a live-event widget's template: its place among the placeholder's widgets, and its own way out.</summary>
public sealed class UIWidgetItem : Component
{
    public int SortOrder;

    [NotCopied]
    private UIWidgetPlaceholder? _placeholder;

    public string AssetPath { get; private set; } = "";

    public void Initialize(UIWidgetPlaceholder placeholder, string assetPath)
    {
        _placeholder = placeholder;
        AssetPath = assetPath;
    }

    public void UnloadSelf()
    {
        // Until Initialize has run there is no placeholder, and the call does nothing.
        if (_placeholder is { IsDestroyed: false } placeholder && !string.IsNullOrEmpty(AssetPath))
            placeholder.UnloadWidgetInstance(AssetPath);
    }
}
