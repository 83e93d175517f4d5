namespace Orvane.Records;

/// <summary>A generated RPC message: a code with a request and a response record.</summary>
public interface IRpc
{
    int GetCode();
    IMetaStruct GetRequest();
    IMetaStruct GetResponse();
    IRpcError? GetError();
    void SetError(IRpcError? err);
}

/// <summary>The outcome of an RPC call.</summary>
public interface IRpcError
{
    bool IsOk();
}
