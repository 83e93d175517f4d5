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
                return true;
        }
        await call;
        return false;
    }

    public void Report(string message) => reportRemoteError(message);

    /// <summary>The text of a failed call's error, empty when it has none.</summary>
    public static string ErrorText(IRpc rpc) => rpc.GetError()?.ToString() ?? "";
}
