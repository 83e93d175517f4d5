namespace Orvane.Engine;

/// <summary>A small state machine over clips: named states, bool, trigger, float and int parameters, and transitions.</summary>
/// <remarks>
/// The first state is the default. <see cref="Play"/> takes effect on the next update, as do parameter changes.
/// State hashes are a stable hash of the name (<see cref="Hash"/>).
/// </remarks>
public sealed class Animator : Component
{
    [NotCopied]
    private readonly AnimationBindings _bindings = new();

    [NotCopied]
    private readonly Dictionary<string, float> _values = [];

    [NotCopied]
    private ClipPlayer? _player;

    [NotCopied]
    private AnimatorState? _current;

    [NotCopied]
    private string? _pending;

    public List<AnimatorState> States = [];
    public List<AnimatorParameter> Parameters = [];
    public List<AnimatorTransition> Transitions = [];

    /// <summary>When set, only <see cref="Step"/> moves it on (no automatic update).</summary>
    public bool ManualUpdate;

    public bool UnscaledTime;

    public event Action<string>? StateEntered;

    public event Action<string>? StateExited;

    public event Action<AnimationEvent>? EventReached;

    public string CurrentStateName => _current?.Name ?? "";

    public int CurrentStateHash => Hash(CurrentStateName);

    public float NormalizedTime => _player?.NormalizedTime ?? 0;

    /// <summary>A hash of a state or parameter name that is the same in every run (FNV-1a over UTF-16 units).</summary>
    public static int Hash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
            h = (h ^ c) * 16777619u;
        return (int)h;
    }

    public bool HasState(string name) => States.Exists(s => s.Name == name);

    public bool HasState(int hash) => States.Exists(s => Hash(s.Name) == hash);

    /// <summary>Switches to a state on the next update.</summary>
    public void Play(string state) =>
        _pending = HasState(state)
            ? state
            : throw new KeyNotFoundException($"'{Node.Name}' has no animator state '{state}'.");

    public void SetBool(string name, bool value) => _values[Require(name)] = value ? 1 : 0;

    public bool GetBool(string name) => Value(name) != 0;

    public void SetTrigger(string name) => _values[Require(name)] = 1;

    public void ResetTrigger(string name) => _values[Require(name)] = 0;

    public void SetFloat(string name, float value) => _values[Require(name)] = value;

    public float GetFloat(string name) => Value(name);

    public void SetInteger(string name, int value) => _values[Require(name)] = value;

    public int GetInteger(string name) => (int)Value(name);

    /// <summary>Back to the default state with parameters at their starting values.</summary>
    public void Rebind()
    {
        _bindings.Clear();
        Restart();
    }

    private void Restart()
    {
        _values.Clear();
        _current = null;
        _pending = States.Count > 0 ? States[0].Name : null;
    }

    /// <summary>
    /// Readies what entering states and setting parameters would make on first use: the clip player, the setters of
    /// every state's tracks and room for every parameter's value. For a tree made whole, such as a pointer made ahead
    /// of the moment it is shown, so that showing it allocates nothing.
    /// </summary>
    public void Prepare()
    {
        _player ??= CreatePlayer();
        foreach (var state in States)
            if (state.Clip is { } clip)
                foreach (var track in clip.Tracks)
                    _bindings.Get(Node, track);
        _values.EnsureCapacity(Parameters.Count);
    }

    /// <summary>Moves the machine on by a time step: pending play, clip time, then transitions.</summary>
    public void Step(float deltaTime)
    {
        if (_pending is { } pending)
        {
            _pending = null;
            Enter(State(pending)!);
        }
        else if (_current is null && States.Count > 0)
            Enter(States[0]);
        _player?.Advance(deltaTime);
        TakeTransition();
    }

    // Setters found by an earlier Prepare are kept: the tree they drive is the one being created.
    protected internal override void OnCreated() => Restart();

    protected internal override void OnUpdate()
    {
        if (!ManualUpdate && World is { } world)
            Step(UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime);
    }

    private void TakeTransition()
    {
        if (_current is null)
            return;
        foreach (var t in Transitions)
        {
            if (t.From.Length > 0 && t.From != _current.Name || t.To == _current.Name && t.From.Length == 0)
                continue;
            if (t.OnClipEnd && NormalizedTime < t.ExitTime)
                continue;
            if (!AllHold(t.Conditions))
                continue;
            foreach (var c in t.Conditions)
                if (Kind(c.Parameter) == AnimatorParameterKind.Trigger)
                    _values[c.Parameter] = 0;
            Enter(State(t.To) ?? throw new InvalidOperationException($"Transition to unknown state '{t.To}'."));
            return;
        }
    }

    private void Enter(AnimatorState state)
    {
        if (_current is not null)
            StateExited?.Invoke(_current.Name);
        _current = state;
        _player ??= CreatePlayer();
        _player.Speed = state.Speed;
        if (state.Clip is not null)
            _player.Play(state.Clip, state.Loop);
        else
            _player.Stop();
        StateEntered?.Invoke(state.Name);
    }

    private ClipPlayer CreatePlayer()
    {
        var player = new ClipPlayer(Node, _bindings);
        player.EventReached += e => EventReached?.Invoke(e);
        return player;
    }

    // A plain loop: handing the method group to a list would make a delegate every frame.
    private bool AllHold(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
            if (!Holds(c))
                return false;
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        var v = Value(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            _ => v != c.Threshold,
        };
    }

    private float Value(string name) => _values.TryGetValue(name, out var v) ? v : Parameter(name)?.Default ?? 0;

    private AnimatorParameterKind Kind(string name) => Parameter(name)?.Kind ?? AnimatorParameterKind.Float;

    private AnimatorState? State(string name)
    {
        foreach (var s in States)
            if (s.Name == name)
                return s;
        return null;
    }

    private AnimatorParameter? Parameter(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name)
                return p;
        return null;
    }

    // Looked up without a predicate: parameters are set while a screen idles, and a lambda would be made each time.
    private string Require(string name) =>
        Parameter(name) is not null
            ? name
            : throw new KeyNotFoundException($"'{Node.Name}' has no animator parameter '{name}'.");
}
