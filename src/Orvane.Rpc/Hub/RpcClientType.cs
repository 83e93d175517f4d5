namespace Orvane.Rpc;

/// <summary>The kind of client a service API is bound to.</summary>
public enum RpcClientType
{
    HttpRegular = 1,
    WebSocket = 2,
}

/// <summary>Reads back which kind of client an API is bound to, and its queue limit.</summary>
public static class RpcClientHelper
{
    public static void GetClientInfo(IApiBase api, out RpcClientType type, out int queueLen)
    {
        switch ((api.Transport as ApiTransport)?.Client)
        {
            case RpcHttpClient http:
                (type, queueLen) = (RpcClientType.HttpRegular, http.MaxQueueLen);
                return;
            case RpcWebSocketClient socket:
                (type, queueLen) = (RpcClientType.WebSocket, socket.MaxQueueLen);
                return;
            case var other:
                throw new InvalidOperationException("Unknown client type: " + other?.GetType().Name);
        }
    }
}
