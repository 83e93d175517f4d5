using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orvane.Engine;

/// <summary>The running game: scenes, clock, frame loop, waits, routines, tweens and input; hosts step it once a frame.</summary>
public sealed partial class World : IDisposable
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> Overrides = new();

    private readonly List<Component?> _updates = [];
    private readonly List<Component?> _lateUpdates = [];
    private readonly List<Component> _starts = [];
    private readonly List<Node> _nodesToDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private readonly List<Scene> _scenes = [];
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = [];
    private bool _updatesHaveHoles;

    public World(int seed = 0)
    {
        Time = new WorldTime();
        Waits = new FrameWaits(Time);
        Routines = new RoutineRunner(Time);
        Tweens = new Tweens(Time);
        Random = new GameRandom(seed);
        VisualRandom = new GameRandom(unchecked(seed ^ 0x5BD1E995));
        Context = new MainLoopContext();
        Input = new InputSystem(this);
        Renderer = new SceneRenderer(this);
        PersistentScene = CreateScene("Persistent");
        ActiveScene = CreateScene("Main");
        SynchronizationContext.SetSynchronizationContext(Context);
        TaskScheduler.UnobservedTaskException += ReportUnobserved;
        Current = this;
    }

    /// <summary>The world of the running game; game code reaches the loop through it.</summary>
    public static World? Current { get; private set; }

    public WorldTime Time { get; }

    public FrameWaits Waits { get; }

    public RoutineRunner Routines { get; }

    public Tweens Tweens { get; }

    public GameRandom Random { get; }

    /// <summary>
    /// Draws for what is only seen or heard (reward flights, particles, which of a sound's clips plays): kept apart
    /// from <see cref="Random"/>, so that how much is shown, and when, never moves the game's own draws.
    /// </summary>
    public GameRandom VisualRandom { get; }

    public MainLoopContext Context { get; }

    public InputSystem Input { get; }

    /// <summary>The camera all scenes are seen through; the host sets its screen size.</summary>
    public Camera Camera { get; } = new();

    public SceneRenderer Renderer { get; }

    /// <summary>The host's sound output; silent until a host with a device sets one.</summary>
    public IAudioOutput Audio { get; set; } = new SilentAudio();

    public ISystemDialog Dialogs { get; set; } = new ConsoleDialog();

    public IClipboard Clipboard { get; set; } = new LocalClipboard();

    public IUrlOpener Urls { get; set; } = new NoUrlOpener();

    public IReachability Network { get; set; } = new SystemReachability();

    public IScreenCapture Screen { get; set; } = new NoScreenCapture();

    /// <summary>The device's vibration; a desktop has none.</summary>
    public IHapticDevice Haptics { get; set; } = new NoHapticDevice();

    /// <summary>The host's way to tap its own input for automated play; null when the host offers none.</summary>
    public IInputDriver? InputDriver { get; set; }

    /// <summary>Keeps the game stepping while its window is minimised, as an unattended run needs.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>
    /// False while the host steps the world without drawing its frames, as a window does while the game starts
    /// unseen: what is built only to be looked at can wait until the frames are shown.
    /// </summary>
    public bool ShowsFrames { get; set; } = true;

    /// <summary>Raised when the system runs short of memory; desktop hosts may never raise it.</summary>
    public event Action? LowMemory;

    public void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Raised when the system's view of the game's memory use changes, with the bytes now in use.</summary>
    public event Action<long>? MemoryUsageChanged;

    public void RaiseMemoryUsageChange(long bytesInUse) => MemoryUsageChanged?.Invoke(bytesInUse);

    /// <summary>The game's loaded assets; the host fills it from the content folder.</summary>
    public AssetStore Assets { get; set; } = new();

    /// <summary>Writes the current frame's draw commands into a list the host then draws.</summary>
    public void Render(DrawList list) => Renderer.Render(list);

    /// <summary>The scene that new content goes into; loading a scene replaces it.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds roots that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>True while frames are being stepped; destruction is then deferred to the frame end.</summary>
    public bool IsRunning { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Raised after late updates, before end-of-frame waits: layout and drawing hooks run here.</summary>
    public event Action? FrameFinishing;

    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name);
        _scenes.Add(scene);
        return scene;
    }

    public Scene? FindScene(string name) => _scenes.Find(s => s.Name == name);

    /// <summary>Destroys the active scene's roots and makes a new, empty active scene.</summary>
    public Scene LoadScene(string name)
    {
        var old = ActiveScene;
        _scenes.Remove(old);
        old.Unload();
        ActiveScene = CreateScene(name);
        return ActiveScene;
    }

    /// <summary>Names what a scene holds: a load by that name with nothing else to fill it builds it so.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    /// <summary>
    /// Loads a scene and lets <paramref name="build"/>, or the builder registered under its name, fill it; completes
    /// on the next frame, as a real load would.
    /// </summary>
    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public async Task<Scene> LoadSceneAsync(string name, Action<Scene>? build = null, CancellationToken token = default)
    {
        await Waits.NextFrame(token);
        var scene = LoadScene(name);
        (build ?? _sceneBuilders.GetValueOrDefault(name))?.Invoke(scene);
        return scene;
    }

    public void UnloadScene(Scene scene)
    {
        if (scene == ActiveScene || scene == PersistentScene)
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot be unloaded; load another instead.");
        _scenes.Remove(scene);
        scene.Unload();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Runs the work posted to the loop without stepping a frame, for a host that has stopped the game; answers held
    /// back for a frame's end are let in first, as no frame ends any more.
    /// </summary>
    public void RunPosted()
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.ReleaseAnswers();
        Context.Drain();
    }

    /// <summary>Steps one frame with the given real seconds since the previous one.</summary>
    public void Step(double realDeltaSeconds)
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.LoopThreadId = Environment.CurrentManagedThreadId;
        IsRunning = true;
        if (Allocations is { } probe)
        {
            StepProbed(realDeltaSeconds, probe);
            return;
        }
        Time.Advance(realDeltaSeconds);
        Context.Drain();
        Input.ProcessFrame();
        RunStarts();
        RunUpdates(_updates, late: false);
        Waits.CompleteFrameWaits();
        Routines.StepAll();
        Tweens.Update();
        Context.Drain();
        RunUpdates(_lateUpdates, late: true);
        FrameFinishing?.Invoke();
        Waits.CompleteEndOfFrame();
        FlushDestroyed();
    }

    /// <summary>When set, each frame tells it where on the loop's thread it allocated (a check's diagnosis).</summary>
    public FrameAllocations? Allocations { get; set; }

    // The same frame as above, each stage measured.
    private void StepProbed(double realDeltaSeconds, FrameAllocations probe)
    {
        probe.Begin();
        Time.Advance(realDeltaSeconds);
        probe.End("clock", null);
        Context.Drain(probe);
        Input.ProcessFrame();
        probe.End("input", null);
        RunStarts();
        probe.End("starts", null);
        RunUpdates(_updates, late: false, probe);
        Waits.CompleteFrameWaits();
        probe.End("frame waits", null);
        Routines.StepAll();
        probe.End("routines", null);
        Tweens.Update();
        probe.End("tweens", null);
        Context.Drain(probe);
        RunUpdates(_lateUpdates, late: true, probe);
        FrameFinishing?.Invoke();
        probe.End("frame finishing", FrameFinishing);
        Waits.CompleteEndOfFrame();
        probe.End("end-of-frame waits", null);
        FlushDestroyed();
        probe.End("destroyed", null);
    }

    /// <summary>Tells every live component that the game was paused (window lost) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Broadcast(paused ? static c => c.OnPause(true) : static c => c.OnPause(false));
    }

    public void SetFocus(bool focused) =>
        Broadcast(focused ? static c => c.OnFocus(true) : static c => c.OnFocus(false));

    /// <summary>Ends the game: quit callbacks, then every scene is destroyed and pending waits cancelled.</summary>
    public void Dispose()
    {
        Broadcast(static c => c.OnQuit());
        IsRunning = false;
        foreach (var scene in _scenes.ToArray())
            scene.Unload();
        _scenes.Clear();
        Routines.StopAll();
        Tweens.KillAll();
        Waits.CancelAll();
        TaskScheduler.UnobservedTaskException -= ReportUnobserved;
        if (Current == this)
            Current = null;
    }

    /// <summary>Clears process-wide state (current world, failure and log hooks) so that tests start clean.</summary>
    public static void ResetProcessState()
    {
        Current?.Dispose();
        Current = null;
        Failures.Reset();
        EngineLog.Reset();
        ComponentRegistry.Reset();
        NodeLayers.Reset();
        TexturePages.Reset();
        Text.DefaultFont = null;
    }

    // A failed task that was neither awaited nor forgotten surfaces when collected; report it on the loop.
    private void ReportUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        e.SetObserved();
        var error = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        Context.Post(static x => Failures.Report((Exception)x!), error);
    }

    internal void Register(Component component)
    {
        var (update, late) = Overrides.GetOrAdd(component.GetType(), FindOverrides);
        if (update)
            component.UpdateSlot = Add(_updates, component);
        if (late)
            component.LateUpdateSlot = Add(_lateUpdates, component);
        if (!component.IsStarted)
            _starts.Add(component);
    }

    internal void Unregister(Component component)
    {
        if (component.UpdateSlot >= 0)
            _updates[component.UpdateSlot] = null;
        if (component.LateUpdateSlot >= 0)
            _lateUpdates[component.LateUpdateSlot] = null;
        _updatesHaveHoles |= component.UpdateSlot >= 0 || component.LateUpdateSlot >= 0;
        component.UpdateSlot = component.LateUpdateSlot = -1;
    }

    internal void QueueDestroy(Node node) => _nodesToDestroy.Add(node);

    internal void QueueDestroy(Component component) => _componentsToDestroy.Add(component);

    private static int Add(List<Component?> list, Component component)
    {
        list.Add(component);
        return list.Count - 1;
    }

    private static (bool, bool) FindOverrides(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var update = type.GetMethod(nameof(Component.OnUpdate), flags)!.DeclaringType != typeof(Component);
        var late = type.GetMethod(nameof(Component.OnLateUpdate), flags)!.DeclaringType != typeof(Component);
        return (update, late);
    }

    private void RunStarts()
    {
        for (var i = 0; i < _starts.Count; i++)
        {
            var c = _starts[i];
            if (c.IsReceiving && !c.IsStarted)
                c.Start();
        }
        _starts.Clear();
    }

    private void RunUpdates(List<Component?> list, bool late, FrameAllocations? probe = null)
    {
        // Components registered during the pass wait for the next one; removals leave holes.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not { IsStarted: true } c)
                continue;
            if (late)
                c.RunCallback(static c => c.OnLateUpdate());
            else
                c.RunCallback(static c => c.OnUpdate());
            probe?.End(late ? "late update" : "update", c);
        }
        if (_updatesHaveHoles && late)
            Compact();
    }

    private void Compact()
    {
        _updatesHaveHoles = false;
        Compact(_updates, static (c, slot) => c.UpdateSlot = slot);
        Compact(_lateUpdates, static (c, slot) => c.LateUpdateSlot = slot);
    }

    private static void Compact(List<Component?> list, Action<Component, int> setSlot)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } c)
                continue;
            list[kept] = c;
            setSlot(c, kept);
            kept++;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void FlushDestroyed()
    {
        // Destroyed callbacks may destroy more; those go in the same flush.
        for (var i = 0; i < _componentsToDestroy.Count; i++)
            _componentsToDestroy[i].Node.DestroyComponentNow(_componentsToDestroy[i]);
        _componentsToDestroy.Clear();
        for (var i = 0; i < _nodesToDestroy.Count; i++)
            _nodesToDestroy[i].DestroyNow();
        _nodesToDestroy.Clear();
    }

    private void Broadcast(Action<Component> callback)
    {
        foreach (var scene in _scenes.ToArray())
        foreach (var root in scene.RootList.ToArray())
            BroadcastTree(root, callback);
    }

    private static void BroadcastTree(Node node, Action<Component> callback)
    {
        foreach (var c in node.Components)
            if (c.IsReceiving)
                c.RunCallback(callback);
        foreach (var child in node.Children)
            BroadcastTree(child, callback);
    }
}
