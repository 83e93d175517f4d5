using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The shape every RPC shares: its code, a fresh request and response, and the error of its one call.</summary>
public abstract class RpcMessage<TRequest, TResponse>(int code) : IRpc
    where TRequest : IMetaStruct, new()
    where TResponse : IMetaStruct, new()
{
    public TRequest req = new();
    public TResponse rsp = new();
    public IRpcError? error;

    public int GetCode() => code;

    public IMetaStruct GetRequest() => req;

    public IMetaStruct GetResponse() => rsp;

    public IRpcError? GetError() => error;

    public void SetError(IRpcError? err) => error = err;
}
