using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>The error of a call that succeeded.</summary>
public sealed class NoError : IRpcError
{
    public bool IsOk() => true;

    public override string ToString() => "";
}

/// <summary>A call that failed or was refused on the client.</summary>
public sealed class RpcClientError(ClientErrors error, string? text) : IRpcError
{
    public ClientErrors Error { get; } = error;

    public string? Text { get; } = text;

    public bool IsOk() => Error == ClientErrors.None;

    public override string ToString() => IsOk() ? "" : "client error: " + Error + RpcErrorText.Suffix(Text);
}

/// <summary>A call whose HTTP answer was not 200.</summary>
public sealed class RpcHttpError(int code, string? text) : IRpcError
{
    public int Code { get; } = code;

    public string? Text { get; } = text;

    public bool IsOk() => Code == 200;

    public override string ToString() => "http error: " + Code + RpcErrorText.Suffix(Text);
}

/// <summary>A call whose request or answer could not be encoded or decoded.</summary>
public sealed class RpcMetaError(MetaError error, string? text) : IRpcError
{
    public MetaError Error { get; } = error;

    public string? Text { get; } = text;

    public bool IsOk() => Error == MetaError.NONE;

    public override string ToString() => IsOk() ? "" : "meta error: " + Error + RpcErrorText.Suffix(Text);
}

/// <summary>A call the server refused with a negative code.</summary>
public sealed class RpcServerError(int error, string? text) : IRpcError
{
    public int Error { get; } = error;

    public string? Text { get; } = text;

    public bool IsOk() => Error == 0;

    // Made once: the error is immutable, and a caller that logs the same error again logs the same text.
    private string? _shown;

    public override string ToString() => _shown ??= IsOk() ? "" : "server error: " + Error + RpcErrorText.Suffix(Text);
}

internal static class RpcErrorText
{
    public static string Suffix(string? text) => string.IsNullOrEmpty(text) ? "" : " (" + text + ")";
}
