using Orvane.Core;

namespace Orvane.Game.Shell.States;

/// <summary>Owns the lobby and board states and performs every switch between them behind the splash.</summary>
public sealed class GameplayStateMachine : IDisposable
{
    private readonly IFactory _factory;
    private IPendingsHandout? _pendingsService;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly CancellationToken _cancellationToken;
    private IState? _currentState;

    public GameplayStateMachine(IFactory factory)
    {
        _factory = factory;
        States = new Dictionary<Type, IState>
        {
            [typeof(LobbyState)] = new LobbyState(factory),
            [typeof(M2State)] = new M2State(factory),
        };
        _cancellationToken = _cancellationTokenSource.Token;
    }

    public IReadOnlyDictionary<Type, IState> States { get; }

    public IState? CurrentState => _currentState;

    public event Action<IState>? OnStateExit;

    public event Action<IState>? OnStateEnter;

    public bool StateIs<TState>() => _currentState is TState;

    public Task EnterAsync<TState>(bool waitOpenSplash)
        where TState : IState => _currentState is TState ? Task.CompletedTask : ChangeState<TState>(waitOpenSplash);

    public Task ChangeState<TState>(bool waitOpenSplash)
        where TState : IState => ChangeState(typeof(TState), waitOpenSplash);

    // Not generic itself: the state machine of an async method generic over the state would be shared code the native
    // image does not hold, compiled at run time on the launching thread as the lobby is first entered.
    private async Task ChangeState(Type state, bool waitOpenSplash)
    {
        if (!States.TryGetValue(state, out var next))
            throw new InvalidOperationException($"There is no state {state.Name}");
        ISplashScreen? splash = null;
        if (_currentState is not null && _factory.Find<ISplashScreenOpener>() is { } opener)
            splash = await opener.Open(_cancellationToken);
        if (_cancellationToken.IsCancellationRequested)
            return;
        ExitCurrent();
        _currentState = next;
        if (!await EnterCurrent(next))
            return;
        if (splash is { IsClose: false })
        {
            var closing = splash.AnimClose();
            if (waitOpenSplash)
                await closing;
        }
    }

    public void OnPendingsSync() => PendingsService?.HandlePendings();

    // Looked up when a state is entered, not when the machine is made: a live event's part may ask for the machine
    // while the start-up is still before the pendings step, and a machine that kept the empty answer of that moment
    // would never hand out a grant or a store payment from the server.
    private IPendingsHandout? PendingsService => _pendingsService ??= _factory.Find<IPendingsHandout>();

    public void OnApplicationPause(bool paused)
    {
        if (_currentState is IApplicationPauseState pausable)
            pausable.OnApplicationPause(paused);
    }

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        if (_currentState is IHandlesPendings && _pendingsService is not null)
            _pendingsService.OnPendingsSync -= OnPendingsSync;
        foreach (var state in States.Values)
            (state as IDisposable)?.Dispose();
    }

    private void ExitCurrent()
    {
        if (_currentState is not IExitState exiting)
            return;
        if (exiting is IHandlesPendings && _pendingsService is not null)
            _pendingsService.OnPendingsSync -= OnPendingsSync;
        exiting.Exit();
        OnStateExit?.Invoke(exiting);
    }

    /// <summary>Enters the state; false when the machine was disposed meanwhile.</summary>
    private async Task<bool> EnterCurrent(IState state)
    {
        switch (state)
        {
            case IEnterStateAsync entering:
                await entering.Enter();
                if (_cancellationToken.IsCancellationRequested)
                    return false;
                break;
            case IEnterState entering:
                entering.Enter();
                break;
            default:
                return true;
        }
        HandOutPendings(state);
        OnStateEnter?.Invoke(state);
        return true;
    }

    private void HandOutPendings(IState state)
    {
        if (state is not IHandlesPendings || PendingsService is not { } pendings)
            return;
        pendings.HandlePendings();
        pendings.OnPendingsSync += OnPendingsSync;
    }
}
