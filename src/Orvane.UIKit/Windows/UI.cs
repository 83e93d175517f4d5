using System.Runtime.CompilerServices;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;
using Orvane.UIKit.Layout;

namespace Orvane.UIKit.Windows;

/// <summary>
/// The window manager: opens windows from their templates (blocking input, showing the spinner and preloading on the
/// way), stacks them by sorting order and plane distance, finds and closes them, counts input blocks and runs the
/// conveyor that holds new windows back while a blocking close animation plays.
/// </summary>
public partial class UI : IUIWindowManager
{
    public const string PREFAB_NO_OVERRIDE = "";
    public const int EVENT_SYSTEM_DRAG_THRESHOLD = 5;
    public const int SORTING_ORDER_STEP = 1000;
    public const int PLANE_DISTANCE_STEP = 10;
    public const string RootTemplate = "ui/ui_root";

    private static UI? _sharedInstance;

    public string DefaultLayer = "";
    private int _defaultLayerId;
    private Node _windowsContainer = null!;
    private UIEventSystem _eventSystem = null!;
    private int _layersAmount;
    private readonly ScriptTasks _conveyor = new(sequentialExecution: true);
    private int _inputDisabledStack;
    private string _uiNamespace = "Orvane.UIKit";
    private string _uiAssembly = "Orvane.UIKit";

    public Node? Root { get; private set; }

    public UICamera Camera { get; private set; } = null!;

    public CameraOrthographicSizeMonitor? CameraScaler { get; private set; }

    public Node? BackgroundTintGo { get; private set; }

    public UIBackgroundTint? BackgroundTint { get; private set; }

    /// <summary>Providers of extra assets for every window.</summary>
    public static List<IUIExtraAssetDeps> global_extra_asset_deps = [];

    public readonly List<ActiveWindow> Windows = [];

    /// <summary>Trace of input-block changes and opening steps since input was last fully enabled.</summary>
    public HList<string> EnableInputStack;

    public event BaseUIWindowInitializer? GlobalInitializer;

    public event Action<UIWindowBase>? OnShowWindow;

    public event Action<UIWindowBase>? OnCloseWindow;

    public static UI Instance
    {
        get
        {
            if (!Platform.InGame())
                Log.Warn(
                    string.Format(
                        "{0}.{1} accessor is meant for a fully initialized game (e.g. for TRELK bindings). For tests & mocks - use a tailored instance of {2}",
                        "UI",
                        "Instance",
                        "IUIWindowManager"
                    )
                );
            // Checked before the message's arguments are packed, as the popup queue asks for the windows every frame.
            if (_sharedInstance is null)
                Error.Assert(
                    false,
                    "{0}.{1} is null. Did you call {0}.{2} at the start of the game?",
                    "UI",
                    "Instance",
                    "Init"
                );
            return _sharedInstance!;
        }
    }

    public static bool IsNull => _sharedInstance is null;

    public bool InputEnabled => _inputDisabledStack == 0;

    public int InputDisabledStack => _inputDisabledStack;

    public int WindowsCount => Windows.Count;

    public Node WindowsContainer => _windowsContainer;

    public string UINamespace => _uiNamespace;

    public string UIAssembly => _uiAssembly;

    public void Init(string defaultLayer, string? uiNamespace, string? uiAssembly)
    {
        Node? root;
        using (new ProfilingTimer("[UI Init] Create root"))
            root = Assets.Request(RootTemplate);
        Init(root, uiNamespace, uiAssembly, defaultLayer);
    }

    public void Init(Node? newRoot, string? uiNamespace, string? uiAssembly, string defaultLayer)
    {
        Error.Verify(newRoot is not null);
        Root = newRoot!;
        if (World.Current is { } world && Root.Scene is null)
            Root.SetScene(world.ActiveScene);
        _uiNamespace = uiNamespace ?? _uiNamespace;
        _uiAssembly = uiAssembly ?? _uiAssembly;
        DefaultLayer = defaultLayer;
        _defaultLayerId = SortingLayers.IndexOf("Default");
        _layersAmount = SortingLayers.All.Count;
        _windowsContainer = Root.GetChild("windows");
        var camera = Root.GetChild("camera").GetComponent<UICamera>();
        Error.Verify(camera is not null);
        Camera = camera!;
        CameraScaler = camera!.GetComponent<CameraOrthographicSizeMonitor>();
        var events = Root.GetComponent<UIEventSystem>();
        Error.Verify(events is not null);
        _eventSystem = events!;
        _eventSystem.DragThreshold = EVENT_SYSTEM_DRAG_THRESHOLD;
        CreateBackgroundTint();
        global_extra_asset_deps.Clear();
        _sharedInstance = this;
    }

    public void Tick()
    {
        _conveyor.Tick();
        FinishDeadClosings();
        UIHardwareBackButton.Tick();
    }

    // A window destroyed midway through its close animation never reaches its end, and a closing window is not
    // closed again: finish its close here, or it would count as open for good.
    private void FinishDeadClosings()
    {
        for (var i = Windows.Count - 1; i >= 0; i--)
            if (i < Windows.Count && Windows[i] is { State: UIWindowState.Closing } entry && !entry.Wnd.HasVisuals())
            {
                // Its release hook meets a destroyed template; a failure there must not keep it listed.
                try
                {
                    Destruct(entry);
                }
                catch (Exception e)
                {
                    Failures.Report(e);
                    if (Windows.Contains(entry))
                        RemoveEntry(entry);
                }
                RollbackBackgroundTint();
            }
    }

    public void Shutdown()
    {
        CloseAllImmediately();
        ForceUnlockAllInput();
        if (Root is { IsDestroyed: false } root)
            Assets.Release(root);
        Root = null;
        if (BackgroundTintGo is { IsDestroyed: false } tint)
            tint.Destroy();
        BackgroundTintGo = null;
        BackgroundTint = null;
        if (_sharedInstance == this)
            _sharedInstance = null;
        OnShowWindow = null;
    }

    /// <summary>Makes a window of the class, described and not yet opened.</summary>
    public virtual UIWindowBase New(Type type, string prefab)
    {
        var window = (UIWindowBase)(
            Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot make {type.Name}.")
        );
        window.Init(this, prefab);
        return window;
    }

    /// <summary>The first window, back to front, of the class or a derived one whose state matches the mask.</summary>
    public UIWindowBase? Find(Type t, UIWindowState windowStateMask = UIWindowState.Open)
    {
        foreach (var entry in Windows)
            if (entry.Wnd is { } wnd && t.IsAssignableFrom(wnd.Type) && (entry.State & windowStateMask) != 0)
                return wnd;
        return null;
    }

    public T? FindScreen<T>()
        where T : class
    {
        foreach (var entry in Windows)
            if (entry.Wnd is { } wnd && wnd.HasVisuals() && wnd.Visuals!.GetComponent<T>() is { } screen)
                return screen;
        return null;
    }

    public TempBufferList<T?> FindComponents<T>()
        where T : class
    {
        var list = TempBufferList<T?>.Get();
        foreach (var entry in Windows)
            if (entry.Wnd is { } wnd && wnd.IsLoaded())
                list.Add(wnd.Visuals!.GetComponent<T>());
        return list;
    }

    public void OnShowWindowHandler(UIWindowBase wnd) => OnShowWindow?.Invoke(wnd);

    public void OnCloseWindowHandler(UIWindowBase wnd) => OnCloseWindow?.Invoke(wnd);

    public void ConveyorSchedule(BehaviorTreeNode task) => _conveyor.Add(task);

    public bool ConveyorBusy => _conveyor.IsBusy;

    private void Trace(string line) => EnableInputStack.Add(line);

    internal void TraceInfo(string line) => Trace(line);

    private static string Caller([CallerMemberName] string member = "") => member;
}
