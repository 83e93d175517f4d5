namespace Orvane.Rpc;

/// <summary>The automatic session ticket: a request holding it gets the current session's ticket before it is sent.</summary>
public static class Ticket
{
    public const string Auto = "";

    public static bool IsAuto(string? ticket) => string.IsNullOrEmpty(ticket);
}
