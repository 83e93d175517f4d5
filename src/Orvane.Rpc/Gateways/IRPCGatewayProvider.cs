namespace Orvane.Rpc;

/// <summary>Names the RPC gateway to use now and hears how each gateway's requests went.</summary>
public interface IRPCGatewayProvider
{
    string GetRpcEndpoint();

    void NotifyFailure(string failedUri);

    void NotifySuccess(string successUri);
}
