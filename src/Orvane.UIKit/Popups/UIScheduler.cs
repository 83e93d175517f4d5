using Orvane.Core;
using Orvane.Schema;

namespace Orvane.UIKit.Popups;

/// <summary>The front features call: queues a request under a preset, once per preset, with that preset's settings.</summary>
public sealed class UIScheduler : IDisposable
{
    private readonly ConfUIScheduler _conf;
    private readonly UIContext _uiContext;
    private readonly Dictionary<EnumUISchedulerPreset, ConfUISchedulerKeyValue> _map = [];
    private readonly Dictionary<EnumUISchedulerPreset, bool> _addedPresets = [];

    public UIScheduler(UIContext uiContext, ConfUIScheduler conf)
    {
        _uiContext = uiContext;
        _conf = conf;
        foreach (var entry in conf.presets)
            _map[entry.key] = entry;
    }

    public UIContext Context => _uiContext;

    public bool Hold
    {
        get => _uiContext.Hold;
        set => _uiContext.Hold = value;
    }

    public ConfUISchedulerKeyValue GetPreset(EnumUISchedulerPreset preset) =>
        _map.TryGetValue(preset, out var entry) ? entry : _conf.fallback;

    public bool IsAdded(EnumUISchedulerPreset preset) => _addedPresets.ContainsKey(preset);

    public void Add(
        Func<bool> condition,
        Func<IUIWaitSequenceStep?>? step,
        EnumUISchedulerPreset preset,
        int flags,
        Action? cancel = null,
        Action? accept = null,
        Action? diagOnDuplicate = null,
        bool instantly = false,
        Func<bool>? greeting = null
    )
    {
        // A press replaces the same preset's request still waiting for its turn, since the player asked for it now.
        if (_addedPresets.ContainsKey(preset) && !(instantly && _uiContext.Withdraw(preset.ToString())))
        {
            Log.Debug(string.Format("[UIScheduler] Preset {0} already added!", preset));
            diagOnDuplicate?.Invoke();
            return;
        }
        _addedPresets[preset] = true;
        _uiContext.Add(
            condition,
            step,
            GetPreset(preset),
            flags,
            () =>
            {
                _addedPresets.Remove(preset);
                cancel?.Invoke();
            },
            () =>
            {
                _addedPresets.Remove(preset);
                accept?.Invoke();
            },
            instantly,
            preset.ToString(),
            greeting
        );
    }

    /// <summary>
    /// Takes back a preset's request still waiting for its turn, as when what asked for it has ended; the preset may then
    /// be asked for again.
    /// </summary>
    public void Withdraw(EnumUISchedulerPreset preset)
    {
        if (_addedPresets.Remove(preset))
            _uiContext.Withdraw(preset.ToString());
    }

    public void SetReadyToOpenUIWindowCount(int count) => _uiContext.ReadyToOpenUIWindowCount = count;

    public void SetShowUIChecker(IShowUIChecker? showUIChecker) => _uiContext.SetShowUIChecker(showUIChecker);

    /// <summary>The screen just entered is up and has queued its windows: the entry's one greeting may now show.</summary>
    public void Entered() => _uiContext.Entered();

    public void Tick() => _uiContext.Tick();

    public void TryShow() => _uiContext.TryShow();

    public bool HasFireWindow(out string? fireWindow) => _uiContext.HasFireWindow(out fireWindow);

    public void Execute(Func<IUIWaitSequenceStep> func) => _uiContext.Execute(func);

    public void Reset()
    {
        _addedPresets.Clear();
        _uiContext.Reset();
    }

    /// <summary>
    /// The reset of leaving a scene: drops the requests that scene could show and keeps those waiting for another; the
    /// dropped requests' cancels clear their preset marks.
    /// </summary>
    public void ResetScene(int scene) => _uiContext.Reset(scene);

    public void Stop() => _uiContext.ResetSequencer();

    public void Dispose() => Stop();
}

/// <summary>Owns one request that can be queued again once it was shown and accepted or cancelled.</summary>
public sealed class UISchedulerUser
{
    private readonly UIScheduler _uiScheduler;
    private readonly Action _endWait;
    private readonly Action _onDuplicatePresetRegistered;
    private bool _wait;
    private Func<bool> _condition = UIContext.EmptyCondition;
    private Func<IUIWaitSequenceStep?>? _step;
    private EnumUISchedulerPreset _preset;
    private int _tabFlags;
    private string _debugInfo = "";

    public UISchedulerUser(UIScheduler uiScheduler)
    {
        _uiScheduler = uiScheduler;
        _endWait = EndWait;
        _onDuplicatePresetRegistered = OnDuplicatePresetRegistered;
    }

    public bool Hold => _wait;

    public string DebugInfo => _debugInfo;

    public UISchedulerUser Init(
        Func<bool> condition,
        Func<IUIWaitSequenceStep?> step,
        EnumUISchedulerPreset preset,
        int tabFlags,
        string debugInfo
    )
    {
        _condition = condition;
        _step = step;
        _preset = preset;
        _tabFlags = tabFlags;
        _debugInfo = debugInfo;
        return this;
    }

    public void TryApply()
    {
        if (_wait)
            return;
        _wait = true;
        _uiScheduler.Add(
            _condition,
            _step,
            _preset,
            _tabFlags,
            cancel: _endWait,
            accept: _endWait,
            diagOnDuplicate: _onDuplicatePresetRegistered,
            instantly: false
        );
    }

    public void EndWait() => _wait = false;

    /// <summary>Takes back this user's request if it still waits for its turn.</summary>
    public void Withdraw()
    {
        if (!_wait)
            return;
        _uiScheduler.Withdraw(_preset);
        _wait = false;
    }

    public void OnDuplicatePresetRegistered() =>
        Error.Assert(false, "Tried to add a duplicate UI Scheduler preset '{0}' via {1}!", _preset, "UISchedulerUser");
}
