/*
 * Chooses an RPC gateway from a list kept in configured order and adjusts the choice to reported
 * results. The constructor parses the list, GetRpcEndpoint reads each gateway's cooldown, and
 * NotifyFailure and NotifySuccess change it. The notify methods parse the address they are given
 * and look it up as a Uri; an unparsable or unknown one is logged and otherwise ignored. One lock
 * guards the health state shared by these methods.
 */
using Orvane.Core;

namespace Orvane.Rpc;

/// <summary>
/// Picks the first configured gateway that is not cooling down; a gateway that fails more often than the threshold
/// cools down for 30 s, doubling with each further failure up to 120 s, until a success resets it.
/// </summary>
public sealed class FailoverRPCGatewayProvider : IRPCGatewayProvider
{
    private static readonly TimeSpan _initialCooldown = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Caps the doubling steps, not the failures counted: the third failure past the threshold
    /// reaches the longest cooldown.
    /// </summary>
    private const int _maxFailureCount = 3;

    private readonly MergeTaggedLogger _log = new("GameServer", true);
    private readonly ITimeProvider _timeProvider;
    private readonly List<Uri> _endpoints = [];
    private readonly Dictionary<Uri, EndpointState> _healthStatus = new();
    private readonly Lock _lock = new();
    private readonly int _errorThreshold;

    public FailoverRPCGatewayProvider(
        IReadOnlyCollection<string>? endpoints,
        ITimeProvider timeProvider,
        int errorThreshold
    )
    {
        _timeProvider = timeProvider;
        _errorThreshold = errorThreshold;
        if (endpoints is null || endpoints.Count == 0)
            throw new ArgumentException("Endpoints cannot be null or empty", nameof(endpoints));
        foreach (var text in endpoints)
            AddEndpoint(text);
        // AddEndpoint logs and skips malformed entries, so a non-empty list can still yield
        // nothing, and GetRpcEndpoint needs at least one entry to fall back on.
        if (_endpoints.Count == 0)
            throw new InvalidOperationException("No valid endpoints provided after filtering");
    }

    public string GetRpcEndpoint()
    {
        lock (_lock)
        {
            var now = _timeProvider.CurrentTime;
            var ready = _endpoints.FirstOrDefault(uri =>
                _healthStatus[uri].CooldownUntil is not { } until || until <= now
            );
            // When all gateways are cooling down, the first configured one is returned anyway, so
            // the caller still gets an address.
            return (ready ?? _endpoints[0]).AbsoluteUri;
        }
    }

    public void NotifyFailure(string failedUri)
    {
        if (!Uri.TryCreate(failedUri, UriKind.Absolute, out var uri))
        {
            _log.Warn("Failed to parse URI in NotifyFailure: '" + failedUri + "'");
            return;
        }
        lock (_lock)
        {
            if (!_healthStatus.TryGetValue(uri, out var state))
            {
                _log.Warn(string.Format("Unknown endpoint in NotifyFailure: {0}", uri));
                return;
            }
            state.FailureCount++;
            var message = string.Format("Endpoint {0} failed. Failure count `{1}`", uri, state.FailureCount);
            if (state.FailureCount > _errorThreshold)
            {
                // With a threshold of 2, the third failure gives exponent 0 and 30 s, the fourth
                // 60 s, the fifth and later 120 s. The count outlives the cooldown, so a failure
                // after it ends starts the next step rather than beginning again at 30 s.
                var exponent = Math.Min(state.FailureCount - _errorThreshold, _maxFailureCount) - 1;
                state.CooldownUntil = _timeProvider.CurrentTime + _initialCooldown * Math.Pow(2, exponent);
                // A lone gateway is returned by GetRpcEndpoint even while it cools down, so a
                // retry time would not hold for it.
                if (_endpoints.Count > 1)
                    message = string.Format("{0} Next retry at {1}", message, state.CooldownUntil);
            }
            _log.Warn(message);
        }
    }

    public void NotifySuccess(string successUri)
    {
        if (!Uri.TryCreate(successUri, UriKind.Absolute, out var uri))
        {
            _log.Warn("Failed to parse URI in NotifySuccess: '" + successUri + "'");
            return;
        }
        lock (_lock)
        {
            if (!_healthStatus.TryGetValue(uri, out var state))
            {
                _log.Warn(string.Format("Unknown endpoint in NotifySuccess: {0}", uri));
                return;
            }
            if (state.FailureCount > 0)
            {
                state.FailureCount = 0;
                _log.Info(string.Format("Endpoint {0} recovered. Failure count reset to 0.", uri));
            }
            // A cooldown already past is left in place, since GetRpcEndpoint treats it as ready.
            if (state.CooldownUntil is { } until && until > _timeProvider.CurrentTime)
            {
                state.CooldownUntil = null;
                _log.Info(string.Format("Endpoint {0} cooldown lifted due to successful request.", uri));
            }
        }
    }

    private void AddEndpoint(string text)
    {
        try
        {
            var uri = new Uri(text, UriKind.Absolute);
            // A repeated address fails TryAdd and is dropped, which keeps the list and the
            // dictionary in step.
            if (_healthStatus.TryAdd(uri, new EndpointState()))
                _endpoints.Add(uri);
        }
        catch (UriFormatException error)
        {
            _log.Warn("Invalid URI format: '" + text + "'. Error: " + error.Message);
        }
    }

    private sealed class EndpointState
    {
        public DateTime? CooldownUntil;
        public int FailureCount;
    }
}
