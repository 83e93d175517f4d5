/*
 * Runs the same async steps under the runtime's method builder and under SharedTaskBuilder, and
 * compares how the two tasks end. The theory passes Body and Shared in turn to Outcome, which
 * opens the gates the method waits at and sums up the ended task in one string. Two further tests
 * check that a caller's task is completed after a wait and that the execution context flows as it
 * should.
 */
using System.Runtime.CompilerServices;
using Orvane.Engine;

namespace Orvane.Engine.Tests;

/// <summary>A method built by the shared builder ends as the same method built by the runtime's builder.</summary>
public class SharedTaskBuilderTests
{
    public enum Ending
    {
        AtOnce,
        AfterWaits,
        ThrowsAtOnce,
        ThrowsAfterWait,
        CancelledAtOnce,
        CancelledAfterWait,
    }

    /// <summary>
    /// Its source is not cancelled here; the token only has to be recognisable. It differs from the
    /// default token, which TokenOf returns when it finds no cancellation.
    /// </summary>
    private static readonly CancellationToken Token = new CancellationTokenSource().Token;

    private static bool Waits(Ending ending) =>
        ending is Ending.AfterWaits or Ending.ThrowsAfterWait or Ending.CancelledAfterWait;

    /// <summary>
    /// Cancellation counts as throwing, because the method ends cancelled by letting an
    /// OperationCanceledException escape.
    /// </summary>
    private static bool Throws(Ending ending) =>
        ending is Ending.ThrowsAtOnce or Ending.ThrowsAfterWait or Ending.CancelledAtOnce or Ending.CancelledAfterWait;

    // One body for both builders: the gate, when given, is where the method waits.
    private static async Task<string> Body(Ending ending, Func<Task>? gate, Exception error)
    {
        // The gate is called only for endings that wait, so it may be null for the others.
        // AfterWaits passes two gates, ThrowsAfterWait and CancelledAfterWait one.
        if (Waits(ending))
            await gate!();
        if (ending == Ending.AfterWaits)
            await gate!();
        if (Throws(ending))
            throw error;
        return Waits(ending) ? "waited" : "at once";
    }

    /// <summary>
    /// Repeats the steps of Body instead of calling it, so that this builder itself meets each wait
    /// and throw. The two must stay alike, or the theory compares different methods.
    /// </summary>
    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    private static async Task<string> Shared(Ending ending, Func<Task>? gate, Exception error)
    {
        if (Waits(ending))
            await gate!();
        if (ending == Ending.AfterWaits)
            await gate!();
        if (Throws(ending))
            throw error;
        return Waits(ending) ? "waited" : "at once";
    }

    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    private static async Task<string> SharedPlain(Ending ending, Func<Task>? gate, Exception error) =>
        await Body(ending, gate, error);

    [Theory]
    [InlineData(Ending.AtOnce)]
    [InlineData(Ending.AfterWaits)]
    [InlineData(Ending.ThrowsAtOnce)]
    [InlineData(Ending.ThrowsAfterWait)]
    [InlineData(Ending.CancelledAtOnce)]
    [InlineData(Ending.CancelledAfterWait)]
    public async Task EndsAsTheRuntimesBuilderEnds(Ending ending)
    {
        // Each run gets an exception of its own, so the identity check in Outcome cannot be met by
        // the other run's.
        Exception Error() =>
            ending is Ending.CancelledAtOnce or Ending.CancelledAfterWait
                ? new OperationCanceledException("stopped", Token)
                : new InvalidOperationException("broken");
        var runtimeError = Error();
        var sharedError = Error();
        // Off the test's own context, so that a released gate resumes the method on the spot.
        var expected = await Task.Run(() => Outcome(gate => Body(ending, gate, runtimeError), runtimeError));
        var shared = await Task.Run(() => Outcome(gate => Shared(ending, gate, sharedError), sharedError));
        Assert.Equal(expected, shared);
    }

    // Status, result, whether awaiting throws the very exception the method threw, and the token it was cancelled by.
    private static async Task<string> Outcome(Func<Func<Task>, Task<string>> method, Exception thrown)
    {
        var gates = new List<TaskCompletionSource>();
        var task = method(() =>
        {
            var gate = new TaskCompletionSource();
            gates.Add(gate);
            return gate.Task;
        });
        var pendingAtFirst = !task.IsCompleted;
        // Count is read anew on each pass, because opening a gate can make the method ask for
        // another: AfterWaits starts with one gate and adds the second while the first is opened.
        // This needs gates whose continuations run inside SetResult; otherwise the loop could end
        // early and the await below would hang.
        for (var i = 0; i < gates.Count; i++)
        {
            var gate = gates[i];
            await Task.Run(gate.SetResult);
        }
        string ending;
        try
        {
            ending = "result " + await task;
        }
        catch (Exception e)
        {
            // A cancelled task that kept no exception would throw a new TaskCanceledException
            // here, which both the type name and the identity check would show.
            ending = $"{e.GetType().Name} same {ReferenceEquals(e, thrown)}";
        }
        // IsCanceled is tested first, since TokenOf catches only cancellation and a faulted task's
        // exception would escape it.
        var token = task.IsCanceled && TokenOf(task) == Token;
        // AfterWaits gives "pending True, waits 2, RanToCompletion, result waited, cancelled by
        // the token False".
        return $"pending {pendingAtFirst}, waits {gates.Count}, {task.Status}, {ending}, cancelled by the token {token}";
    }

    private static CancellationToken TokenOf(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException e)
        {
            return e.CancellationToken;
        }
        return default;
    }

    [Fact]
    public async Task ACallerSeesTheSameTaskTheResumedMethodCompletes()
    {
        var gate = new TaskCompletionSource();
        var task = SharedPlain(Ending.AfterWaits, () => gate.Task, new Exception());
        // The caller already holds the task at this point, so if the builder completed a different
        // one, the await at the end would hang.
        Assert.False(task.IsCompleted);
        // The second wait is on the same gate, already open: the method resumes once and ends.
        gate.SetResult();
        Assert.Equal("waited", await task);
    }

    private static readonly AsyncLocal<string?> Flowing = new();

    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    private static async Task<string?> ReadsAfterWait(Task gate)
    {
        Flowing.Value = "inside";
        await gate;
        return Flowing.Value;
    }

    [Fact]
    public async Task TheExecutionContextFlowsIntoTheMethodAndItsChangesStayInside()
    {
        Flowing.Value = "outside";
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var task = ReadsAfterWait(gate.Task);
        // The value set before the first wait must not leak out to the caller when the method
        // suspends.
        Assert.Equal("outside", Flowing.Value);
        _ = Task.Run(() =>
        {
            // The thread that opens the gate carries a third value, so a method resumed in that
            // thread's context would return "elsewhere".
            Flowing.Value = "elsewhere";
            gate.SetResult();
        });
        Assert.Equal("inside", await task);
    }
}
