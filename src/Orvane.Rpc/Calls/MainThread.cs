namespace Orvane.Rpc;

/// <summary>Resumes on a captured synchronisation context, the game's main loop, unless already there.</summary>
internal readonly struct MainThread(SynchronizationContext? context) : System.Runtime.CompilerServices.INotifyCompletion
{
    public static MainThread Capture() => new(SynchronizationContext.Current);

    public MainThread GetAwaiter() => this;

    public bool IsCompleted => context is null || SynchronizationContext.Current == context;

    public void OnCompleted(Action continuation) => context!.Post(static c => ((Action)c!)(), continuation);

    public void GetResult() { }
}
