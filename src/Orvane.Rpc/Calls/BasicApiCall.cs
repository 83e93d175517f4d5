using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>The call an API makes before it is bound: it can only hand itself to the transport.</summary>
public readonly struct BasicApiCall(IApiTransport? transport, IRpc rpc) : IApiCall
{
    public async Task<IRpc> Call(CancellationToken cancellationToken)
    {
        if (transport is null)
            throw new InvalidOperationException("Transport is not set");
        await transport.Call(this, cancellationToken);
        return rpc;
    }
}

/// <summary>A call with its RPC typed, as the generated service methods return it.</summary>
public readonly struct ApiCallWrap<T>(IApiCall call, T rpc)
    where T : IRpc
{
    public IApiCall call { get; } = call;

    public T rpc { get; } = rpc;

    public async Task<T> Call(CancellationToken cancellationToken)
    {
        await call.Call(cancellationToken);
        return rpc;
    }
}
