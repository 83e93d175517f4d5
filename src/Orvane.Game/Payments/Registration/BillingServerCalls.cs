using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.Records;
using Orvane.Rpc;
using Polly;

namespace Orvane.Game.Payments.Registration;

/// <summary>
/// How the payment back ends reach the game server: one RPC under a retry policy with a per-attempt limit, raced
/// against an outside cancellation, and failures told to the remote error log. Against no server a call fails like
/// any failed call.
/// </summary>
public sealed class BillingServerCalls(
    Func<IRpc, ResiliencePipeline<IRpc>, double, Task> send,
    Action<string> reportRemoteError
)
{
    public BillingServerCalls(GameServerHub hub)
        : this(
            (rpc, policy, timeout) => hub.Begin(rpc).Policy(policy).CallTimeout(timeout).Call(CancellationToken.None),
            message => ExceptionHandling.SendRemoteErrorMessage(message, "", silent: false)
        ) { }

    /// <summary>Runs the call; true when the token was cancelled before it ended (the RPC is then left alone).</summary>
    public async Task<bool> Run(
        IRpc rpc,
        ResiliencePipeline<IRpc> policy,
        double timeoutSeconds,
        CancellationToken token
    )
    {
        if (token.IsCancellationRequested)
            return true;
        var call = send(rpc, policy, timeoutSeconds);
        var cancelled = new TaskCompletionSource();
        using (token.Register(() => cancelled.TrySetResult()))
        {
            var first = await Task.WhenAny(call, cancelled.Task);
            if (first != call)
            {
                TellLateFailure(call, rpc);
                return true;
            }
        }
        await call;
        return false;
    }

    // A call left to run on after its caller gave up has no one to await it: its failure is told when it comes, or
    // it would surface only once the task is collected, as an unobserved failure of whatever runs by then.
    private void TellLateFailure(Task call, IRpc rpc) =>
        call.ContinueWith(
            done =>
                reportRemoteError(
                    string.Format(
                        "[Billing] {0} failed after its caller gave up: {1}",
                        rpc.Name(),
                        done.Exception!.GetBaseException().Message
                    )
                ),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default
        );

    public void Report(string message) => reportRemoteError(message);

    /// <summary>The text of a failed call's error, empty when it has none.</summary>
    public static string ErrorText(IRpc rpc) => rpc.GetError()?.ToString() ?? "";
}
