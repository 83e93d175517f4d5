namespace Orvane.Schema;

/// <summary>The retry and time-out policy of server calls, with per-call overrides.</summary>
public interface IConfRPCPolicy
{
    int GetRetryCount();

    int GetIncAttemptDelayMs();

    int GetJitterRangeMs();

    int GetTimeoutSeconds();

    IReadOnlyList<IConfRPCPolicy> GetOverrideForRpc();
}
