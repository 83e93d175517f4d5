namespace Orvane.Rpc;

/// <summary>Reaches the client and the call inside a bound API.</summary>
public static partial class ApiExtensions
{
    public static IRpcClient RpcClient(this IApiBase api) => ((ApiTransport)api.Transport!).Client;

    public static ApiCall AsApiCall(this IApiCall call) => (ApiCall)call;
}
