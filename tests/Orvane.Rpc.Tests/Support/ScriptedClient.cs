using Orvane.Records;

namespace Orvane.Rpc.Tests.Support;

/// <summary>A client that answers each call with the next scripted error (none means success).</summary>
public sealed class ScriptedClient : IRpcClient
{
    private readonly Queue<Func<IRpcError?>> _answers = new();

    public int Calls { get; private set; }

    /// <summary>The clock that stamps each call, when a test wants to see the waits between tries.</summary>
    public TimeProvider? Clock { get; init; }

    public List<DateTimeOffset> CallTimes { get; } = [];

    public List<CallOptions> Options { get; } = [];

    public event Action<IRpc>? OnError;

    public event Action<IRpc, RequestStats>? OnComplete;

    public ScriptedClient Answer(params IRpcError?[] errors)
    {
        foreach (var error in errors)
            _answers.Enqueue(() => error);
        return this;
    }

    public ScriptedClient Throw(Exception error)
    {
        _answers.Enqueue(() => throw error);
        return this;
    }

    public void Disconnect() { }

    public void CancelAll() { }

    public Task Call(IRpc rpc, CallOptions options, CancellationToken cancellationToken)
    {
        Calls++;
        if (Clock is not null)
            CallTimes.Add(Clock.GetUtcNow());
        Options.Add(options);
        var error = _answers.Count > 0 ? _answers.Dequeue()() : null;
        rpc.SetError(error ?? Defaults.Ok);
        OnComplete?.Invoke(rpc, default);
        if (rpc.IsFailed())
            OnError?.Invoke(rpc);
        return Task.CompletedTask;
    }
}
