namespace Orvane.Game.Shell.States;

/// <summary>Marks a gameplay state; what the machine does with it follows from the capabilities it also has.</summary>
public interface IState;

/// <summary>A state entered synchronously.</summary>
public interface IEnterState : IState
{
    void Enter();
}

/// <summary>A state whose entry the machine waits for.</summary>
public interface IEnterStateAsync : IState
{
    Task Enter();
}

/// <summary>A state told when it is left.</summary>
public interface IExitState : IState
{
    void Exit();
}

/// <summary>A state that hears the application's pause and resume while current.</summary>
public interface IApplicationPauseState
{
    void OnApplicationPause(bool state);
}

/// <summary>While such a state is current, pending grants are handed out.</summary>
public interface IHandlesPendings : IState;

/// <summary>The state in which the home screen's activity icons live.</summary>
public interface IActivityIconsState;
