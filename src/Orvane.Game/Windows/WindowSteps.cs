/*
 * Popup steps that put a window on screen and hold their sequence until it closes. Each step's
 * Work obtains the window, runs the caller's callback, then awaits a completion source that the
 * window's DelegateOnClose sets. The wait also ends when the step's Token is cancelled. One step
 * takes a ready window or gets one from the manager by class; the other builds its window from a
 * configuration record.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>Opens (or finds) a window of class <typeparamref name="T"/> and completes when it closes; a stop leaves the window open.</summary>
public sealed class UIStepWaitForCloseWindow<T> : UIStepCancellable
    where T : UISimpleWindow
{
    private readonly IUIWindowManager? _windowManager;
    private T? _window;
    private readonly Action<T>? _shown;
    private readonly string _prefab = "";
    private readonly object[] _deps = [];
    private readonly bool? _hasBackground;
    private Action? _onComplete;

    public UIStepWaitForCloseWindow(T window, Action? shown)
    {
        _window = window;
        _shown = Wrap(shown);
    }

    public UIStepWaitForCloseWindow(IUIWindowManager windowManager, Action? shown, params object[] deps)
    {
        _windowManager = windowManager;
        _shown = Wrap(shown);
        _deps = deps;
    }

    public UIStepWaitForCloseWindow(
        IUIWindowManager windowManager,
        string prefab,
        Action? shown,
        bool? hasBackground,
        params object[] deps
    )
    {
        _windowManager = windowManager;
        _prefab = prefab;
        _shown = Wrap(shown);
        _hasBackground = hasBackground;
        _deps = deps;
    }

    public UIStepWaitForCloseWindow(T window, Action<T>? shown)
    {
        _window = window;
        _shown = shown;
    }

    public UIStepWaitForCloseWindow(IUIWindowManager windowManager, Action<T>? shown, params object[] deps)
    {
        _windowManager = windowManager;
        _shown = shown;
        _deps = deps;
    }

    public override void StopPlayback()
    {
        // Only the close handler is detached. If the stop comes while the window is still opening,
        // nothing is subscribed yet and Work returns before subscribing.
        if (_window is { } window && _onComplete is { } complete)
            window.DelegateOnClose -= complete;
        base.StopPlayback();
    }

    protected override async Task Work()
    {
        var done = new TaskCompletionSource();
        // Kept in a field so that StopPlayback removes the very delegate that was added.
        // TrySetResult tolerates a repeated close.
        _onComplete = () => done.TrySetResult();
        _window = await OpenOrFind();
        if (IsStopped)
            return;
        if (_window is null)
            return;
        // Subscribed before the callback runs, so a window closed from inside it still completes
        // the step.
        _window.DelegateOnClose += _onComplete;
        _shown?.Invoke(_window);
        await done.Task.WaitAsync(Token);
    }

    /// <summary>
    /// A given window wins, then a prefab, then the class alone; with neither window nor manager
    /// the result is null and the step ends at once.
    /// </summary>
    private async Task<T?> OpenOrFind()
    {
        if (_window is { } given)
        {
            await given.OpenAsync();
            return given;
        }
        if (_windowManager is not { } manager)
            return null;
        if (_prefab.Length > 0)
        {
            var made = UIWindowManagerExtension.New<T>(manager, _prefab, _deps);
            // Null keeps the tint the window already has; a value must be set before opening.
            if (_hasBackground is { } tint)
                made.Meta.HasBackgroundTint = tint;
            await made.OpenAsync();
            return made;
        }
        // Without a prefab an already open window is reused, and _deps do not reach it; they are
        // used only when a new one is opened.
        return manager.Find<T>(UIWindowState.Open) ?? await UIWindowManagerExtension.OpenAsync<T>(manager, _deps);
    }

    private static Action<T>? Wrap(Action? shown) => shown is null ? null : _ => shown();
}

/// <summary>
/// Opens a configuration-driven window and completes when it closes. A record that does not exist opens nothing
/// and completes at once, so a popup sequence never waits for a window that cannot come.
/// </summary>
public sealed class UIStepWaitUIFromConfWindow<T> : UIStepCancellable
    where T : class
{
    private readonly ConfUIWindow? _conf;
    private readonly IFactory _factory;
    private readonly object[] _deps;

    public UIStepWaitUIFromConfWindow(ConfUIWindow? conf, IFactory factory, params object[] deps)
    {
        _conf = conf;
        _factory = factory;
        _deps = deps;
    }

    public UIStepWaitUIFromConfWindow(uint confId, IFactory factory, params object[] deps)
        : this(factory.Get<IConfigs>().Find<ConfUIWindow>(confId), factory, deps) { }

    public Action<UIFromConfWindow<T>>? OnOpened { get; set; }

    /// <summary>What the window's screen fills in as it opens, loaded with the window; none when it fills in nothing.</summary>
    public IUWindowAssetDeps? Assets { get; init; }

    protected override async Task Work()
    {
        // A step stopped before it starts ends as cancelled and opens nothing, whereas a stop
        // during loading returns normally below, without calling OnOpened.
        if (IsStopped)
            throw new OperationCanceledException();
        if (_conf is null)
        {
            Log.Warn($"A popup step of {typeof(T).Name} has no window record; it ends without a window.");
            return;
        }
        var window = await UIFromConfWindow.SetupAndOpenAsync<UIFromConfWindow<T>>(
            _factory,
            _conf,
            null,
            _deps,
            Assets
        );
        if (IsStopped || window is null)
            return;
        OnOpened?.Invoke(window);
        var closed = new TaskCompletionSource();
        window.DelegateOnClose += () => closed.TrySetResult();
        // Returns on close; a cancelled Token makes this throw and leaves the window open.
        await closed.Task.WaitAsync(Token);
    }
}
