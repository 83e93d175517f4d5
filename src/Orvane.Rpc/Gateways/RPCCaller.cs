using Orvane.Records;
using Orvane.Schema;
using Polly;

namespace Orvane.Rpc;

/// <summary>Sends an RPC through the hub with the retries and time-out that configuration gives its name.</summary>
public sealed class RPCCaller
{
    private readonly GameServerHub _server;
    private readonly RPCCallerSetting _defaultSetting;
    private readonly Dictionary<string, RPCCallerSetting> _overrides = new();

    public RPCCaller(IConfRPCPolicy policy, GameServerHub server)
    {
        _server = server;
        _defaultSetting = SettingOf(policy);
        foreach (var entry in policy.GetOverrideForRpc())
        {
            if (entry is ConfRPCPolicy { rpc_name: { Length: > 0 } name })
                _overrides[name] = SettingOf(entry);
        }
    }

    public RPCCallerSetting GetSettings(string rpcName) => _overrides.GetValueOrDefault(rpcName, _defaultSetting);

    /// <summary>Whether the RPC failed, and whether the wait was cancelled; a failure is never an exception.</summary>
    public async Task<(bool Failed, bool Cancelled)> Call(IRpc rpc, CancellationToken cancellationToken)
    {
        var setting = GetSettings(rpc.Name());
        var call = _server.Begin(rpc).Policy(setting.SyncResilience).CallTimeout(setting.TimeoutSeconds);
        try
        {
            await call.Call(cancellationToken);
            return (rpc.IsFailed(), cancellationToken.IsCancellationRequested);
        }
        catch (OperationCanceledException)
        {
            return (rpc.IsFailed(), true);
        }
    }

    private static RPCCallerSetting SettingOf(IConfRPCPolicy policy) =>
        new(
            RpcPolicies.BuildNRetriesWithDefaultsPolicy(
                policy.GetRetryCount(),
                policy.GetIncAttemptDelayMs(),
                policy.GetJitterRangeMs(),
                null
            ),
            policy.GetTimeoutSeconds()
        );
}

/// <summary>The retry policy and call time-out of one RPC name.</summary>
public sealed record RPCCallerSetting(ResiliencePipeline<IRpc> SyncResilience, int TimeoutSeconds);
