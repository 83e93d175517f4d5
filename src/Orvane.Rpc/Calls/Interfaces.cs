using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>A transport that sends RPCs and writes each outcome into its RPC object.</summary>
public interface IRpcClient
{
    event Action<IRpc>? OnError;

    event Action<IRpc, RequestStats>? OnComplete;

    void Disconnect();

    void CancelAll();

    Task Call(IRpc rpc, CallOptions options, CancellationToken cancellationToken);
}

/// <summary>One call of an RPC, ready to run.</summary>
public interface IApiCall
{
    Task<IRpc> Call(CancellationToken cancellationToken);
}

/// <summary>What an API's calls go through before it is bound.</summary>
public interface IApiTransport
{
    Task Call(IApiCall call, CancellationToken cancellationToken);
}

/// <summary>Fills request fields, or fails the RPC, before it is sent.</summary>
public interface IRpcPreprocessor
{
    Task Preprocess(IRpc rpc, CancellationToken cancellationToken);
}

/// <summary>A service API: its route on the gateway, its transport and how it begins calls.</summary>
public interface IApiBase
{
    string Route { get; }

    IApiTransport? Transport { get; set; }

    Func<IApiBase, IRpc, IApiCall> CallCreator { set; }

    bool IsCompatible(IRpc rpc);

    IApiCall BeginInternal(IRpc rpc);
}
