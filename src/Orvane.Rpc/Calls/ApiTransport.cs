/*
 * Binds an API to a client: SetupApi stores the client in the API's Transport and installs a
 * creator that builds an ApiCall for each RPC. That creator gets the client back through
 * RpcClient(), which casts Transport to ApiTransport, so Transport must still hold one when a call
 * begins.
 */
using Orvane.Records;
using Polly;

namespace Orvane.Rpc;

/// <summary>The transport of a bound API: it only carries the client, since bound calls go through <see cref="ApiCall"/>.</summary>
public sealed class ApiTransport(IRpcClient client) : IApiTransport
{
    public IRpcClient Client { get; } = client;

    public Task Call(IApiCall call, CancellationToken cancellationToken) =>
        throw new NotImplementedException(
            "Not expected to be called directly, ApiCall must be used (Api is not properly setup?)"
        );

    public static void SetupApi(
        IApiBase api,
        IRpcClient client,
        bool isFake,
        IRpcPreprocessor? rpcPreprocessor,
        ResiliencePipeline<IRpc>? policy,
        Func<CancellationToken>? cancellationProvider
    )
    {
        api.Transport = new ApiTransport(client);
        // The cancellation provider runs as each call is created, so a call takes the token
        // current at that moment.
        api.CallCreator = (boundApi, rpc) =>
            new ApiCall(
                boundApi.RpcClient(),
                rpc,
                isFake,
                rpcPreprocessor,
                cancellationProvider?.Invoke() ?? CancellationToken.None,
                policy,
                default
            );
    }
}
