/*
 * Lets calls through while closed; while open, answers them with a BrokenCircuitException outcome
 * without running them. An admitted call passes TryEnter, runs outside the lock, then reports to
 * Record, which counts faults or closes the circuit. Concurrent calls share the instance, so the
 * mutable fields are touched only under the lock.
 */
using Orvane.Core;
using Orvane.Records;
using Polly;
using Polly.CircuitBreaker;

namespace Orvane.Rpc;

/// <summary>
/// A circuit breaker that opens after a number of consecutive faults, stays open for a break, then lets one trial
/// through. The resilience library's own breaker counts a failure ratio over a window, which is not this rule.
/// </summary>
internal sealed class ConsecutiveFaultBreaker(
    int eventsBeforeBreak,
    TimeSpan breakDuration,
    Func<IRpc, bool> isFault,
    TimeProvider time
) : ResilienceStrategy<IRpc>
{
    private readonly Lock _lock = new();
    private State _state;
    /// <summary>
    /// Keeps growing across breaks and returns to zero only on a non-fault: with a limit of 2, a
    /// failed trial makes it 3.
    /// </summary>
    private int _faults;
    private DateTimeOffset _openedAt;
    private bool _trialInFlight;

    private enum State
    {
        Closed,
        Open,
        HalfOpen,
    }

    protected override async ValueTask<Outcome<IRpc>> ExecuteCore<TState>(
        Func<ResilienceContext, TState, ValueTask<Outcome<IRpc>>> callback,
        ResilienceContext context,
        TState state
    )
    {
        if (!TryEnter())
            return Outcome.FromException<IRpc>(
                new BrokenCircuitException("The circuit is now open and is not allowing calls.")
            );
        var outcome = await callback(context, state).ConfigureAwait(context.ContinueOnCapturedContext);
        // A fault needs a result; an outcome holding an exception is recorded as a non-fault.
        Record(outcome.Result is { } rpc && isFault(rpc), outcome.Result);
        return outcome;
    }

    private bool TryEnter()
    {
        lock (_lock)
        {
            // No timer runs: the first call to arrive after the break moves the state to half-open
            // and becomes the trial.
            if (_state == State.Open && time.GetUtcNow() - _openedAt >= breakDuration)
            {
                _state = State.HalfOpen;
                _trialInFlight = false;
                Log.Debug("[RpcPolicy] Breaker500 half-open");
            }
            if (_state == State.Open || _state == State.HalfOpen && _trialInFlight)
                return false;
            if (_state == State.HalfOpen)
                _trialInFlight = true;
            return true;
        }
    }

    private void Record(bool fault, IRpc? rpc)
    {
        lock (_lock)
        {
            if (!fault)
            {
                if (_state != State.Closed)
                    Log.Debug("[RpcPolicy] Breaker500 reset");
                (_state, _faults, _trialInFlight) = (State.Closed, 0, false);
                return;
            }
            _faults++;
            if (_state == State.HalfOpen || _faults >= eventsBeforeBreak)
                Open(rpc);
        }
    }

    /// <summary>
    /// Runs under the lock taken by Record. A late fault from a call admitted before the opening
    /// also lands here and restarts the break.
    /// </summary>
    private void Open(IRpc? rpc)
    {
        (_state, _openedAt, _trialInFlight) = (State.Open, time.GetUtcNow(), false);
        Log.Debug(string.Format("[RpcPolicy] {0} Breaker500 opened for {1}s", rpc?.Name(), breakDuration.TotalSeconds));
    }
}
