namespace Orvane.Game.Shell.States;

/// <summary>The full-screen cover of a state change, as the machine sees it.</summary>
public interface ISplashScreen
{
    bool IsClose { get; }

    /// <summary>Starts the closing animation; the task ends when the window has closed.</summary>
    Task AnimClose();
}

/// <summary>Opens the splash and completes once its opening animation has played; may give none.</summary>
public interface ISplashScreenOpener
{
    Task<ISplashScreen?> Open(CancellationToken token);
}

/// <summary>Hands server-held grants to their handlers, as the state machine uses it.</summary>
public interface IPendingsHandout
{
    event Action? OnPendingsSync;

    void HandlePendings();
}
