using System.Runtime.CompilerServices;

namespace Orvane.Engine;

/// <summary>
/// Builds the task of an async method whose result is a class or holds one, keeping the method's state machine behind
/// its interface. Put on a method with <c>[AsyncMethodBuilder(typeof(SharedTaskBuilder&lt;&gt;))]</c>; the method
/// still returns a plain <see cref="Task{TResult}"/>.
/// </summary>
/// <remarks>
/// The runtime's own builder keeps a suspended method in a box made for that method's state machine and its result
/// type. For a result that is or holds a class the native image does not hold the code of that box, so each such
/// method on the launch path had seven of the box's methods compiled at run time on the launching thread. Here the
/// state machine is boxed as itself and resumed through a runner shared by every method, whose code is compiled
/// ahead. Awaiting and completing behave as with the runtime's builder: the execution context is captured at each wait
/// and restored to resume, the continuation runs where the awaiter puts it, a result completes the task and runs its
/// continuations at once, and a cancellation cancels the task with the exception it was cancelled by.
/// </remarks>
public struct SharedTaskBuilder<T>
{
    private SuspendedMethod? _suspended;
    private TaskCompletionSource<T>? _source;
    private Task<T>? _completed;

    public static SharedTaskBuilder<T> Create() => default;

    public Task<T> Task => _completed ?? (_source ??= new TaskCompletionSource<T>()).Task;

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        // The runtime's start: the first step runs at once, and the caller's context comes back however it ends.
        var runtime = AsyncTaskMethodBuilder.Create();
        runtime.Start(ref stateMachine);
    }

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine => awaiter.OnCompleted(Suspend(ref stateMachine).Resume);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine => awaiter.UnsafeOnCompleted(Suspend(ref stateMachine).Resume);

    public void SetResult(T result)
    {
        _suspended?.Finish();
        if (_source is null)
            _completed = System.Threading.Tasks.Task.FromResult(result);
        else
            _source.SetResult(result);
    }

    public void SetException(Exception exception)
    {
        _suspended?.Finish();
        var source = _source ??= new TaskCompletionSource<T>();
        if (exception is OperationCanceledException cancelled)
            SuspendedMethod.Cancel(source, cancelled);
        else
            source.SetException(exception);
    }

    // The first wait boxes the state machine, with this builder inside it: the box, the caller's copy and the task
    // they share are set up before the copy is made, so that the caller's copy hands out the same task.
    private SuspendedMethod Suspend<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine
    {
        if (_suspended is { } suspended)
        {
            suspended.Context = ExecutionContext.Capture();
            return suspended;
        }
        _source ??= new TaskCompletionSource<T>();
        suspended = _suspended = new SuspendedMethod { Context = ExecutionContext.Capture() };
        suspended.StateMachine = stateMachine;
        return suspended;
    }
}

/// <summary>An async method waiting to resume: its boxed state machine and the context it resumes in.</summary>
internal sealed class SuspendedMethod
{
    private static readonly ContextCallback ResumeIn = static state => ((IAsyncStateMachine)state!).MoveNext();

    public IAsyncStateMachine? StateMachine;
    public ExecutionContext? Context;
    public readonly Action Resume;

    public SuspendedMethod() => Resume = Run;

    /// <summary>The method has ended: nothing of it is kept.</summary>
    public void Finish()
    {
        StateMachine = null;
        Context = null;
    }

    private void Run()
    {
        if (StateMachine is not { } stateMachine)
            return;
        if (Context is { } context)
            ExecutionContext.Run(context, ResumeIn, stateMachine);
        else
            stateMachine.MoveNext();
    }

    /// <summary>Cancels the task with the exception that cancelled the method, as the runtime's builder does.</summary>
    public static void Cancel<T>(TaskCompletionSource<T> source, OperationCanceledException cancelled)
    {
        try
        {
            if (CancelWith(source.Task, cancelled.CancellationToken, cancelled))
                return;
        }
        catch (MissingMethodException) { }
        source.TrySetCanceled(cancelled.CancellationToken);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TrySetCanceled")]
    private static extern bool CancelWith(Task task, CancellationToken token, object? cancellationException);
}
