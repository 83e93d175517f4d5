using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>A window described by a configuration record: template, texts, layer, tint, uniqueness and back-button rules.</summary>
public class UIFromConfWindow : UISimpleWindow
{
    private bool _hardwareBackClose;
    private bool _backgroundTintClose;

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true };

    public override void OnBackgroundClick()
    {
        if (!_backgroundTintClose)
            return;
        if (Visuals is { IsDestroyed: false } root && root.GetComponent<IBackgroundTintCloseHandler>() is { } handler)
            if (handler.TryHandleBackgroundTintClose())
                return;
        Close();
    }

    /// <summary>
    /// Closes when the record says so, or hands the press to a template that answers it itself; the press never
    /// reaches the windows below.
    /// </summary>
    public override BackButtonEvent OnHardwareBackButton()
    {
        if (Visuals is { IsDestroyed: false } root && root.GetComponent<IBackKeyHandler>() is { } handler)
            handler.OnBackKey();
        else if (_hardwareBackClose)
            Close();
        return BackButtonEvent.Finished;
    }

    public override void OnVisualsAttached()
    {
        if (Visuals!.GetComponent<UIScreen>() is { } screen)
            screen.Init(_Factory, Deps);
        else
            _Factory.InjectRecursive(Visuals, InjectionArgs);
        BindCloseButtons();
        BindSelf();
    }

    public static Task<UIFromConfWindow?> OpenAsync(
        IFactory factory,
        ConfUIWindow? confWnd,
        IReadOnlyList<object> deps
    ) => OpenAsyncWithPrecache(factory, confWnd, null, deps);

    /// <summary>An unknown id faults the task with "Invalid config: " and the id.</summary>
    public static async Task<UIFromConfWindow?> OpenAsync(IFactory factory, uint confId, IReadOnlyList<object> deps)
    {
        await Task.CompletedTask;
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(confId);
        return await OpenAsyncWithPrecache(factory, conf, null, deps);
    }

    public static Task<UIFromConfWindow?> OpenAsyncWithPrecache(
        IFactory factory,
        ConfUIWindow? confWnd,
        IReadOnlyList<string>? precache,
        IReadOnlyList<object> deps
    ) => SetupAndOpenAsync<UIFromConfWindow>(factory, confWnd, precache, deps);

    /// <summary>
    /// Makes the window the record describes and opens it; <paramref name="assets"/> names what its screen fills in
    /// as it opens, loaded with the window.
    /// </summary>
    public static async Task<T?> SetupAndOpenAsync<T>(
        IFactory factory,
        ConfUIWindow? confWnd,
        IReadOnlyList<string>? precache,
        IReadOnlyList<object> deps,
        IUWindowAssetDeps? assets = null
    )
        where T : UIFromConfWindow
    {
        ArgumentNullException.ThrowIfNull(deps);
        if (confWnd is null)
            return null;
        var windowManager = factory.Get<IUIWindowManager>();
        List<object> injection = [confWnd, confWnd.localization, .. deps];
        var window = UIWindowManagerExtension.New<T>(windowManager, confWnd.prefab, injection);
        foreach (var name in confWnd.precache)
            window.Meta.PrecachePrefabs.Add(name);
        if (precache is not null)
            foreach (var name in precache)
                window.Meta.PrecachePrefabs.Add(name);
        window.Meta.SortingLayerOverride = LayerName(confWnd.sorting_layer);
        window.Meta.HasBackgroundTint = confWnd.has_background_tint;
        window.Meta.Unique = confWnd.unique;
        window._hardwareBackClose = confWnd.hardware_back_close;
        window._backgroundTintClose = confWnd.background_tint_close;
        if (assets is not null)
            window.AssetDeps.Add(assets);
        await window.OpenAsync();
        return window;
    }

    /// <summary>"UIForeground" is "UI Foreground"; a value outside the enumeration stays its number.</summary>
    public static string LayerName(EnumUISortingLayer layer) => layer.ToString().Replace("UI", "UI ");
}

/// <summary>A kind of configuration-driven window: a window class of its own, so that it can be found, counted and kept unique.</summary>
public class UIFromConfWindow<T> : UIFromConfWindow
    where T : class
{
    public static new Task<UIFromConfWindow<T>?> OpenAsync(
        IFactory factory,
        ConfUIWindow? confWnd,
        IReadOnlyList<object> deps
    ) => OpenAsyncWithPrecache(factory, confWnd, null, deps);

    /// <summary>An unknown id opens nothing and completes with null.</summary>
    public static new Task<UIFromConfWindow<T>?> OpenAsync(IFactory factory, uint confId, IReadOnlyList<object> deps) =>
        OpenAsync(factory, factory.Get<IConfigs>().Find<ConfUIWindow>(confId), deps);

    public static new Task<UIFromConfWindow<T>?> OpenAsyncWithPrecache(
        IFactory factory,
        ConfUIWindow? confWnd,
        IReadOnlyList<string>? precache,
        IReadOnlyList<object> deps
    ) => SetupAndOpenAsync<UIFromConfWindow<T>>(factory, confWnd, precache, deps);
}

/// <summary>The screen of configuration-driven templates that need no logic of their own.</summary>
public sealed class UIFromConfScreen : UIScreen { }
