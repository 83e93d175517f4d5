using Orvane.Records;
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

/// <summary>The outcome of a session request: the RPC error, the server's verdict and the ticket.</summary>
public readonly record struct LoginResult(
    IRpcError? RpcError,
    EnumLoginStatus Status,
    string? Ticket,
    long BannedUntilStamp
)
{
    public static LoginResult Success(string? ticket) => new(null, EnumLoginStatus.Success, ticket, 0);

    public static LoginResult RpcFailure(IRpcError? error) => new(error, EnumLoginStatus.Success, null, 0);
}

/// <summary>The outcome of a player registration.</summary>
public readonly record struct RegisterPlayerResult(
    IRpcError? RpcError,
    string? ExtId,
    ulong PlayerId,
    ulong RegAt,
    string? PublicId
)
{
    public bool IsOk() => !RpcError.IsFailed();
}
